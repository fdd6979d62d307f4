/*
 * Checks that player input moves the bus only while the DrivingControls object is active. One test
 * switches that object by hand on the course, the other plays a level whose opening shot keeps it
 * off for a while. Both hold the input the whole time, so the bus has to start without a fresh
 * press once the controls return.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Game.foundations;

namespace Busline.Game.Tests.Vehicle;

/// <summary>While the driving controls are switched off, neither the keys nor the gamepad drive the bus.</summary>
[Collection("ClassWide")]
public class DrivingControlsOffTests
{
    [Fact]
    public void Keys_and_pad_do_nothing_while_the_controls_are_off_and_drive_again_once_they_are_back()
    {
        using var d = new CourseDriver();
        var controls = d.Host.Get("DrivingControls");
        controls.SetActive(false);
        var start = d.Position;
        d.Key(Key.W, true);
        d.Key(Key.D, true);
        d.Input.SetGamepadConnected(true);
        d.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        d.Input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        d.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(start, d.Position) < 0.3f, $"the bus moved to {d.Position}");
        // Standing still is not enough, as the bus could be slow to start. The vehicle's own input
        // must read zero too.
        Assert.Equal(0f, d.Vehicle.Input.Accelerator);
        Assert.Equal(0f, d.Vehicle.Input.Steer);

        controls.SetActive(true);
        d.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(start, d.Position) > 3f, "the bus did not drive once the controls were back");
    }

    [Fact]
    public void Holding_the_accelerator_through_the_hill_drive_opening_shot_leaves_the_bus_where_it_stands()
    {
        using var host = PlayedLevel.Start(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1);
        var bus = host.FindWithTag("Player")!;
        host.StepSeconds(1);
        var start = bus.Transform.Position;
        host.Context.Input.SetKey(Key.W, true);
        host.StepSeconds(5);
        // Guards the next check: if the shot were already over, a still bus would prove nothing.
        Assert.False(host.Get("DrivingControls").ActiveSelf, "the opening shot should still be on");
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"the bus moved {Vector3.Distance(start, bus.Transform.Position):F1} m during the opening shot");

        Assert.True(host.StepUntil(() => host.Get("DrivingControls").ActiveSelf, 10), "the driving controls never came up");
        // W has been down since before the shot ended, so these three seconds need no new key
        // press.
        host.StepSeconds(3);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 3f, "the bus did not drive after the opening shot");
    }
}
