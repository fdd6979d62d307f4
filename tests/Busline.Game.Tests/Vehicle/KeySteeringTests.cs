using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;

namespace Busline.Game.Tests.Vehicle;

/// <summary>How the bus answers held steering keys: speed-sensitive, quick to let go, a bus's turning circle, and the lane assist.</summary>
[Collection("ClassWide")]
public class KeySteeringTests
{
    /// <summary>A straight lane along +Z whose middle runs at a given x.</summary>
    private sealed class StraightLane(float x) : ILaneGuide
    {
        public bool TryGuide(Vector3 position, out Vector3 direction, out float offsetRight, Vector3 forward)
        {
            direction = Vector3.UnitZ;
            // The bus's right is -X when it heads along +Z.
            offsetRight = position.X - x;
            return true;
        }
    }

    private static float YawRate(CourseDriver d) => MathF.Abs(d.Body.AngularVelocity.Y) * MathUtil.Rad2Deg;

    [Fact]
    public void Letting_go_of_the_key_at_30_kmh_stops_the_turn_within_half_a_second()
    {
        using var d = new CourseDriver();
        VehicleSettings.SteeringAssist = false; // after the host's program-start reset
        d.AccelerateTo(30);
        d.Key(Key.W, false);
        d.Key(Key.D, true);
        d.Host.StepSeconds(1);
        Assert.True(YawRate(d) > 10f, $"turning at {YawRate(d):F1} deg/s with the key held");
        d.Key(Key.D, false);
        d.Host.StepSeconds(0.5);
        Assert.True(YawRate(d) < 1.5f, $"still turning at {YawRate(d):F1} deg/s half a second after letting go");
    }

    [Fact]
    public void Held_keys_turn_the_wheel_in_quicker_at_walking_pace_than_at_speed()
    {
        var input = new VehicleInput();
        var state = new InputState();
        state.SetKey(Key.D, true);
        float Travel(float speed)
        {
            input.Clear();
            for (int i = 0; i < 12; i++) input.Update(state, null, 1f / 60f, speed);
            return input.Steer;
        }
        float walking = Travel(1.5f), fast = Travel(20f);
        Assert.InRange(walking, 0.55f, 0.65f); // full lock in about a third of a second
        Assert.InRange(fast, 0.2f, 0.28f);
    }

    [Fact]
    public void At_full_lock_and_walking_pace_the_bus_turns_on_a_real_city_bus_circle()
    {
        using var d = new CourseDriver();
        VehicleSettings.SteeringAssist = false; // after the host's program-start reset
        d.Key(Key.D, true);
        d.Host.StepSeconds(0.5);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            d.Key(Key.W, d.Kmh < 6f);
            d.Host.Step();
            if (i < 60 * 8) continue;
            // The outer front wheel draws the circle a kerb-to-kerb figure is quoted for.
            var wheel = d.Vehicle.Wheels[0].ContactPoint;
            minX = MathF.Min(minX, wheel.X); maxX = MathF.Max(maxX, wheel.X);
            minZ = MathF.Min(minZ, wheel.Z); maxZ = MathF.Max(maxZ, wheel.Z);
        }
        float diameter = ((maxX - minX) + (maxZ - minZ)) / 2f;
        Assert.InRange(diameter, 19f, 25f);
    }

    [Theory]
    [InlineData(true, 0f, 0.35f)]   // eased back to the lane's middle
    [InlineData(false, 1.2f, 99f)]  // without the assist the bus runs on at its angle
    public void The_assist_eases_a_bus_with_no_key_held_back_along_its_lane(bool assist, float minOffset, float maxOffset)
    {
        using var d = new CourseDriver(start: new Vector3(1.5f, 0, 0), headingDegrees: 4f);
        VehicleSettings.SteeringAssist = assist;
        d.Vehicle.LaneGuide = new StraightLane(0f);
        d.CruiseUntilZ(30, 200);
        float offset = MathF.Abs(d.Position.X);
        Assert.InRange(offset, minOffset, maxOffset);
    }

    [Fact]
    public void The_assist_never_holds_back_a_turn_the_driver_makes()
    {
        using var d = new CourseDriver();
        d.Vehicle.LaneGuide = new StraightLane(0f);
        d.AccelerateTo(25);
        float heading = MathUtil.Yaw(d.Bus.Transform.Forward);
        d.Key(Key.A, true);
        d.Host.StepSeconds(1.2);
        d.Key(Key.A, false);
        d.Host.StepSeconds(1.5);
        float turned = MathUtil.Yaw(d.Bus.Transform.Forward) - heading;
        Assert.True(turned > 30f, $"turned {turned:F1} degrees off the lane");
        Assert.InRange(d.Vehicle.AssistSteer, -0.001f, 0.001f);
    }

    [Fact]
    public void Between_taps_of_a_steering_key_the_assist_keeps_its_hands_off()
    {
        using var d = new CourseDriver();
        d.Vehicle.LaneGuide = new StraightLane(0f);
        d.AccelerateTo(20);
        d.Key(Key.A, true);
        d.Host.StepSeconds(0.3);
        d.Key(Key.A, false);
        float most = 0f;
        for (int i = 0; i < 42; i++)
        {
            d.Host.Step();
            most = MathF.Max(most, MathF.Abs(d.Vehicle.AssistSteer));
        }
        Assert.Equal(0f, most); // 0.7 s after the tap
        d.Host.StepSeconds(0.5);
        Assert.NotEqual(0f, d.Vehicle.AssistSteer);
    }

    [Theory]
    [InlineData(0f, 10f, true)]    // a straight stretch is a lane to keep
    [InlineData(0f, 88f, false)]   // 12 m before a right-angle corner the turn is the driver's
    [InlineData(0f, 120f, true)]   // along the new street again
    [InlineData(0f, 70f, true)]    // 30 m before the corner
    public void The_route_is_a_lane_to_keep_except_near_its_corners(float x, float z, bool guided)
    {
        using var host = new Busline.Engine.Hosting.HeadlessHost();
        host.Register("Route", s => Busline.Game.world.LevelRoute.Add(s.CreateObject("Level"), 30f,
            new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(-100, 0, 100)));
        host.LoadScene("Route");
        var route = host.Scene.FindComponent<Busline.Game.world.LevelRoute>()!;
        var forward = z > 100f ? -Vector3.UnitX : Vector3.UnitZ;
        var at = z > 100f ? new Vector3(-(z - 100f), 0, 100.5f) : new Vector3(x + 0.5f, 0, z);
        Assert.Equal(guided, route.TryGuide(at, out _, out _, forward));
    }
}
