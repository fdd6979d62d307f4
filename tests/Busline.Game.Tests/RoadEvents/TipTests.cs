/*
 * Checks the tip panels that slow game time when their trigger is first entered, and how closing
 * them interacts with panels that hold the level. Content builds a trigger, its panel and, if
 * asked, a career or stunt manager, and stores them in a Tip for the test. A test enters the
 * trigger, may put a hold on top with Hold, then presses OK and reads the clock's time scale and
 * LevelRun.IsHeld. The mode and level have to be in the store before the first frame of tests that
 * use a manager.
 */
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.Tests.Passengers;

namespace Busline.Game.Tests.RoadEvents;

/// <summary>
/// The tests read and set static state such as LevelRun.IsHeld and the mission flags of
/// GameManager; classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("ClassWide")]
public sealed class TipTests : IDisposable
{
    /// <summary>
    /// The tip's time scale is a tenth of the paused one, so reading the scale tells which of the
    /// two is in force.
    /// </summary>
    private const float TipTime = 0.00001f;
    private const float PausedTime = 0.0001f;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own folder, while two
    /// fixtures within one test can share it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "busline-tips-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only the test that opens a store on disk needs the folder, so it may not exist here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Filled in when the content is built, so a test must read it after creating the fixture; a
    /// second fixture on the same Tip overwrites the references. The managers stay null unless
    /// Content is asked for them.
    /// </summary>
    private sealed class Tip
    {
        public Component Trigger = null!;
        public SceneObject Panel = null!;
        public GameManager? Manager;
        public GameManage2? StuntManager;
    }

    /// <summary>
    /// Finds the trigger class by name, so that one theory can cover both tip classes. A misspelt
    /// name makes the lookup return null and the build fail.
    /// </summary>
    private static Action<LevelFixture> Content(Tip t, string tipClass, string manager = "none") => l =>
    {
        var type = typeof(tipbusservice).Assembly.GetType("Busline.Game.level." + tipClass)!;
        t.Trigger = l.AddObject("Tip").AddComponent((Component)Activator.CreateInstance(type)!);
        t.Panel = l.AddObject("TipPanel", active: false);
        LevelFixture.Wire(t.Trigger, "tip", t.Panel);
        var root = l.AddObject("LevelRoot", active: false);
        // With any other value, such as the default, no manager is added and the trigger works
        // alone.
        if (manager == "career")
        {
            t.Manager = l.AddObject("GameManager").AddComponent<GameManager>();
            t.Manager.careerlevels.Add(root);
            t.Manager.pausepanel = l.AddObject("PausePanel", active: false);
        }
        else if (manager == "stunt")
        {
            t.StuntManager = l.AddObject("GameManage2").AddComponent<GameManage2>();
            t.StuntManager.levels.Add(root);
            t.StuntManager.pausepanel = l.AddObject("PausePanel", active: false);
        }
    };

    private static void Ok(Tip t) => t.Trigger.CallOperation("okbtnclick");

    private GameContext Context(LevelFixture f) => f.Host.Context;

    [Theory]
    [InlineData("tipbusservice", "t4")]
    [InlineData("tipnextcity", "t5")]
    public void A_tip_shows_at_its_first_entry_on_this_installation_only_and_OK_gives_running_time_back(string tipClass, string key)
    {
        var t = new Tip();
        // The first fixture is closed before the second opens the same folder, so what the second
        // sees must have come through the saved store.
        using (var f = new LevelFixture(Content(t, tipClass), store: PreferenceStore.Open(_dataDir, new DiagnosticLog(TextWriter.Null))))
        {
            f.Step();
            var other = f.AddObjectInScene("Traffic", "TrafficCar");
            // The traffic car has to enter first: the tip shows only once, so after the default
            // visitor's entry a hidden panel would prove nothing.
            f.Enter(t.Trigger.SceneObject, other: other);
            Assert.False(t.Panel.ActiveSelf);

            f.Enter(t.Trigger);
            Assert.True(t.Panel.ActiveSelf);
            Assert.Equal(TipTime, Context(f).Clock.TimeScale);
            Assert.False(Context(f).Audio.Paused);
            // The key is already set while the panel is still up, so the tip counts as seen even
            // if OK is never pressed.
            Assert.Equal(1, Context(f).Store.GetInt(key));
            Assert.Empty(((RecordedAdvertising)Context(f).Ads).Requests);

            Ok(t);
            Assert.False(t.Panel.ActiveSelf);
            Assert.Equal(1f, Context(f).Clock.TimeScale);

            f.Enter(t.Trigger);
            Assert.False(t.Panel.ActiveSelf);
            Assert.Equal(1f, Context(f).Clock.TimeScale);

            // Loading the level again on the same store must not bring the tip back.
            f.Load();
            f.Step();
            f.Enter(t.Trigger);
            Assert.False(t.Panel.ActiveSelf);
        }

        // The program started again on the same saved game.
        using (var f = new LevelFixture(Content(t, tipClass), store: PreferenceStore.Open(_dataDir, new DiagnosticLog(TextWriter.Null))))
        {
            f.Step();
            f.Enter(t.Trigger);
            Assert.False(t.Panel.ActiveSelf);
            Assert.Equal(1f, Context(f).Clock.TimeScale);
        }
    }

