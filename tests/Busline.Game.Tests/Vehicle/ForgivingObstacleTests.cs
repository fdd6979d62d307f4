using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.level;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// What the bus runs into on the test course forgives a driver: cones are knocked aside (each knock one hit), rails
/// and walls turn a glancing bus along them, and a bus stopped nose-on against one backs away as on open road.
/// </summary>
[Collection("ClassWide")]
public class ForgivingObstacleTests
{
    /// <summary>A rail along z, its middle at x, in stretches of 12 m that meet end to end (where rails used to catch).</summary>
    private static void RailAt(Scene s, float x)
    {
        var line = new List<float[]>();
        for (float z = -60f; z <= 300f; z += 12f) line.Add(new[] { x, 0f, z });
        var world = new WorldData { Name = "course", Fog = new[] { 0f, 0f, 0f }, SkyTop = new[] { 0f, 0f, 0f }, BusPark = new[] { 0f, 0f, 0f } };
        world.Rails.Add(new RailData { Points = line });
        RailBuilder.Build(s.CreateObject("Rails"), world);
    }

    /// <summary>A world with one road along z (its middle at x = 0, 9 m wide) and a rail along its right edge from z = 60 on.</summary>
    private static void RoadsideRail(Scene s)
    {
        var world = new WorldData { Name = "course", Fog = new[] { 0f, 0f, 0f }, SkyTop = new[] { 0f, 0f, 0f }, BusPark = new[] { 0f, 0f, 0f } };
        world.Roads.Add(new RoadData { Id = "road", Width = 9f, Points = new List<float[]> { new[] { 0f, 0f, -200f }, new[] { 0f, 0f, 400f } } });
        world.Rails.Add(new RailData { Points = new List<float[]> { new[] { -4.8f, 0f, 60f }, new[] { -4.8f, 0f, 300f } } });
        RailBuilder.Build(s.CreateObject("Rails"), world);
    }

    /// <summary>A plain solid box, as the world files build walls and barriers.</summary>
    private static void WallAt(Scene s, float x) =>
        WorldKit.Box(s.CreateObject("Walls"), "wall", new Vector3(x - 0.3f, 0.9f, 140f), new Vector3(0.6f, 1.8f, 420f), WorldKit.Steel);

    [Theory]
    [InlineData(0f, 30f)]     // dead ahead
    [InlineData(1.0f, 30f)]   // clipped by a front corner
    [InlineData(1.35f, 30f)]  // grazed by the side
    [InlineData(0f, 60f)]     // at speed: it rattles about under the floor
    public void A_cone_in_the_way_is_knocked_aside_the_bus_keeps_its_speed_and_one_hit_counts(float x, float kmh)
    {
        SceneObject cone = null!;
        using var d = new CourseDriver(start: new Vector3(0, 0, -150), extra: s => cone = ObstacleBuilder.Cone(s.CreateObject("Cones"), "cone", new Vector3(x, 0, 0)));
        d.Bus.AddComponent<parkinghit>();
        GameManager.parkinghealth = 1f;
        float restY = d.Position.Y, slowest = float.MaxValue, highest = float.MinValue;
        while (d.Position.Z < 30f && d.Time < 120)
        {
            d.Key(Key.W, d.Kmh < kmh);
            d.Host.Step();
            if (d.Position.Z > -15f)
            {
                slowest = MathF.Min(slowest, d.Kmh);
                highest = MathF.Max(highest, d.Position.Y);
            }
        }
        Assert.True(d.Position.Z >= 30f, $"the bus stopped at {d.Position}");
        Assert.True(slowest > 0.85f * kmh, $"the cone slowed the bus to {slowest:0.0} km/h");
        // Its wheels never stand on the cone, and its floor clears one lying under it.
        Assert.True(highest < restY + 0.05f, $"the bus rose to {highest - restY:0.000} m over its ride height");
        Assert.True(Vector3.Distance(new Vector3(x, 0, 0), cone.Transform.Position) > 0.3f, $"the cone still stands at {cone.Transform.Position}");

        d.Key(Key.W, false);
        d.Key(Key.S, true);
        d.Host.StepSeconds(6);
        Assert.Equal(0.75f, GameManager.parkinghealth, 4);
        Assert.True(cone.GetComponent<RigidBody>()!.IsSleeping, $"the cone still moves at {cone.Transform.Position}");
        Assert.Equal(ObstacleBuilder.HurdleTag, cone.Tag);
    }

