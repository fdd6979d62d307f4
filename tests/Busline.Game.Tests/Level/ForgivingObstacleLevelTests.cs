/*
 * Puts the bus into awkward positions by teleport and checks that it can still move, then checks
 * the cone rows of the level data by geometry alone. The two driving tests share the Stunt helper,
 * which opens a level and returns the host for the caller to dispose. They feed the keys by hand,
 * without an autopilot. The cone test needs no host: it rebuilds each cone's place from its row
 * and measures the distance to the route with GroundDistance.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Game.Tests.Physics;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Level;

/// <summary>
/// The tight places of the levels, driven as a careless player might: askew into stunt 6's bay, off the edge of
/// stunt 8's plank. The bus is never left pinned with the accelerator down. And no level stands its cones in the way
/// of a bus that keeps to its route.
/// </summary>
[Collection("ClassWide")]
public class ForgivingObstacleLevelTests
{
    /// <summary>Stunt level <paramref name="level"/> open with the bus ready to drive and the steering assist off.</summary>
    private static (HeadlessHost Host, BusVehicle Bus, EntryRecorder Touched) Stunt(int level)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeStunt);
        store.SetInt(PrefKeys.Stunt, level);
        store.SetInt(PrefKeys.UnlockedStunt, level);
        host.LoadScene(SceneNames.GamePlay2);
        host.Step();
        host.PressButton("SteerButtons");
        host.Step();
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 5), "the bus never came up");
        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        // The bus object can exist before it may be driven, so there is a second wait for the
        // controls. Only then is the assist switched off and the recorder added, which leaves the
        // keys as the test's only steering.
        Assert.True(host.StepUntil(() => bus.DrivingControlsOn, 40), "the level never handed the bus over");
        VehicleSettings.SteeringAssist = false;
        return (host, bus, bus.SceneObject.AddComponent<EntryRecorder>());
    }

    [Theory]
    [InlineData(6f, 458f)]
    [InlineData(-8f, 454f)]
    public void Driven_askew_into_stunt_6s_bay_the_bus_knocks_the_cones_aside_and_backs_off_the_barrier_at_its_normal_speed(float yaw, float z)
    {
        var (host, bus, touched) = Stunt(6);
        using var _ = host;
        // The bus is set down at a slight angle and gets a second to settle on its wheels before
        // any key is pressed.
        bus.Body!.Teleport(new Vector3(100f, 4.1f, z), MathUtil.Euler(0, yaw, 0));
        host.StepSeconds(1);
        var input = host.Context.Input;
        Assert.True(host.StepUntil(() =>
        {
            // W is held only below 8 km/h, so the bus creeps into the barrier at a steady low
            // speed.
            input.SetKey(Key.W, bus.SpeedKmh < 8f);
            return touched.Collisions.Exists(n => n.Contains("barrier"));
        }, 20), $"the bus never met a barrier; it touched {string.Join(", ", touched.Collisions)}");
        host.StepSeconds(0.5);
        // The run must end at a barrier and not in the goal, or the backing out would be measured
        // on a finished level.
        Assert.False(LevelOutcome.arrived, "the bus reached the buffer");
        input.ReleaseAll();
        input.SetKey(Key.S, true);
        // It picks up speed as on open road (where it reaches its top reversing speed within 4 s).
        var stood = bus.Transform.Position;
        float fastest = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            // ForwardSpeed is negative in reverse and in metres per second, so -2.5 becomes 9
            // km/h. The highest value over 360 steps, six seconds, is kept.
            fastest = MathF.Max(fastest, -bus.ForwardSpeed * 3.6f);
        }
        float reverseTop = bus.Model.ReverseTopSpeedKmh;
        Assert.True(fastest > 0.95f * reverseTop, $"the bus backed out at {fastest:0.0} km/h at most (on open road {reverseTop:0}), to {bus.Transform.Position}");
        // The bus faces roughly +Z, so backing out lowers its z. The distance is checked as well
        // as the speed, since a short burst would not prove that it got clear.
        Assert.True(stood.Z - bus.Transform.Position.Z > 10f, $"the bus backed from {stood} only to {bus.Transform.Position}");
    }

    [Theory]
    [InlineData(1.1f, 0f)]
    [InlineData(0.5f, -2f)]
    public void With_its_wheels_over_the_edge_of_stunt_8s_plank_the_bus_is_never_pinned(float offset, float yaw)
    {
        var (host, bus, _) = Stunt(8);
        using var __ = host;
        // Turned by 180 degrees the bus drives towards -Z, from z 168 down to the loop's end at z
        // 75. The offset shifts it sideways from x 140.
        bus.Body!.Teleport(new Vector3(140f + offset, 4.1f, 168f), MathUtil.Euler(0, 180 + yaw, 0));
        host.StepSeconds(1);
        var input = host.Context.Input;
        var failed = host.Get("FailedPanel");
        float pinned = 0, wheelsOff = 0;
        // Ends at the far side, on a failed level or after 20 seconds. Falling off and failing is
        // accepted; only standing still under power is not.
        for (int i = 0; i < 60 * 20 && bus.Transform.Position.Z > 75f && !failed.ActiveSelf; i++)
        {
            input.SetKey(Key.W, bus.SpeedKmh < 14f);
            host.Step();
            if (bus.GroundedWheels < 4) wheelsOff += 1f / 60f;
            // Counts unbroken time below 1 km/h and starts again from zero when the bus moves,
            // while wheelsOff adds up over the whole run. About 90 slow steps in a row reach the
            // limit of 1.5 s.
            pinned = bus.SpeedKmh < 1f ? pinned + 1f / 60f : 0f;
            Assert.True(pinned < 1.5f, $"the bus is pinned at {bus.Transform.Position} with {bus.GroundedWheels} wheels down");
        }
        // Without a full second on fewer than four wheels, the run would say nothing about the
        // edge.
        Assert.True(wheelsOff > 1f, "the bus never went over the edge");
    }

    [Fact]
    public void No_level_stands_a_cone_in_the_way_of_a_bus_on_its_route()
    {
        // The bus's half width, a cone's half foot and a margin for a driver who wanders a little.
        float clear = BusModel.City.Width / 2 + 0.2f + 0.35f;
        var crowded = new List<string>();
        foreach (var slot in AllLevels())
        {
            if (slot.Level is not { } level) continue;
            var route = level.Route.Points;
            for (int r = 0; r < level.Cones.Count; r++)
            {
                var row = level.Cones[r];
                var from = ContentCheck.V3(row.From);
                var to = ContentCheck.V3(row.To);
                // Number of gaps in the row, so there is one more cone than that: 10 m at a step
                // of 2.5 gives 4 gaps and 5 cones. The 0.001 keeps a quotient such as 3.9999 from
                // losing a cone to rounding.
                int count = (int)MathF.Floor(Vector3.Distance(from, to) / row.Step + 0.001f);
                for (int i = 0; i <= count; i++)
                {
                    // A row without gaps has a single cone at its start, and the test for zero
                    // avoids dividing by it. Otherwise the cones are spread evenly, with the last
                    // one exactly at the row's end.
                    var cone = count == 0 ? from : Vector3.Lerp(from, to, i / (float)count);
                    float nearest = float.MaxValue;
                    for (int p = 0; p + 1 < route.Count; p++)
                        nearest = MathF.Min(nearest, GroundDistance(cone, ContentCheck.V3(route[p]), ContentCheck.V3(route[p + 1])));
                    if (nearest < clear) crowded.Add($"{slot.File} cones[{r}] cone {i} at {cone}: {nearest:0.00} m from the route");
                }
            }
        }
        // Offenders are collected first, so one failure lists them all with file, row and
        // distance.
        Assert.Empty(crowded);
    }

    private static IEnumerable<LevelSlot> AllLevels()
    {
        var content = ContentCatalog.Current;
        foreach (var s in content.Career) yield return s;
        foreach (var s in content.Hill) yield return s;
        foreach (var s in content.Stunt) yield return s;
    }

    /// <summary>Distance across the ground from a point to a stretch between two others.</summary>
    private static float GroundDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var q = new Vector2(p.X, p.Z);
        var s = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X, b.Z) - s;
        // Share of the way from a to b nearest to the point, held between the two ends. For a
        // (0,0), b (10,0) and a point at (12,3), 1.2 becomes 1 and the distance is about 3.6. A
        // stretch shorter than a millimetre counts as the point a, which avoids dividing by almost
        // zero.
        float t = d.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(q - s, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(q, s + d * t);
    }
}