    private static LevelFixture CareerLevel(Tip t, string tipClass = "tipbusservice")
    {
        var f = new LevelFixture(Content(t, tipClass, "career"));
        f.Host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        f.Host.Context.Store.SetInt(PrefKeys.Career, 1);
        f.Step();
        return f;
    }

    [Fact]
    public void While_a_tip_is_up_game_time_runs_at_a_hundred_thousandth_of_real_time_and_the_countdown_stands()
    {
        var t = new Tip();
        using var f = CareerLevel(t);
        f.Enter(t.Trigger);
        double before = t.Manager!.timer;
        double gameTime = Context(f).Clock.Time;
        f.Step(60);
        // One real second is a hundred-thousandth of a second of game time; the countdown waits for the player.
        Assert.Equal(1e-5, Context(f).Clock.Time - gameTime, 7);
        // Exact equality: the countdown is stopped outright, not merely slowed along with game
        // time.
        Assert.Equal(before, t.Manager.timer);
        Ok(t);
        before = t.Manager.timer;
        f.Step(60);
        // After OK, 60 frames take one full second off the countdown, so it follows running time
        // again.
        Assert.Equal(1.0, before - t.Manager.timer, 3);
    }

    /// <summary>
    /// The names are the cases of Hold's switch. Those ending in "pause" can be resumed by a
    /// button; the other two end only with a new run.
    /// </summary>
    public static TheoryData<string> Holds() => new() { "pause", "failure", "completion", "stunt pause" };

    /// <summary>Shows a panel that holds the level in paused time, as the player or the level's triggers do.</summary>
    private static void Hold(LevelFixture f, Tip t, string how)
    {
        switch (how)
        {
            case "pause": t.Manager!.CallOperation(nameof(GameManager.PauseBtn)); break;
            // The flag is only a static field, so a frame has to run before the manager acts on
            // it, whereas the pause buttons take effect within the call.
            case "failure": GameManager.storymodemissionfailed = 1; f.Step(); break;
            case "completion": GameManager.storymodemissioncomplete = 1; f.Step(); break;
            case "stunt pause": t.StuntManager!.CallOperation(nameof(GameManage2.PauseBtn)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void OK_on_a_tip_leaves_paused_time_alone_while_a_pause_failure_or_completion_panel_is_up(string how)
    {
        var t = new Tip();
        bool stunt = how == "stunt pause";
        using var f = new LevelFixture(Content(t, "tipnextcity", stunt ? "stunt" : "career"));
        var store = f.Host.Context.Store;
        store.SetInt(PrefKeys.Mode, stunt ? PrefKeys.ModeStunt : PrefKeys.ModeCareer);
        store.SetInt(PrefKeys.Career, 1);
        store.SetInt(PrefKeys.Stunt, 1);
        f.Step();
        // Makes sure the run starts unheld, so that the hold seen below comes from this test's
        // panel.
        Assert.False(LevelRun.IsHeld);

        f.Enter(t.Trigger);
        // The hold comes after the tip and replaces the tip's time scale with the paused one, so
        // an OK that simply set the scale to 1 would start the level behind the panel.
        Hold(f, t, how);
        Assert.True(LevelRun.IsHeld);
        Assert.Equal(PausedTime, Context(f).Clock.TimeScale);

        Ok(t);
        Assert.False(t.Panel.ActiveSelf);
        Assert.Equal(PausedTime, Context(f).Clock.TimeScale);
        Assert.True(Context(f).Audio.Paused);
        // One more frame shows that nothing restores running time a frame late.
        f.Step();
        Assert.Equal(PausedTime, Context(f).Clock.TimeScale);

        if (how.EndsWith("pause", StringComparison.Ordinal))
        {
            // Resuming gives running time back and lifts the hold.
            if (stunt) t.StuntManager!.CallOperation(nameof(GameManage2.Resumebtn));
            else t.Manager!.CallOperation(nameof(GameManager.Resumebtn));
            Assert.False(LevelRun.IsHeld);
            Assert.Equal(1f, Context(f).Clock.TimeScale);
        }
        else
        {
            // A new level run starts unheld.
            f.Load();
            // Loading alone does not lift the hold; the first frame of the new run does.
            Assert.True(LevelRun.IsHeld);
            f.Step();
            Assert.False(LevelRun.IsHeld);
        }
    }

    [Fact]
    public void Leaving_a_held_level_lifts_the_hold()
    {
        var t = new Tip();
        using var f = CareerLevel(t);
        t.Manager!.CallOperation(nameof(GameManager.PauseBtn));
        Assert.True(LevelRun.IsHeld);
        t.Manager.CallOperation(nameof(GameManager.homebtn));
        // Checked without a frame in between: the home button itself must lift the hold and
        // restore the time scale, or the next scene would begin in slowed time.
        Assert.False(LevelRun.IsHeld);
        Assert.Equal(1f, Context(f).Clock.TimeScale);
    }
}