    [Theory]
    [InlineData("rail", 15f, 15f)]
    [InlineData("rail", 20f, 15f)]
    [InlineData("wall", 20f, 15f)]
    // Steeply into a wall: it is turned along it, its body sliding on the wall, rather than pinned there.
    [InlineData("wall", 60f, 8f)]
    public void A_bus_driven_into_a_rail_or_wall_at_an_angle_slides_along_it_and_keeps_going(string what, float angle, float slowestKmh)
    {
        const float face = -20f;
        using var d = new CourseDriver(headingDegrees: -angle, extra: s =>
        {
            if (what == "rail") RailAt(s, face - RailBuilder.Thickness / 2); else WallAt(s, face);
        });
        bool touched = false;
        double touchedAt = 0;
        float slowest = float.MaxValue, fromZ = 0;
        while (d.Time < 90 && (!touched || d.Time < touchedAt + 8))
        {
            d.Key(Key.W, d.Kmh < 30f);
            d.Host.Step();
            if (!touched && d.Body.IsTouching)
            {
                touched = true;
                touchedAt = d.Time;
                fromZ = d.Position.Z;
            }
            if (touched) slowest = MathF.Min(slowest, d.Kmh);
        }
        Assert.True(touched, "the bus never reached it");
        Assert.True(slowest > slowestKmh, $"the bus slowed to {slowest:0.0} km/h against it (at {d.Position})");
        Assert.True(d.Kmh > 25f, $"the bus goes at {d.Kmh:0.0} km/h 8 s on");
        Assert.True(d.Position.Z - fromZ > 40f, $"the bus went {d.Position.Z - fromZ:0.0} m along it");
        Assert.True(d.Position.X > face, $"the bus went through it to {d.Position}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void A_bus_running_along_the_roads_edge_into_the_start_of_a_rail_is_turned_along_it(float overlap)
    {
        // The bus's right side that far past the rail's face, as a driver hugging the edge would be.
        float x = -4.8f + RailBuilder.Thickness / 2 + BusModel.City.Width / 2 - overlap;
        using var d = new CourseDriver(start: new Vector3(x, 0, 0), extra: RoadsideRail);
        float slowest = float.MaxValue;
        while (d.Position.Z < 120f && d.Time < 60)
        {
            d.Key(Key.W, d.Kmh < 25f);
            d.Host.Step();
            if (d.Position.Z > 30f) slowest = MathF.Min(slowest, d.Kmh);
        }
        Assert.True(d.Position.Z >= 120f, $"the bus stopped at {d.Position}");
        Assert.True(slowest > 8f, $"the rail's end slowed the bus to {slowest:0.0} km/h");
        Assert.True(d.Position.X > -4.8f, $"the bus went outside the rail, to {d.Position}");
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("rail")]
    [InlineData("van")]
    public void A_bus_stopped_nose_on_against_an_obstacle_reverses_away_at_its_normal_speed(string what)
    {
        const float face = -20f;
        using var d = new CourseDriver(headingDegrees: -90f, extra: s =>
        {
            if (what == "rail") RailAt(s, face - RailBuilder.Thickness / 2);
            else if (what == "wall") WallAt(s, face);
            else ObstacleBuilder.Build(s.CreateObject("Level"), new List<ObstacleData>
            {
                new() { Name = "Broken-down van", Center = new[] { face - 3f, 1.3f, 0f }, Size = new[] { 6f, 2.6f, 2.3f } },
            });
        });
        Assert.True(d.Host.StepUntil(() => { d.Key(Key.W, d.Kmh < 20f); return d.Body.IsTouching; }, 30), "the bus never reached it");
        d.Key(Key.W, true);
        d.Host.StepSeconds(2);
        Assert.True(d.Kmh < 1f, $"the bus went on at {d.Kmh:0.0} km/h");
        d.Key(Key.W, false);
        d.Key(Key.S, true);
        d.Host.StepSeconds(6);
        float reverseTop = d.Vehicle.Model.ReverseTopSpeedKmh;
        Assert.True(d.Kmh < -0.95f * reverseTop, $"the bus backs away at {-d.Kmh:0.0} km/h (on open road {reverseTop:0} km/h)");
    }
}
