using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Physics;
using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// The pedestrian at a zebra crossing (<see cref="sp"/>): the log line for each traffic car that drives over the
/// crossing, and the scream when a car runs into the pedestrian.
/// </summary>
[Collection("ClassWide")]
public class PedestrianCrossingTests
{
    private static int LogLines(TrafficWorld w)
    {
        int n = 0;
        foreach (var line in w.Host.Context.Log.Lines) if (line == sp.LogLine) n++;
        return n;
    }

    [Fact]
    public void Each_traffic_car_driving_over_the_crossing_is_logged_once_and_the_bus_is_not()
    {
        sp pedestrian = null!;
        // A crossing over the south arm; the pedestrian waits at the kerb, clear of the cars' lane.
        using var w = new TrafficWorld(light: false, extra: s => pedestrian = PedestrianCrossing.Add(s.CreateObject("Crossing"), new Vector3(0, 0, -120), 0, 12f));
        var lane = w.Incoming(TrafficWorld.South);
        var first = w.Traffic.SpawnAt(lane, 20f, 10f);
        var second = w.Traffic.SpawnAt(lane, 2f, 10f);
        var bus = w.AddStandIn(new Vector3(TrafficWorld.LaneOffset, 0, -90), 180, new Vector3(0, 0, -8f)); // southbound

        Assert.True(w.Host.StepUntil(() => second.Transform.Position.Z > -110, 20), "the cars never passed the crossing");
        w.Host.StepSeconds(1);
        Assert.Equal(2, LogLines(w));
        Assert.True(bus.Transform.Position.Z < -125, "the bus never crossed");
        Assert.Equal(0, first.HitCount + second.HitCount);
        Assert.False(pedestrian.Scream!.IsPlaying);
        Assert.Equal(AudioChannel.Effects, pedestrian.Scream.Channel);
        Assert.Equal("Scream", pedestrian.Scream.Clip!.Name);
    }

    [Fact]
    public void A_car_running_into_the_pedestrian_starts_the_scream_a_second_knock_restarts_it_and_the_first_stop_cuts_it()
    {
        sp pedestrian = null!;
        using var w = new TrafficWorld(light: false, extra: s => pedestrian = PedestrianCrossing.Add(s.CreateObject("Crossing"), new Vector3(20, 0, 60), 0, 8f));
        var person = pedestrian.SceneObject.Transform.Position;
        // A stand-in car (a kinematic box tagged as traffic) driving at the pedestrian, and the bus, which does not count.
        var car = Box(w, "Car", "TrafficCar", person + new Vector3(0, 0.85f, -8f));
        var scream = pedestrian.Scream!;
        var bus = Box(w, "Bus", "Player", person + new Vector3(4f, 0.85f, 0));
        bus.Velocity = new Vector3(-3f, 0, 0);
        w.Host.StepSeconds(2);
        Assert.False(scream.IsPlaying);
        Assert.Equal(0, scream.PlayCount);

        car.Velocity = new Vector3(0, 0, 4f);
        Assert.True(w.Host.StepUntil(() => scream.IsPlaying, 5), "no scream");
        double first = w.Host.Context.Clock.Time;
        car.Velocity = Vector3.Zero;
        car.Teleport(person + new Vector3(0, 0.85f, -6f), Quaternion.Identity);
        w.Host.StepSeconds(1.8);
        Assert.True(scream.IsPlaying);
        Assert.Equal(1, scream.PlayCount);

        // The second knock, about 2 s after the first: the scream starts again from its beginning.
        car.Velocity = new Vector3(0, 0, 6f);
        Assert.True(w.Host.StepUntil(() => scream.PlayCount == 2, 2), "the second knock did not restart the scream");
        double second = w.Host.Context.Clock.Time;
        Assert.InRange(second - first, 1.8, 2.6);
        Assert.True(scream.Time < 0.1);
        car.Velocity = Vector3.Zero;

        // The first knock's stop comes 3 s after it and cuts the second scream short.
        Assert.True(w.Host.StepUntil(() => !scream.IsPlaying, 3), "the scream never stopped");
        Assert.InRange(w.Host.Context.Clock.Time - first, 2.95, 3.1);
        // Held in place: the pedestrian is still at the kerb.
        Assert.True(Vector2.Distance(new Vector2(person.X, person.Z), new Vector2(pedestrian.Transform.Position.X, pedestrian.Transform.Position.Z)) < 0.05f);
    }

    private static RigidBody Box(TrafficWorld w, string name, string tag, Vector3 at)
    {
        var o = w.Scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.BodyType = BodyType.Kinematic;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.3f, 4.4f);
        w.Host.Step();
        return body;
    }
}
