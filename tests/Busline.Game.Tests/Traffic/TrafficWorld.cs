using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// A flat square of ground with two straight roads crossing at the origin, each ending 200 m out in a dead end:
/// arm 0 of the crossing is south (-Z), 1 north, 2 west (-X), 3 east. Lanes are 3.5 m from the centre lines.
/// The spawner places no cars by itself unless asked to; tests put cars and a bus where they need them.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    public const float LaneOffset = 3.5f;
    public const float Arm = 200f;
    public const int South = 0, North = 1, West = 2, East = 3;

    public readonly HeadlessHost Host;
    public readonly LaneNetwork Net = new();
    public readonly Junction Crossing;
    public TrafficSpawner Traffic = null!;
    public TrafficLight? Light;

    public TrafficWorld(bool light = true, bool recycling = false, Action<TrafficSpawner>? setUp = null, Action<Scene>? extra = null, int pool = 0)
    {
        var s = Net.AddDeadEnd("south", new Vector3(0, 0, -Arm));
        var n = Net.AddDeadEnd("north", new Vector3(0, 0, Arm));
        var w = Net.AddDeadEnd("west", new Vector3(-Arm, 0, 0));
        var e = Net.AddDeadEnd("east", new Vector3(Arm, 0, 0));
        Crossing = Net.AddJunction("crossing", Vector3.Zero, 6f);
        Net.AddRoad(s, Crossing, LaneOffset);
        Net.AddRoad(Crossing, n, LaneOffset);
        Net.AddRoad(w, Crossing, LaneOffset);
        Net.AddRoad(Crossing, e, LaneOffset);
        Net.Build();

        Host = new HeadlessHost();
        Host.Register("traffic", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2 * Arm + 100, 1, 2 * Arm + 100);
            var root = scene.CreateObject("World");
            if (light) Light = TrafficLight.Create(root, Crossing);
            Traffic = TrafficSpawner.Create(root, Net, pool);
            Traffic.Recycling = recycling;
            setUp?.Invoke(Traffic);
            extra?.Invoke(scene);
        });
        Host.LoadScene("traffic");
    }

    public Scene Scene => Host.Scene;

    /// <summary>The lane arriving at the crossing by an arm.</summary>
    public Lane Incoming(int arm) => Crossing.Arms[arm].Incoming;

    /// <summary>Distance along the arriving lane of an arm of the point a distance before its stop line.</summary>
    public float BeforeStopLine(int arm, float metres) => Incoming(arm).Length - metres;

    /// <summary>How far the car's front is short of its arm's stop line (negative once over it).</summary>
    public static float FrontToStopLine(TrafficCar car, JunctionArm arm)
    {
        var line = arm.StopPoint;
        var dir = arm.Incoming.EndDirection;
        var front = car.Transform.Position + car.Transform.Forward * car.HalfLength;
        return Vector3.Dot(line - front, dir);
    }

    /// <summary>A real bus standing at a point, heading along a yaw (degrees, 0 along +Z).</summary>
    public BusVehicle AddBus(Vector3 position, float headingDegrees = 0)
    {
        var bus = BusFactory.CreateBus(Scene, 1, position, headingDegrees, walkerPoints: false);
        return bus.GetComponent<BusVehicle>()!;
    }

    /// <summary>
    /// A stand-in for the bus: a kinematic box tagged "Player" (as big as a bus) that moves at a set velocity.
    /// </summary>
    public RigidBody AddStandIn(Vector3 position, float headingDegrees, Vector3 velocity)
    {
        var o = Scene.CreateObject("StandIn");
        o.Tag = "Player";
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.Euler(0, headingDegrees, 0);
        var body = o.AddComponent<RigidBody>();
        body.BodyType = BodyType.Kinematic;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3f, 12f);
        box.Center = new Vector3(0, 1.9f, 0);
        Host.Step();
        body.Velocity = velocity;
        return body;
    }

    public void Dispose() => Host.Dispose();
}
