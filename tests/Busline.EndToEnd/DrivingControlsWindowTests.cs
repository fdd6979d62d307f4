using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline.EndToEnd;

/// <summary>
/// The test course in a real window, driven by scripted input: the on-screen controls drawn over the world, the
/// accelerator held with the mouse once a click has brought the controls, the speedometer showing the speed, the
/// wheel and tilt under their control types.
/// Positions are those of the controls on the 1280x720 screen.
/// </summary>
[Collection("Window")]
public sealed class DrivingControlsWindowTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public DrivingControlsWindowTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-controls-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private Dictionary<string, string?> Env() => new()
    {
        ["DISPLAY"] = _screen.Display,
        ["HOME"] = Path.Combine(_dir, "home"),
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["BUSLINE_DATA_DIR"] = Data,
    };

    private static readonly (int, int, int) NeedleColour = (255, 92, 46);
    private static readonly (int, int, int) LitColour = (250, 189, 26);

    // The speedometer's dial: centre and the needle's sweep (-120 degrees at rest, +120 at 120 km/h).
    private const int DialX = 640, DialY = 625;

    private Picture Run(string script, int frames, out Tools.Result result)
    {
        string path = Path.Combine(_dir, "input.script");
        File.WriteAllText(path, script);
        string last = Path.Combine(_dir, "last.png");
        result = Tools.RunGame(new[] { "--scene", "TestCourse", "--frames", frames.ToString(), "--screenshot", last, "--script", path }, Env());
        Assert.True(result.ExitCode == 0, result.All);
        return Picture.Load(last);
    }

    private Picture Shot(int n) => Picture.Load(Path.Combine(Data, "screenshots", $"busline-{n:0000}.png"));

    /// <summary>The needle's angle found by looking round the dial 35 pixels out from its centre (NaN when not seen).</summary>
    internal static double NeedleAngle(Picture pic)
    {
        double sum = 0;
        int hits = 0;
        for (int a = -130; a <= 130; a++)
        {
            double r = a * Math.PI / 180;
            int x = (int)Math.Round(DialX + Math.Sin(r) * 35), y = (int)Math.Round(DialY - Math.Cos(r) * 35);
            if (pic.Is(x, y, NeedleColour, 30)) { sum += a; hits++; }
        }
        return hits == 0 ? double.NaN : sum / hits;
    }

    private static bool Green(Picture pic, int x, int y)
    {
        var (r, g, b) = pic.At(x, y);
        return g > r + 60 && g > b + 60;
    }

    [Fact]
    public void Holding_the_drawn_accelerator_with_the_mouse_lights_it_and_the_speedometer_shows_the_speed()
    {
        // Frame 3 is shot before any click: the controls wait for the mouse, the speedometer is there. A click on the
        // open road brings them; frame 15 is shot standing; then the mouse holds the accelerator's face beside its
        // ridges until the end.
        var held = Run("3 key F12\n5 move 640 300\n6 down left\n8 up left\n15 key F12\n20 move 1112 585\n22 down left\n", 260, out var result);
        var beforeClick = Shot(1);
        var standing = Shot(2);

        Assert.Equal(-120, NeedleAngle(beforeClick), 3.0);
        foreach (var x in new[] { 110, 280 })
            Assert.False(beforeClick.Is(x, 610, (255, 255, 255), 40), $"no turn button arrow at ({x}, 610) before a click: {beforeClick.At(x, 610)}");
        Assert.Equal(-120, NeedleAngle(standing), 3.0);
        Assert.False(Green(standing, 1112, 590), $"the accelerator before it is pressed: {standing.At(1112, 590)}");
        // The turn buttons' white arrows.
        foreach (var x in new[] { 110, 280 })
            Assert.True(standing.Is(x, 610, (255, 255, 255), 40), $"turn button arrow at ({x}, 610): {standing.At(x, 610)}");

        Assert.True(Green(held, 1112, 590), $"the held accelerator lights up: {held.At(1112, 590)}");
        double angle = NeedleAngle(held);
        double kmh = (angle + 120) / 2;
        Assert.True(kmh is > 10 and < 90, $"the needle shows {kmh:0} km/h (angle {angle:0}); {result.Output}");
    }

    [Fact]
    public void The_key_T_brings_the_steering_wheel_which_turns_when_dragged_and_then_tilt_which_follows_the_pointer()
    {
        // T: the wheel; grab its rim at the top and drag it a quarter turn clockwise, keep holding, shoot.
        // T again: tilt, with the pointer well to the right; shoot.
        var script = """
            10 keydown W
            20 key T
            30 move 200 440
            32 down left
            34 move 285 475
            36 move 320 560
            60 key F12
            64 up left
            70 key T
            80 move 1000 300
            100 key F12
            """;
        // The controls drawn from the start, as the setting "always" has them.
        using (var store = PreferenceStore.Open(Data, new DiagnosticLog(TextWriter.Null)))
        {
            store.SetInt("onscreencontrols", 2);
            store.CommitFrame();
        }
        Run(script, 120, out _);
        var wheel = Shot(1);
        var tilt = Shot(2);

        // The rim's yellow marker has turned from the top of the wheel (200, 430) to its right-hand side (330, 560).
        Assert.True(wheel.Is(328, 560, LitColour, 40), $"marker on the right of the rim: {wheel.At(328, 560)}");
        Assert.False(wheel.Is(200, 432, LitColour, 40), $"no marker left at the top: {wheel.At(200, 432)}");
        Assert.False(wheel.Is(110, 610, (255, 255, 255), 40), "no turn buttons under the wheel");

        // Tilt 0.94 to the right: the marker sits near the right end of the indicator's track.
        Assert.True(tilt.Is(296, 656, LitColour, 40), $"tilt marker: {tilt.At(296, 656)}");
        Assert.False(tilt.Is(195, 656, LitColour, 40), "the marker has left the middle");
        Assert.False(tilt.Is(328, 560, LitColour, 40), "no wheel under tilt");
        Assert.True(NeedleAngle(tilt) > -115, "the bus is moving on W");
    }
}
