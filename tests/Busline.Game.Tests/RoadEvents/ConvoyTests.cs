/*
 * Checks how a convoy of two path-following cars is set going and halted by entries into trigger
 * zones. Content builds the trigger, the cars with their movers off and, when asked, the officers'
 * stop. The trigger switches the movers on only when the static flag pickarmyofficers.check1 is
 * set, and the flag outlives a level change. The first test follows it through three level loads;
 * the second checks that the army drop-off stops the cars through their speed.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.Tests.Passengers;

namespace Busline.Game.Tests.RoadEvents;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because check1 is
/// static and shared by whatever runs in the process.
/// </summary>
[Collection("ClassWide")]
public class ConvoyTests
{
    private static readonly Vector3[] Route = { new(100, 0, 0), new(140, 0, 0), new(140, 0, 40), new(100, 0, 40) };

    private sealed class Convoy
    {
        public convoycode Trigger = null!;
        public BezierMover Car1 = null!, Car2 = null!;
        public pickarmyofficers? Pickup;
        public SceneObject Jeep1 = null!, Jeep2 = null!;
    }

    /// <summary>A convoy trigger with its two cars standing (movers off), and the officers' stop when asked.</summary>
    private static Action<LevelFixture> Content(Convoy c, bool withPickup) => l =>
    {
        var path = PathMoverTests.AddPath(l, "Route", Route);
        // Both cars share one path, the second half a curve parameter ahead of the first, and
        // stand until something enables their movers.
        c.Car1 = PathMoverTests.AddVehicle(l, "Car1", path, 10f, 0f, enabled: false);
        c.Car2 = PathMoverTests.AddVehicle(l, "Car2", path, 10f, 0.5f, enabled: false);
        var trigger = l.AddObject("ConvoyTrigger");
        c.Trigger = trigger.AddComponent<convoycode>();
        c.Trigger.car1 = c.Car1.SceneObject;
        c.Trigger.car2 = c.Car2.SceneObject;
        // The same Convoy is filled again at every load, so a stop left from the previous scene
        // must be cleared before the early return.
        c.Pickup = null;
        if (!withPickup) return;
        c.Pickup = l.AddStop<pickarmyofficers>("Officers", new Vector3(0, 0, 50), "checkpointcamera");
        c.Jeep1 = l.AddObject("Jeep1", active: false);
        c.Jeep2 = l.AddObject("Jeep2", active: false);
        c.Pickup.armyjeep1 = c.Jeep1;
        c.Pickup.armyjeep2 = c.Jeep2;
    };

    private static bool Moving(Convoy c) => c.Car1.Enabled && c.Car2.Enabled;

    [Fact]
    public void The_convoy_moves_only_once_the_officers_are_aboard_and_stays_armed_into_levels_without_their_stop()
    {
        var c = new Convoy();
        using var f = new LevelFixture(Content(c, withPickup: true),
            otherScenes: new() { ["ConvoyOnly"] = Content(c, withPickup: false) });
        f.Step();

        f.Enter(c.Trigger);
        Assert.False(c.Car1.Enabled || c.Car2.Enabled);

        f.Enter(c.Pickup!);
        // Stops one frame short of five seconds after the entry, so the single step that follows
        // pins the boarding to that frame.
        f.StepToAfterEntry(5 - 1.0 / 60);
        Assert.False(pickarmyofficers.check1);
        Assert.False(c.Jeep1.ActiveSelf);
        f.Step();
        Assert.True(pickarmyofficers.check1);
        Assert.False(pickarmyofficers.check);
        Assert.True(c.Jeep1.ActiveSelf && c.Jeep2.ActiveSelf);

        // Only the bus sets it going; then both cars start in the frame of entry.
        var traffic = f.AddObjectInScene("Traffic", "TrafficCar");
        f.Enter(c.Trigger.SceneObject, other: traffic);
        Assert.False(c.Car1.Enabled);
        f.Enter(c.Trigger);
        Assert.True(Moving(c));
        var p = c.Car1.Transform.Position;
        f.Step(10);
        Assert.NotEqual(p, c.Car1.Transform.Position);

        // A later level with a convoy but no officers' stop: armed from the first entry.
        f.Load("ConvoyOnly");
        f.Step();
        // Nothing in this level has set the flag: it is still true from the boarding in the level
        // before.
        Assert.True(pickarmyofficers.check1);
        f.Enter(c.Trigger);
        Assert.True(Moving(c));

        // Back in a level with the officers' stop: it starts unarmed until they board again.
        f.Load();
        f.Step();
        Assert.False(pickarmyofficers.check1);
        f.Enter(c.Trigger);
        Assert.False(c.Car1.Enabled || c.Car2.Enabled);
    }

    [Fact]
    public void The_army_drop_off_halts_both_cars_for_good_whether_or_not_they_were_moving_and_never_shows_or_hides_them()
    {
        var c = new Convoy();
        droparmymans drop = null!;
        using var f = new LevelFixture(l =>
        {
            Content(c, withPickup: false)(l);
            drop = l.AddStop<droparmymans>("ArmyDrop", new Vector3(0, 0, 80), "animcamera");
            drop.armycar1 = c.Car1.SceneObject;
            drop.armycar2 = c.Car2.SceneObject;
            // The two cars cover both cases: Car1 is visible and will be moving, Car2 is hidden
            // with its mover off. The drop-off must zero both speeds and leave both active states
            // as they were.
            c.Car2.SceneObject.SetActive(false);
        });
        f.Step();
        c.Car1.Enabled = true;
        f.Step(20);
        f.Enter(drop);
        Assert.Equal(0f, c.Car1.speed);
        Assert.Equal(0f, c.Car2.speed);
        Assert.True(c.Car1.SceneObject.ActiveSelf);
        Assert.False(c.Car2.SceneObject.ActiveSelf);
        var p = c.Car1.Transform.Position;
        f.StepToAfterEntry(10);
        // At its speed of 10 the car would have covered about 100 units in these ten seconds.
        Assert.True(Vector3.Distance(p, c.Car1.Transform.Position) < 0.1f);

        // Entering the armed convoy trigger again switches on movers already on, to no effect.
        pickarmyofficers.check1 = true;
        f.Enter(c.Trigger);
        Assert.Equal(0f, c.Car1.speed);
    }
}
