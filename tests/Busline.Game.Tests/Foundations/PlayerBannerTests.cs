/*
 * Checks the banner that tells the player about failed saving or a note from the start of the
 * program. Host installs the banner on a host with two empty scenes, and the tests set SaveProblem
 * on the in-memory Store and then step frames, because the banner follows the store as frames run.
 * Showing and the label text then tell what the player would see.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Storage;
using Busline.Game.foundations;

namespace Busline.Game.Tests.Foundations;

[Collection("ClassWide")]
public class PlayerBannerTests
{
    /// <summary>A store in memory whose saving can be made to fail, as a full disk makes the real one fail.</summary>
    private sealed class Store : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// Set by the tests alone. Reading and writing values go on working whatever it says, so
        /// only the report of a failure is simulated.
        /// </summary>
        public string? SaveProblem { get; set; }
        public string? Notice => null;
        public int GetInt(string key) => _inner.GetInt(key);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public string GetString(string key) => _inner.GetString(key);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void CommitFrame() { }
        public void Dispose() { }
    }

    private static HeadlessHost Host(Store store, string? note = null)
    {
        var host = new HeadlessHost(store);
        host.Register("One", _ => { });
        host.Register("Two", _ => { });
        // Installed once, before the first scene loads. The scenes are empty, so a banner found
        // later can only come from here.
        PlayerBanner.Install(host.Context, note);
        host.LoadScene("One");
        return host;
    }

    /// <summary>
    /// Inactive objects are left out, so a banner that exists but is hidden counts as not showing.
    /// </summary>
    private static bool Showing(HeadlessHost host) => host.Find("PlayerBanner", includeInactive: false) != null;

    [Fact]
    public void The_banner_shows_while_saving_fails_over_scene_loads_and_goes_when_saving_works()
    {
        var store = new Store();
        using var host = Host(store);
        host.Step(3);
        Assert.Null(host.Find("PlayerBannerCanvas")); // nothing to say: no banner at all

        store.SaveProblem = "the disk holding /data is full";
        host.Step(2);
        Assert.True(Showing(host));
        Assert.Contains("the disk holding /data is full", host.LabelText("PlayerBannerText"));

        // The banner must outlive the scene it first appeared in, as Install is not called again
        // for the second one.
        host.LoadScene("Two");
        host.Step(2);
        Assert.True(Showing(host));

        store.SaveProblem = null;
        host.Step(2);
        Assert.False(Showing(host));
        // A second failure after a recovery must bring the banner back with the new reason, not
        // the old text.
        store.SaveProblem = "/data/busline.db cannot be written to";
        host.Step(2);
        Assert.Contains("cannot be written to", host.LabelText("PlayerBannerText"));
    }

    [Fact]
    public void A_start_note_shows_for_its_seconds_and_a_save_problem_takes_its_place()
    {
        var store = new Store();
        using var host = Host(store, "Busline stopped because of an error last time. The report is in /state/crash-1.log.");
        host.Step(2);
        Assert.True(Showing(host));
        Assert.Contains("crash-1.log", host.LabelText("PlayerBannerText"));
        store.SaveProblem = "the disk is full";
        host.Step(1);
        Assert.Contains("not being saved", host.LabelText("PlayerBannerText"));
        store.SaveProblem = null;
        // One second more than the note is allowed, so its time has run out however the steps
        // before are counted.
        host.StepSeconds(PlayerBanner.StartNoteSeconds + 1);
        Assert.False(Showing(host));
    }
}
