/*
 * Checks a traffic light's timing and lamps by stepping a world's host and reading the light
 * between steps. One test samples a whole cycle of the default phases frame by frame and folds the
 * samples into runs; the other sets its own phases and jumps into the middle of one. A phase goes
 * through green, amber and all red, and the last phase leads back to phase 0.
 */
using Busline.Driving.Traffic;

namespace Busline.Game.Tests.Traffic;

/// <summary>The crossing's light: whose turn it is, for how long, and what its lamps show.</summary>
[Collection("ClassWide")]
public class TrafficLightTests
{
    [Fact]
    public void Each_approach_gets_green_then_amber_in_turn_with_red_all_round_between_and_its_lamps_show_it()
    {
        using var w = new TrafficWorld();
        var light = w.Light!;
        Assert.Equal(4, light.ApproachCount);
        double dt = w.Host.FrameTime;
        Assert.Equal(4 * (8 + 2.5 + 1.5), light.CycleSeconds, 3);

        // Runs of what the junction shows: the approach that may go (-1 when all are red) and its state.
        var runs = new List<(int who, LightState state, double seconds)>();
        // One cycle in whole frames: at 60 frames a second, 48 s make 2880 samples.
        for (int f = 0; f < (int)Math.Round(light.CycleSeconds / dt); f++)
        {
            int who = -1;
            var shown = LightState.Red;
            for (int a = 0; a < 4; a++)
            {
                var s = light.StateFor(a);
                foreach (var lamp in new[] { LightState.Red, LightState.Amber, LightState.Green })
                    Assert.Equal(lamp == s, light.IsLit(a, lamp));
                if (s == LightState.Red) continue;
                // An approach that is not red has already been found in this frame if who is set,
                // so a second one fails here.
                Assert.True(who < 0, "two approaches may go at once");
                who = a;
                shown = s;
            }
            // A sample like the last run lengthens it by one frame; any change of approach or
            // state opens a new run.
            if (runs.Count > 0 && runs[^1].who == who && runs[^1].state == shown) runs[^1] = (who, shown, runs[^1].seconds + dt);
            else runs.Add((who, shown, dt));
            w.Host.Step();
        }

        Assert.Equal(12, runs.Count);
        for (int a = 0; a < 4; a++)
        {
            // Each approach fills three runs, green, amber and all red, so approach 1 has runs 3,
            // 4 and 5.
            Assert.Equal((a, LightState.Green), (runs[3 * a].who, runs[3 * a].state));
            Assert.Equal((a, LightState.Amber), (runs[3 * a + 1].who, runs[3 * a + 1].state));
            Assert.Equal(-1, runs[3 * a + 2].who);
            // Runs are counted in whole frames, so each end may be out by a frame.
            Assert.InRange(runs[3 * a].seconds, 8 - 2 * dt, 8 + 2 * dt);
            Assert.InRange(runs[3 * a + 1].seconds, 2.5 - 2 * dt, 2.5 + 2 * dt);
            Assert.InRange(runs[3 * a + 2].seconds, 1.5 - 2 * dt, 1.5 + 2 * dt);
        }
    }

    [Fact]
    public void Phases_can_give_green_to_several_approaches_together_and_a_restart_jumps_into_a_phase()
    {
        using var w = new TrafficWorld();
        var light = w.Light!;
        // Each argument is one phase, a mask with bit a set for approach a; approaches 2 and 3
        // together make 4 + 8 = 12.
        light.SetPhases((1 << TrafficWorld.South) | (1 << TrafficWorld.North), (1 << TrafficWorld.West) | (1 << TrafficWorld.East));
        Assert.Equal(2 * light.PhaseSeconds, light.CycleSeconds, 3);
        Assert.Equal(LightState.Green, light.StateFor(TrafficWorld.South));
        Assert.Equal(LightState.Green, light.StateFor(TrafficWorld.North));
        Assert.Equal(LightState.Red, light.StateFor(TrafficWorld.West));

        light.Restart(1, light.GreenSeconds + 0.5f);
        Assert.Equal(LightState.Amber, light.StateFor(TrafficWorld.East));
        Assert.Equal(LightState.Red, light.StateFor(TrafficWorld.South));
        Assert.True(light.IsLit(TrafficWorld.East, LightState.Amber));
        Assert.True(light.IsLit(TrafficWorld.South, LightState.Red));
        // From 8.5 s, another 2.5 + 1.5 s reach 12.5 s, half a second past the end of phase 1 and
        // so into the green of phase 0.
        w.Host.StepSeconds(light.AmberSeconds + light.AllRedSeconds);
        Assert.Equal(0, light.Phase);
        Assert.True(light.IsLit(TrafficWorld.North, LightState.Green));
    }
}
