using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.world.data;
using Xunit.Abstractions;

namespace Busline.Game.Tests.World;

/// <summary>
/// Every level of every mode, from the moment its bus can be driven: a player who only holds the accelerator, with the
/// steering assist off, keeps all four corners of the bus on the road for five seconds and gets going (a start turned
/// off its route once put the bus on the bank within three seconds).
/// </summary>
[Collection("ClassWide")]
public class StartDriveTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in ContentCatalog.Current.Levels(mode))
                data.Add(mode, slot.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Holding_only_the_accelerator_from_the_start_keeps_the_bus_on_the_road(string mode, int number)
    {
        var level = ContentCatalog.Current.Levels(mode)[number - 1].Level!;
        var world = ContentCatalog.Current.Worlds[level.World];
        using var host = GameplayLevel.Open(level, pickSteering: true);
        VehicleSettings.SteeringAssist = false; // after the host's program-start reset
        BusVehicle? bus = null;
        Assert.True(host.StepUntil(() =>
        {
            bus = host.FindWithTag("Player")?.GetComponent<BusVehicle>();
            return bus != null && bus.DrivingControlsOn && bus.SceneObject.GetComponent<RigidBody>() is { IsFrozen: false };
        }, 60), "the bus never came under the player's control");

        var start = bus!.Transform.Position;
        float worst = float.MinValue;
        string where = "";
        host.Context.Input.SetKey(Key.W, true);
        for (int frame = 0; frame < 300; frame++)
        {
            host.RunFrame();
            var t = bus.Transform;
            foreach (float along in new[] { -5.5f, 5.5f })
                foreach (float across in new[] { -1.25f, 1.25f })
                {
                    var corner = t.TransformPoint(new Vector3(across, 0, along));
                    float off = BeyondRoad(world, new Vector2(corner.X, corner.Z));
                    if (off > worst) (worst, where) = (off, $"{frame / 60f:0.0} s in, at {corner:0.0}");
                }
        }
        float travelled = Vector3.Distance(start, bus.Transform.Position);
        output.WriteLine($"{mode} {number}: from {start:0.0} facing {MathUtil.Yaw(bus.Transform.Forward):0.0} after 5 s, {travelled:0} m on; " +
            $"the corner nearest an edge was {-worst:0.00} m inside it ({where})");
        Assert.True(worst <= 0f, $"a corner of the bus left the road by {worst:0.00} m {where}");
        Assert.True(travelled > 15f, $"the bus went only {travelled:0.0} m in 5 s");
    }

    /// <summary>How far a point lies beyond the edge of the nearest road (negative: that far inside it).</summary>
    private static float BeyondRoad(WorldData world, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var road in world.Roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = new Vector2(road.Points[i][0], road.Points[i][2]);
                var b = new Vector2(road.Points[i + 1][0], road.Points[i + 1][2]);
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t) - road.Width / 2);
            }
        return best;
    }
}
