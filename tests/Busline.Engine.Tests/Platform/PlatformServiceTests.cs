/*
 * Checks the quality ladder, the parsing of the system memory line, and the device and advertising
 * services of a host without a window. The first two tests call the classes directly. The last two
 * build a HeadlessHost, reach the services through its Context and dispose of the host when the
 * test ends.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

[Collection("ClassWide")]
public class PlatformServiceTests
{
    [Fact]
    public void There_are_at_least_six_quality_levels_from_fastest_to_finest_applied_while_running()
    {
        var q = new QualitySettings();
        Assert.True(q.Count >= 6);
        for (int i = 1; i < q.Count; i++)
        {
            var lower = QualitySettings.Levels[i - 1];
            var higher = QualitySettings.Levels[i];
            // Neighbours may share a render scale, but draw distance, fog end and detail must rise
            // strictly, so a level put in the wrong place fails here.
            Assert.True(higher.RenderScale >= lower.RenderScale && higher.DrawDistance > lower.DrawDistance
                        && higher.FogEnd > lower.FogEnd && higher.Detail > lower.Detail, $"level {i} is not finer than level {i - 1}");
            // Fog has to be complete at or before the draw distance, or distant objects would pop
            // out of sight unfogged.
            Assert.True(higher.FogStart < higher.FogEnd && higher.FogEnd <= higher.DrawDistance);
        }
        q.SetQualityLevel(5);
        Assert.Same(QualitySettings.Levels[5], q.Current);
        q.SetQualityLevel(0);
        Assert.Equal(0.5f, q.Current.RenderScale);
        // Out-of-range levels are clamped rather than refused: 99 becomes Count - 1 and -3 becomes
        // 0.
        q.Level = 99;
        Assert.Equal(q.Count - 1, q.Level);
        q.Level = -3;
        Assert.Equal(0, q.Level);
    }

    [Theory]
    [InlineData("MemTotal:       16318504 kB", 16318504)]
    [InlineData("MemTotal:1024 kB", 1024)]
    [InlineData("MemFree:        1234 kB", -1)]
    [InlineData("MemTotal:", -1)]
    public void The_system_memory_line_of_the_operating_system_is_read(string line, int kilobytes)
    {
        // Another label and a missing number both give -1; the spaces after the colon are
        // optional.
        Assert.Equal(kilobytes, DeviceInfo.ParseMemTotal(line));
    }

    [Fact]
    public void Without_a_window_the_device_reports_its_system_memory_and_no_graphics_memory()
    {
        using var host = new HeadlessHost();
        Assert.True(host.Context.Device.SystemMemorySize > 0);
        Assert.True(host.Context.Device.GraphicsMemorySize < 0);
    }

    [Fact]
    public void The_advertising_service_records_every_request_with_its_frame_and_shows_nothing()
    {
        using var host = new HeadlessHost();
        var ads = host.Context.Ads;
        ads.ShowSmallBanner();
        host.Step(3);
        ads.ShowLargeBanner();
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        ads.HideLargeBanner();
        ads.ShowSecondInterstitial();
        var rec = host.Ads;
        Assert.Equal(new[] { AdKind.SmallBanner, AdKind.LargeBanner, AdKind.Interstitial, AdKind.Interstitial, AdKind.HideLargeBanner, AdKind.SecondInterstitial },
            rec.Requests.Select(r => r.Kind));
        // The first request comes before any step, so it carries frame 0; the rest follow Step(3).
        Assert.Equal(new long[] { 0, 3, 3, 3, 3, 3 }, rec.Requests.Select(r => r.Frame));
        Assert.Equal(2, rec.Count(AdKind.Interstitial));
        Assert.False(rec.LargeBannerShown);
    }
}
