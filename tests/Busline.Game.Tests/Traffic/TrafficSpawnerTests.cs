using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.Tests.Traffic;

/// <summary>The spawner's density and its recycling of cars out of the camera's sight.</summary>
[Collection("ClassWide")]
public class TrafficSpawnerTests
{
    private static TrafficWorld World(Vector3 player, float cameraYaw, Action<TrafficSpawner> setUp, int pool = 0) =>
        new(light: true, recycling: true, setUp: setUp, pool: pool, extra: s =>
        {
            // A marker for the bus beside the road, and a camera there looking along a heading.
            var p = s.CreateObject("PlayerMarker");
            p.Tag = "Player";
            p.Transform.Position = player;
            var cam = s.CreateObject("Camera");
            cam.Transform.Position = player + new Vector3(0, 4, 0);
            cam.Transform.Rotation = MathUtil.Euler(0, cameraYaw, 0);
            cam.AddComponent<Camera>();
        });

    [Fact]
    public void It_fills_the_lanes_around_the_bus_to_the_density_on_free_spots_away_from_the_bus()
    {
        var player = new Vector3(12, 0, -12);
        using var w = World(player, 0, t =>
        {
            t.CarsPerKilometre = 20;
            t.SpawnRadius = 150;
        }, pool: 30);
        w.Host.Step();
        var t = w.Traffic;
        int expected = (int)MathF.Round(20 * w.Net.RoadLaneLengthWithin(player, 150) / 1000);
        Assert.InRange(expected, 10, 30);
        Assert.Equal(expected, t.ActiveCars.Count);
        foreach (var car in t.ActiveCars)
        {
            float d = Vector3.Distance(car.Transform.Position, player);
            Assert.InRange(d, t.MinSpawnDistance, t.SpawnRadius);
            Assert.Equal("TrafficCar", car.SceneObject.Tag);
            foreach (var other in t.ActiveCars)
                if (other != car && other.Lane == car.Lane)
                    Assert.True(MathF.Abs(other.Along - car.Along) >= t.SpawnSpacing, "two cars put down on top of each other");
        }
    }

    [Fact]
    public void A_far_car_out_of_sight_comes_back_near_the_bus_unseen_while_a_far_car_in_view_drives_on()
    {
        // The bus stands beside the north road, its camera looking north: the south road is behind it.
        var player = new Vector3(10, 0, 60);
        using var w = World(player, 0, t =>
        {
            t.CarsPerKilometre = 0;
            t.SpawnRadius = 90;
            t.DespawnRadius = 100;
        });
        var t = w.Traffic;
        w.Host.Step();
        Assert.Empty(t.ActiveCars);
        var seen = t.SpawnAt(w.Net.Roads[1].LaneFromA!, 180f, 8f);   // north, 127 m ahead of the camera
        var behind = t.SpawnAt(w.Net.Roads[0].LaneFromB!, 100f, 8f); // south, 166 m behind it
        // Two cars are what the density asks for here, so neither is simply taken away.
        t.CarsPerKilometre = 2000f / w.Net.RoadLaneLengthWithin(player, t.SpawnRadius);
        Assert.Equal(2, t.TargetCount(player));

        w.Host.StepSeconds(1.2);
        Assert.True(t.IsInSight(seen.Transform.Position, 3f));
        Assert.True(seen.Odometer > 5f, "the car in view was moved");
        var back = behind.Transform.Position;
        Assert.InRange(Vector3.Distance(back, player), t.MinSpawnDistance, t.SpawnRadius);
        Assert.False(t.IsInSight(back, 4f), $"put down in view at {back}");
        Assert.True(behind.Odometer < 10f, "the far car was not put back");
        Assert.Equal(2, t.ActiveCars.Count);
    }
}
