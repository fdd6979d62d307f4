/*
 * Pins down when a trigger volume reports an entry, to whom and under which name. The tests place
 * a trigger with an EntryRecorder, bring a body into it by setting its position, giving it a
 * velocity or letting it fall, and then read the recorded names. Exact lists are compared, so a
 * missing entry and a doubled one both fail. Sweep drives the kinematic cases, stepping the host
 * after each small move so that the world sees the car at every position on the way.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

[Collection("ClassWide")]
public class TriggerEntryTests
{
    /// <summary>Moves a kinematic car along x from -10 to +10 and back, 0.25 m a frame.</summary>
    private static void Sweep(Busline.Engine.Hosting.HeadlessHost host, SceneObject car, float from, float to)
    {
        // One call goes one way, with the sign taken from the two ends. A step of 0.25 is exact in
        // binary, so x lands on the end value and the last position is included: -10 to 10 takes
        // 81 frames.
        float step = from < to ? 0.25f : -0.25f;
        for (float x = from; step > 0 ? x <= to : x >= to; x += step)
        {
            car.Transform.Position = new Vector3(x, 1, 0);
            host.Step();
        }
    }

    [Fact]
    public void Entry_is_reported_once_per_entry_to_both_objects_and_again_after_coming_back()
    {
        SceneObject car = null!, zone = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            // The zone covers x from -2 to 2 and the car reaches 1 m either side of its centre, so
            // they overlap while the car's x is between -3 and 3.
            zone = PhysicsTestScene.Trigger(s, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            zone.AddComponent<EntryRecorder>();
            car = PhysicsTestScene.Box(s, "car", new Vector3(-10, 1, 0), new Vector3(2, 1, 4), BodyType.Kinematic);
            car.Tag = "TrafficCar";
            car.AddComponent<EntryRecorder>();
        });
        host.Step();
        var zoneLog = zone.GetComponent<EntryRecorder>()!;
        var carLog = car.GetComponent<EntryRecorder>()!;

        Sweep(host, car, -10, 10);
        Assert.Equal(new[] { "car" }, zoneLog.Triggers);
        Assert.Equal(new[] { "zone" }, carLog.Triggers);

        // Standing inside for a long time (it falls asleep) is still one entry.
        car.Transform.Position = new Vector3(0, 1, 0);
        // The car was outside at x = 10 and is now set down in the middle, which makes the second
        // entry.
        host.Step(180);
        Assert.Equal(2, zoneLog.Triggers.Count);

        // This sweep starts inside and only leaves, so it adds nothing. The one after it crosses
        // the zone again and brings the third entry.
        Sweep(host, car, 0, 10);
        Sweep(host, car, 10, -10);
        Assert.Equal(3, zoneLog.Triggers.Count);
        Assert.Empty(zoneLog.Collisions);
    }

    [Fact]
    public void The_other_object_is_the_one_that_owns_the_entering_collider()
    {
        SceneObject bus = null!, zone = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            zone = PhysicsTestScene.Trigger(s, "stop", new Vector3(0, 1, 20), new Vector3(6, 3, 6));
            zone.AddComponent<EntryRecorder>();
            bus = s.CreateObject("bus");
            bus.Tag = "Player";
            bus.Transform.Position = new Vector3(0, 0.6f, 0);
            var rb = bus.AddComponent<RigidBody>();
            rb.Mass = 1000;
            rb.Friction = 0.05f;
            var body = bus.CreateChild("busbody", Vector3.Zero);
            // The collider sits on a child while the RigidBody is on the bus, so the two
            // candidates for the reported name differ.
            body.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        });
        host.Step();
        var rbody = bus.GetComponent<RigidBody>()!;
        rbody.Velocity = new Vector3(0, 0, 10);
        // 150 steps are 2.5 s, enough for up to 25 m at 10 m/s. The stop begins at z = 17 and the
        // collider reaches 2 m ahead, so it enters once the bus passes z = 15.
        host.Step(150);
        var log = zone.GetComponent<EntryRecorder>()!;
        Assert.Equal(new[] { "busbody" }, log.Triggers);
        Assert.True(bus.Transform.Position.Z > 15, "the dynamic body slid into the stop and wrote its pose back");
    }

    /// <summary>
    /// Either side of the pair can be off, and either by its collider alone or by its whole object.
    /// </summary>
    public enum SwitchedOff { TriggerCollider, TriggerObject, EnteringCollider, EnteringObject }

    [Theory]
    [InlineData(SwitchedOff.TriggerCollider)]
    [InlineData(SwitchedOff.TriggerObject)]
    [InlineData(SwitchedOff.EnteringCollider)]
    [InlineData(SwitchedOff.EnteringObject)]
    public void A_switched_off_collider_reports_nothing_and_reports_again_once_switched_on_inside(SwitchedOff what)
    {
        SceneObject car = null!, zone = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            zone = PhysicsTestScene.Trigger(s, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            zone.AddComponent<EntryRecorder>();
            car = PhysicsTestScene.Box(s, "car", new Vector3(-10, 1, 0), new Vector3(2, 1, 4), BodyType.Kinematic);
        });
        host.Step();
        void Set(bool on)
        {
            switch (what)
            {
                case SwitchedOff.TriggerCollider: zone.GetComponent<BoxCollider>()!.Enabled = on; break;
                case SwitchedOff.TriggerObject: zone.SetActive(on); break;
                case SwitchedOff.EnteringCollider: car.GetComponent<BoxCollider>()!.Enabled = on; break;
                case SwitchedOff.EnteringObject: car.SetActive(on); break;
            }
        }
        var log = zone.GetComponent<EntryRecorder>()!;
        Set(false);
        // The sweep ends at x = 0, so the car is left standing in the middle of the zone with one
        // side switched off.
        Sweep(host, car, -10, 0);
        host.Step(10);
        Assert.Empty(log.Triggers);

        Set(true);
        // Nothing moves after the switch, so the entry has to come from the overlap that already
        // exists.
        host.Step(2);
        Assert.Equal(new[] { "car" }, log.Triggers);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_it_passes_through()
    {
        SceneObject crate = null!, zone = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            zone = PhysicsTestScene.Trigger(s, "zone", new Vector3(0, 4, 0), new Vector3(3, 1, 3));
            zone.AddComponent<EntryRecorder>();
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 8, 0), Vector3.One, BodyType.Dynamic);
        });
        // Three seconds is ample for the fall from 8 through the zone between 3.5 and 4.5. The
        // crate comes to rest on the ground with its centre half its height up, at 0.5.
        host.Step(180);
        Assert.Equal(new[] { "crate" }, zone.GetComponent<EntryRecorder>()!.Triggers);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Fixed_geometry_never_enters_a_fixed_trigger()
    {
        SceneObject zone = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            zone = PhysicsTestScene.Trigger(s, "zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4));
            zone.AddComponent<EntryRecorder>();
            // Both this wall and the ground overlap the zone, but neither has a RigidBody, so no
            // entry may be logged.
            PhysicsTestScene.Box(s, "wall", new Vector3(1, 1, 0), Vector3.One);
        });
        host.Step(30);
        Assert.Empty(zone.GetComponent<EntryRecorder>()!.Triggers);
    }
}
