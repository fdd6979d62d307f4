/*
 * Lets an autopilot drive each stunt level from the steering choice to the complete or failed
 * panel and judges the run afterwards. The callback given to StepUntil does the work: it steers
 * the bus, times each flight, watches each landing and stops once a panel is up. It gathers its
 * findings in the locals declared before it, and the assertions read them when the drive is over.
 * The saved cash and unlocked level are set beforehand so that the reward can be checked too.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Game.Tests.Content;
using Busline.Game.world;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Every stunt level driven through the bus's inputs by the autopilot, at the speeds its route asks for: it must
/// reach the goal with a fair share of the countdown left, land every jump on its wheels and never fall in.
/// </summary>
[Collection("ClassWide")]
public class StuntLevelTests
{
    private readonly ITestOutputHelper _out;

    public StuntLevelTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [MemberData(nameof(ContentCases.StuntLevels), MemberType = typeof(ContentCases))]
    public void The_autopilot_completes_the_stunt_level_with_time_to_spare_and_lands_every_jump_upright(int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeStunt);
        store.SetInt(PrefKeys.Stunt, level);
        store.SetInt(PrefKeys.UnlockedStunt, level);
        store.SetInt(PrefKeys.Cash, 500);
        host.LoadScene(SceneNames.GamePlay2);
        host.Step();
        host.PressButton("SteerButtons");
        host.Step();
        // The bus need not be there right after the steering choice, so it is given up to five
        // seconds to appear.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 5), "the bus never came up");

        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var route = host.Scene.FindComponent<LevelRoute>(includeInactive: false)!;
        Assert.NotNull(route.StretchKmh);
        var pilot = new Autopilot(route.Points, route.CruiseKmh) { StretchKmh = route.StretchKmh };
        var manager = host.Scene.FindComponent<GameManage2>()!;
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");

        int jumps = 0, settling = 0, badLandings = 0;
        // The worst values start at 1 and can only fall, because each reading is folded in with
        // Min.
        float airborne = 0, worstLanding = 1f, worstLean = 1f;
        Vector3 takeOff = default;
        // The callback adds 1/60 s per call to the flight time, so it relies on being called once
        // for each step at 60 Hz. The drive is given up after 500 s.
        bool done = host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            if (bus.GroundedWheels == 0)
            {
                // A flight time of zero marks the first step in the air, the only one at which the
                // take-off point is noted.
                if (airborne == 0) takeOff = bus.Transform.Position;
                airborne += 1f / 60f;
            }
            else
            {
                // Within half a second of touching down all four wheels carry the bus.
                if (settling > 0 && bus.GroundedWheels == 4) settling = 0;
                else if (settling > 0 && --settling == 0) badLandings++;
                // Shorter hops, up to about 21 steps, are not counted as jumps, but they still
                // reset the flight time below.
                if (airborne > 0.35f)
                {
                    // A landing: the bus comes down on its wheels, not on its nose or side.
                    jumps++;
                    // Counting starts at the next grounded step, since the check above has already
                    // run. If none of 30 grounded steps has four wheels down, the count reaches 0
                    // and the landing is bad; steps in the air do not count.
                    settling = 30;
                    worstLanding = MathF.Min(worstLanding, bus.Uprightness);
                    _out.WriteLine($"jump {jumps}: {airborne:0.00} s in the air from {takeOff} to {bus.Transform.Position}, upright {bus.Uprightness:0.00}, {bus.GroundedWheels} wheels down");
                }
                airborne = 0;
                worstLean = MathF.Min(worstLean, bus.Uprightness);
            }
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 500);

        double left = manager.timer;
        // NaN stands for a level that never let the player drive, and it fails the comparison
        // below.
        double countdown = manager.timerAtFirstDrive ?? double.NaN;
        // The clock shows the level's whole countdown when the player can first drive.
        Assert.Equal((double)Busline.Game.world.data.ContentCatalog.Current.Stunt[level - 1].Level!.Countdown!.Value, countdown);
        // Written before the outcome is asserted, so that a failed run leaves its figures in the
        // output too.
        _out.WriteLine($"stunt level {level}: {(complete.ActiveSelf ? "complete" : failed.ActiveSelf ? "FAILED" : "not done")} with {left:0.0} s of {countdown} left " +
            $"({left / countdown:P0}), {countdown - left:0.0} s driven; {jumps} jumps; bus at {bus.Transform.Position}; set back {bus.SetBackCount} times");
        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(failed.ActiveSelf, $"the level failed with the bus at {bus.Transform.Position}");
        Assert.Equal(0, bus.SetBackCount);
        Assert.Equal(0, badLandings);
        Assert.True(worstLanding > 0.9f, $"a jump landed with the bus tilted (uprightness {worstLanding:0.00})");
        Assert.True(worstLean > 0.8f, $"the bus leaned over (uprightness {worstLean:0.00})");
        // Bounded on both sides: of a 280 s countdown, 56 to 126 s must be left. More would mean
        // the clock hardly presses the player.
        Assert.InRange(left / countdown, 0.2, 0.45);
        // The 500 stored at the start plus 500 earned by completing the level.
        Assert.Equal(1000, store.GetInt(PrefKeys.Cash));
        Assert.Equal(level + 1, store.GetInt(PrefKeys.UnlockedStunt));
    }
}
