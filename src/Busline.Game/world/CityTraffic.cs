using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Engine.Core;

namespace Busline.Game.world;

/// <summary>
/// The traffic of the worlds: a lane network laid on their roads, a traffic light at their junction and a pool of
/// cars kept around the bus. The game calls nothing of it once it is built.
/// </summary>
public static class CityTraffic
{
    /// <summary>Name of the object that holds the traffic (lights and cars) under a world's root.</summary>
    public const string RootName = "Traffic";

    /// <summary>
    /// Traffic on the career city's avenue and cross street. The arm east of the crossing stops its cars well back
    /// from the junction, where the bus swings wide into the cross street.
    /// </summary>
    public static TrafficSpawner Add(SceneObject worldRoot)
    {
        var net = new LaneNetwork();
        var south = net.AddDeadEnd("Avenue south end", new Vector3(0, 0.02f, -76));
        var north = net.AddDeadEnd("Avenue north end", new Vector3(0, 0.02f, 416));
        var west = net.AddDeadEnd("Street west end", new Vector3(-216, 0.03f, 200));
        var east = net.AddDeadEnd("Street east end", new Vector3(216, 0.03f, 200));
        var crossing = net.AddJunction("Crossing", new Vector3(0, 0.03f, 200), 6.5f);
        net.AddRoad(south, crossing, 4f);
        net.AddRoad(crossing, north, 4f);
        net.AddRoad(west, crossing, 4.4f);
        net.AddRoad(crossing, east, 4.4f).StopLineAtA = 16f;
        net.Build();

        var root = worldRoot.CreateChild(RootName);
        TrafficLight.Create(root, crossing, 3.2f);
        var traffic = TrafficSpawner.Create(root, net, 28);
        traffic.CarsPerKilometre = 16f;
        traffic.SpawnRadius = 250f;
        traffic.DespawnRadius = 290f;
        traffic.Seed = 2024;
        return traffic;
    }

    /// <summary>A few cars on the test course: along the straight either side of its junction, and across it.</summary>
    public static TrafficSpawner AddToTestCourse(SceneObject courseRoot, Vector3 junction)
    {
        var net = new LaneNetwork { StopLineGap = 2.5f };
        var south = net.AddDeadEnd("Straight south end", junction + new Vector3(0, 0, -90));
        var north = net.AddDeadEnd("Straight north end", junction + new Vector3(0, 0, 350));
        var west = net.AddDeadEnd("Cross west end", junction + new Vector3(-30, 0, 0));
        var east = net.AddDeadEnd("Cross east end", junction + new Vector3(30, 0, 0));
        var centre = net.AddJunction("Junction", junction, 6f);
        net.AddRoad(south, centre);
        net.AddRoad(centre, north);
        net.AddRoad(west, centre);
        net.AddRoad(centre, east);
        net.Build();

        var root = courseRoot.CreateChild(RootName);
        TrafficLight.Create(root, centre, 3.8f);
        var traffic = TrafficSpawner.Create(root, net, 6);
        traffic.CarsPerKilometre = 30f;
        traffic.Seed = 7;
        return traffic;
    }
}
