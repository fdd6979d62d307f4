/*
 * Checks what may pause or resume a running level, and which reason a failed level reports.
 * PauseKeyTests sends keys, pad buttons and focus changes through the fixture's input and then
 * reads the pause panel, the clock and the advert count. FailureReasonTests ends levels by timer,
 * by static flags or by trigger zones and reads the static LevelOutcome. Those statics outlive a
 * fixture, so the tests lean on Play to start a level with fresh values.
 */
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.Tests.Level;

/// <summary>The pause keys, the pause on a lost window focus, and what the failure panel is told.</summary>
[Collection("ClassWide")]
public class PauseKeyTests
{
    /// <summary>
    /// One frame runs with the key down and one after its release, so a second Press counts as a
    /// new press and not as a key still held.
    /// </summary>
    private static void Press(LevelFixture f, Action<InputState, bool> key)
    {
        key(f.Context.Input, true);
        f.Host.Step();
        key(f.Context.Input, false);
        f.Host.Step();
    }

    public static TheoryData<string> Keys => new() { "Escape", "P", "Start" };

    /// <summary>
    /// Start is a pad button, so the pad is connected first. Other names are parsed as Key members,
    /// and a name that is no Key throws.
    /// </summary>
    private static Action<InputState, bool> KeyOf(string name) => name switch
    {
        "Start" => (i, down) => { i.SetGamepadConnected(true); i.SetGamepadButton(GamepadButton.Start, down); },
        _ => (i, down) => i.SetKey(Enum.Parse<Key>(name), down),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_pause_key_opens_the_pause_panel_and_closes_it_again(string key)
    {
        using var f = new LevelFixture();
        foreach (var (mode, scene) in new[] { (PrefKeys.ModeCareer, "GamePlay"), (PrefKeys.ModeStunt, "GamePlay2") })
        {
            f.Play(mode, 1, scene);
            // Counted after Play, because the second round shares the fixture and the first
            // round's pause has already added an advert; hence before + 1 and not 1.
            int before = f.Ads.Count(AdKind.Interstitial);
            Press(f, KeyOf(key));
            Assert.True(f.IsOn("pause"), $"{key} pauses {scene}");
            Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
            Assert.True(f.Context.Audio.Paused);
            Assert.Equal(before + 1, f.Ads.Count(AdKind.Interstitial));
            Press(f, KeyOf(key));
            Assert.False(f.IsOn("pause"), $"{key} resumes {scene}");
            Assert.Equal(1f, f.Context.Clock.TimeScale);
            Assert.False(f.Context.Audio.Paused);
        }
    }

    [Fact]
    public void The_gamepads_B_resumes_and_a_rebound_pause_key_pauses_while_Esc_still_does()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        // K takes the place of P, so P must now do nothing, while Escape pauses whatever key is
        // bound.
        f.Context.Input.Bindings.SetKey(InputAction.Pause, Key.K);
        Press(f, KeyOf("P"));
        Assert.False(f.IsOn("pause"));
        Press(f, KeyOf("K"));
        Assert.True(f.IsOn("pause"));
        Press(f, (i, down) => { i.SetGamepadConnected(true); i.SetGamepadButton(GamepadButton.B, down); });
        Assert.False(f.IsOn("pause"));
        Press(f, KeyOf("Escape"));
        Assert.True(f.IsOn("pause"));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_level_once_and_regaining_it_does_not_resume()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        double left = f.Manager.timer;
        f.Context.Input.SetWindowFocused(false);
        f.Host.Step();
        Assert.True(f.IsOn("pause"));
        f.Host.StepSeconds(6);
        // Of the six seconds stepped, the countdown may lose less than 0.1 s. That leaves room for
        // a frame at full speed before the pause and for the tiny share of time that still passes
        // during it.
        Assert.True(left - f.Manager.timer < 0.1, $"the countdown ran on: {left} -> {f.Manager.timer}");
        f.Context.Input.SetWindowFocused(true);
        f.Host.Step(3);
        Assert.True(f.IsOn("pause"));
        // One advert in total shows that the pause opened once, although the focus stayed away for
        // many frames.
        Assert.Equal(1, f.Ads.Count(AdKind.Interstitial));
    }

    [Fact]
    public void Nothing_pauses_behind_a_failure_panel_or_a_tip_and_a_panel_that_took_Esc_keeps_it()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        // Raising the flag stands for a failure zone; the step lets the manager open its panel
        // before Escape and the focus loss are tried.
        GameManager.storymodemissionfailed = 1;
        f.Host.Step();
        Press(f, KeyOf("Escape"));
        f.Context.Input.SetWindowFocused(false);
        f.Host.Step();
        Assert.True(f.IsOn("failed"));
        Assert.False(f.IsOn("pause"));

        // The focus is given back first, so that the next level does not start in a window without
        // it.
        f.Context.Input.SetWindowFocused(true);
        f.Play(PrefKeys.ModeCareer, 1);
        f.Context.Clock.TimeScale = 0.00001f; // a tip holds the game
        Press(f, KeyOf("P"));
        Assert.False(f.IsOn("pause"));

