/*
 * Checks two trigger-like pieces of a level: the toll gate and the start point that places the
 * bus. The toll test reads the cash from the preference store, which keeps it across a restart,
 * while the toll's own check flag starts afresh with each load. The start point does its work when
 * its level root is switched on, so that test gets the bus moving first and then activates the
 * root.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.Tests.Passengers;

namespace Busline.Game.Tests.RoadEvents;

[Collection("ClassWide")]
public class TollTests
{
    [Fact]
    public void The_toll_takes_100_once_per_level_run_below_zero_if_need_be_and_the_sign_swings_at_every_passage()
    {
        tooltax toll = null!;
        Animator sign = null!;
        using var f = new LevelFixture(l =>
        {
            toll = l.AddObject("Toll").AddComponent<tooltax>();
            var stopsign = l.AddObject("StopSign");
            stopsign.CreateChild("Arm");
            sign = stopsign.AddComponent<Animator>();
            toll.stopsign = stopsign;
        });
        var store = f.Host.Context.Store;
        // Less than the toll on purpose: 60 - 100 must give -40, with no stop at zero and no
        // refusal.
        store.SetInt(PrefKeys.Cash, 60);
        f.Step();

        f.Enter(toll);
        Assert.Equal(-40, store.GetInt(PrefKeys.Cash));
        Assert.True(toll.check);
        Assert.Equal(AnimationStates.BarrierSwing, sign.CurrentState);

        // Stopping the animation clears the current state, so a swing seen after the next entry
        // can only come from that entry.
        sign.Stop();
        f.Enter(toll);
        Assert.Equal(-40, store.GetInt(PrefKeys.Cash));
        Assert.Equal(AnimationStates.BarrierSwing, sign.CurrentState);

        var car = f.AddObjectInScene("Traffic", "TrafficCar");
        sign.Stop();
        f.Enter(toll.SceneObject, other: car);
        Assert.Null(sign.CurrentState);

        // A restart is a new level run: charged again.
        f.Load();
        f.Step();
        // The new run's flag is clear while the cash is still -40, so the second charge brings it
        // to -140.
        Assert.False(toll.check);
        f.Enter(toll);
        Assert.Equal(-140, store.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void The_start_point_puts_the_bus_on_itself_when_its_level_is_switched_on_and_hides_the_opening_shots()
    {
        SceneObject root = null!, up = null!, down = null!, full = null!;
        spawnbushere spawn = null!;
        var at = new Vector3(12, 1, -30);
        var facing = MathUtil.Euler(0, 135, 0);
        using var f = new LevelFixture(l =>
        {
            up = l.AddObject("UP");
            down = l.AddObject("down");
            full = l.AddObject("full");
            // The start point hangs below an inactive root, so it does nothing until the test
            // switches the root on.
            root = l.AddObject("LevelRoot", active: false);
            var point = root.CreateChild("Start");
            point.Transform.Position = at;
            point.Transform.Rotation = facing;
            spawn = point.AddComponent<spawnbushere>();
            spawn.UP = up;
            spawn.down = down;
            spawn.full = full;
        });
        f.Step();
        // The speed carries the bus off the start point and must survive the placing: at 3 units a
        // second, the frame that places it also moves it 0.05 units on.
        f.BusBody.Velocity = new Vector3(3, 0, 0);
        f.Step();
        Assert.NotEqual(at, f.Bus.Transform.Position);

        root.SetActive(true);
        f.Step();
        // The test never assigns BUS; the start point has found the bus itself.
        Assert.Same(f.Bus, spawn.BUS);
        Assert.False(up.ActiveSelf || down.ActiveSelf || full.ActiveSelf);
        // Placed, and in the same frame's physics step it drove on at the speed it had.
        Assert.Equal(at.X + 3f / 60, f.Bus.Transform.Position.X, 2);
        Assert.True(MathUtil.Angle(facing, f.Bus.Transform.Rotation) < 0.01f);
        Assert.True(f.BusBody.Velocity.X > 2.9f);
    }
}
