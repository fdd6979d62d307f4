using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.world.data;
using Xunit.Abstractions;

namespace Busline.Game.Tests.World;

/// <summary>
/// Where the stunt park's course is not the trick, a bus that strays is held instead of dropped in the lake: a
/// U-turn taken without steering runs into its outer rail, a bus that steers off a table-top's side rides along its
/// rail, one that misses the ramp mouth out of the yard is funnelled onto the ramp, and one that misses it by more
/// stops at the barrier along the yard's edge. Each drive is a person's: the accelerator held, a steering key for a
/// moment, nothing else.
/// </summary>
[Collection("ClassWide")]
public class StuntEdgeTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, float[], float, float, float, float, float> Strays() => new()
    {
        // what, level, where the bus is put (x, y, z), heading, seconds on the accelerator, seconds on D from 3 s in, seconds in all, lowest height it may end at
        { "a right-hand U-turn taken without steering", 3, new[] { -20f, 4.3f, 60f }, 180f, 4f, 0f, 14f, 3.5f },
        { "steering off a table-top's side", 3, new[] { -60f, 4.3f, 300f }, 0f, 8f, 1f, 8f, 3.5f },
        { "missing the ramp mouth by a few metres", 2, new[] { -149f, 0.3f, -110f }, 0f, 12f, 0f, 12f, 3f },
        { "running past the ramp towards the water", 2, new[] { -165f, 0.3f, -110f }, 0f, 10f, 0f, 14f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_bus_that_strays_off_the_course_stays_out_of_the_lake(string what, int number, float[] at, float heading, float throttle,
        float steer, float seconds, float lowest)
    {
        var level = ContentCatalog.Current.Stunt[number - 1].Level!;
        using var host = GameplayLevel.Open(level, pickSteering: true);
        Assert.True(host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>() is { DrivingControlsOn: true }, 20), "the bus never came up");
        var bus = host.FindWithTag("Player")!;
        bus.GetComponent<RigidBody>()!.Teleport(new Vector3(at[0], at[1], at[2]), MathUtil.Euler(0, heading, 0));
        host.Step();

        var input = host.Context.Input;
        var failed = host.Get("FailedPanel");
        double time = 0;
        host.StepUntil(() =>
        {
            time += host.FrameTime;
            input.SetKey(Key.W, time < throttle);
            input.SetKey(Key.D, time >= 3 && time < 3 + steer);
            return failed.ActiveSelf || time >= seconds;
        }, seconds + 5);
        var p = bus.Transform.Position;
        output.WriteLine($"{what}: the bus ended at {p:0.0}");
        Assert.False(failed.ActiveSelf, $"{what}: the level failed with the bus at {p:0.0}");
        Assert.True(p.Y >= lowest, $"{what}: the bus ended at {p:0.0}, under {lowest} m");
    }
}