        f.Play(PrefKeys.ModeCareer, 1);
        // Sits on the manager's object, so it runs in the level's own frames and claims the Escape
        // press there; the pause panel must then stay shut.
        f.Host.Get("GameManager").AddComponent<BackTaker>();
        Press(f, KeyOf("Escape"));
        Assert.False(f.IsOn("pause"));
    }

    /// <summary>Stands for a panel that goes back on Esc in the same frame.</summary>
    private sealed class BackTaker : Component
    {
        protected override void Update()
        {
            if (Context.Input.WasKeyPressed(Key.Escape)) Context.UI.TakeBack();
        }
    }
}

/// <summary>
/// Shares the ClassWide collection because xUnit runs the classes of one collection one after
/// another, and these tests write static fields that a parallel test would disturb.
/// </summary>
[Collection("ClassWide")]
public class FailureReasonTests
{
    [Fact]
    public void Time_up_and_too_many_knocks_give_their_own_reasons_and_the_first_reason_of_a_run_stays()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        // Less than one frame is left, so the next step takes the timer below zero.
        f.Manager.timer = 0.01;
        f.Host.Step(2);
        Assert.Equal(LevelOutcome.TimeUp, LevelOutcome.failureReason);
        // Two further causes of failure arrive after the time ran out, and neither may replace the
        // first reason.
        GameManager.parkinghealth = 0;
        GameManager.storymodemissionfailed = 1;
        f.Host.Step(2);
        Assert.Equal(LevelOutcome.TimeUp, LevelOutcome.failureReason);

        f.Play(PrefKeys.ModeHillDrive, 1);
        // Starting a level clears the reason; without that, TimeUp from the run before would block
        // TooManyHits below.
        Assert.Equal("", LevelOutcome.failureReason);
        GameManager.parkinghealth = 0;
        f.Host.Step();
        Assert.True(f.IsOn("failed"));
        Assert.Equal(LevelOutcome.TooManyHits, LevelOutcome.failureReason);

        f.Play(PrefKeys.ModeStunt, 1, "GamePlay2");
        f.Manager2.timer = 0.01;
        f.Host.Step(2);
        Assert.Equal(LevelOutcome.TimeUp, LevelOutcome.failureReason);
    }

    /// <summary>
    /// The rows cover a note taken as written, one with its outer spaces trimmed, an empty one and
    /// none at all (null adds no FailureNote). The last two both fall back to ForbiddenZone.
    /// </summary>
    [Theory]
    [InlineData("missionfailed", "You drove into the harbour.", "You drove into the harbour.")]
    [InlineData("hilldrivefailed", "  The bus fell off the ridge.  ", "The bus fell off the ridge.")]
    [InlineData("FailedTrig", "", LevelOutcome.ForbiddenZone)]
    [InlineData("missionfailed", null, LevelOutcome.ForbiddenZone)]
    public void A_failure_zone_gives_the_reason_of_its_note_or_the_general_text(string zone, string? note, string shown)
    {
        using var f = new LevelFixture();
        // FailedTrig is tried in the stunt scene and the other two in a career level, so
        // hilldrivefailed has to work there outside its own mode.
        f.Play(zone == "FailedTrig" ? PrefKeys.ModeStunt : PrefKeys.ModeCareer, 1, zone == "FailedTrig" ? "GamePlay2" : "GamePlay");
        var obj = f.Host.Scene.CreateObject("zone");
        _ = zone switch
        {
            "missionfailed" => (Component)obj.AddComponent<missionfailed>(),
            "hilldrivefailed" => obj.AddComponent<hilldrivefailed>(),
            _ => obj.AddComponent<FailedTrig>(),
        };
        if (note != null) obj.AddComponent<FailureNote>().Reason = note;
        var stranger = f.Host.Scene.CreateObject("car");
        stranger.Tag = "TrafficCar";
        // Traffic enters first and must leave the reason empty; only an object tagged Player sets
        // it off.
        obj.SendTriggerEnter(stranger);
        Assert.Equal("", LevelOutcome.failureReason);
        var bus = f.Host.Scene.CreateObject("bus");
        bus.Tag = "Player";
        obj.SendTriggerEnter(bus);
        // One second is enough for FailedTrig too, which opens its panel after half a second.
        f.Host.StepSeconds(1);
        Assert.True(f.IsOn("failed"));
        Assert.Equal(shown, LevelOutcome.failureReason);
    }

    [Fact]
    public void Entering_a_goal_marks_the_arrival_until_the_next_level_start()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        var goal = f.Host.Scene.CreateObject("goal");
        goal.AddComponent<storycheckpointcomplete>();
        var bus = f.Host.Scene.CreateObject("bus");
        bus.Tag = "Player";
        goal.SendTriggerEnter(bus);
        // The arrival is marked as soon as the bus enters, while the panel waits out the goal's
        // delay of 6.5 s; the 7 s stepped below go past it.
        Assert.True(LevelOutcome.arrived);
        Assert.False(f.IsOn("complete"));
        f.Host.StepSeconds(7);
        Assert.True(f.IsOn("complete"));
        f.Play(PrefKeys.ModeCareer, 1);
        Assert.False(LevelOutcome.arrived);
    }
}
