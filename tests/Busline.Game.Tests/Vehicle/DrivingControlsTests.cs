/*
 * Drives a bus on a test course through simulated mouse and keyboard input and checks what the
 * on-screen controls make of it. The driving tests create a CourseDriver, choose a control type in
 * the static VehicleSettings, move the pointer or hold a key, and step the host. They then compare
 * the overlay's own state with the steering, speed and heading of the vehicle. Input set between
 * steps counts only once the host steps, so assertions come after a step. The last test needs no
 * host: it checks the arithmetic between window pixels and the virtual canvas.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The on-screen controls for each mobile control type, worked with the mouse.</summary>
[Collection("ClassWide")]
public class DrivingControlsTests
{
    private static DrivingControlsOverlay Overlay(CourseDriver d) => d.Host.FindComponent<DrivingControlsOverlay>()!;

    /// <summary>
    /// Leaves the left button down after its one step, so later pointer moves act as drags until
    /// the caller releases it. The position is set before the button so that the press lands on the
    /// target.
    /// </summary>
    private static void Press(CourseDriver d, Vector2 at)
    {
        d.Input.SetMousePosition(at);
        d.Input.SetMouseButton(MouseButton.Left, true);
        d.Host.Step();
    }

    [Theory]
    [InlineData(MobileControlType.TouchButtons)]
    [InlineData(MobileControlType.SteeringWheel)]
    [InlineData(MobileControlType.Tilt)]
    public void The_keyboard_drives_and_steers_under_every_control_type(MobileControlType type)
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = type;
        // Under Tilt the pointer's x steers, and 640 is its neutral point, so the steering below
        // comes from the key alone.
        d.Input.WarpMouse(new Vector2(640, 360));
        d.AccelerateTo(30, 10);
        d.Key(Key.A, true);
        d.Host.StepSeconds(1);
        Assert.Equal(-1f, d.Vehicle.Input.Steer);
        Assert.True(d.Position.X > 0.5f, "steered left, towards +X");
    }

    [Fact]
    public void Touch_buttons_are_the_pedals_and_turn_buttons_held_with_the_mouse()
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = MobileControlType.TouchButtons;
        var o = Overlay(d);
        Assert.True(o.ShowsTurnButtons);
        Assert.False(o.ShowsSteeringWheel);

        Press(d, o.AcceleratorPedal.Center);
        Assert.True(o.AcceleratorHeld);
        d.Host.StepSeconds(4);
        Assert.True(d.Kmh > 10);
        Assert.InRange(o.SpeedKmh, d.Kmh - 1, d.Kmh + 1);

        // The button is still down from the press on the pedal, so sliding to the turn button must
        // move the hold from one to the other.
        d.Input.SetMousePosition(o.RightButton.Center);
        d.Host.Step();
        Assert.True(o.RightHeld && !o.AcceleratorHeld);
        d.Host.StepSeconds(0.6);
        Assert.Equal(1f, d.Vehicle.Input.Steer);

        // Half a second after the release the steering must be back at exactly zero, not merely
        // smaller.
        d.Input.SetMouseButton(MouseButton.Left, false);
        d.Host.StepSeconds(0.5);
        Assert.False(o.RightHeld);
        Assert.Equal(0f, d.Vehicle.Input.Steer);

        Press(d, o.BrakePedal.Center);
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 6));
    }

    [Fact]
    public void The_steering_wheel_turns_by_dragging_and_springs_back_when_let_go()
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = MobileControlType.SteeringWheel;
        var o = Overlay(d);
        Assert.True(o.ShowsSteeringWheel);
        Assert.False(o.ShowsTurnButtons);
        var c = o.WheelCenter;

        // Grab the rim at the top and drag it a quarter turn clockwise, to the right-hand side.
        Press(d, c + new Vector2(0, -100));
        Assert.True(o.WheelGrabbed);
        for (int i = 1; i <= 10; i++)
        {
            // Screen y grows downwards, so -90 degrees is the top of the rim and 0 its right side.
            // Each pass moves 9 degrees: at i = 5 the angle is -45 and the offset about (71, -71).
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / 10;
            d.Input.SetMousePosition(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100);
            d.Host.Step();
        }
        Assert.InRange(o.WheelAngle, 89f, 91f);
        // Steer is read one step after the wheel angle. A quarter turn must arrive as half
        // steering, positive to the right.
        d.Host.Step();
        Assert.InRange(d.Vehicle.Input.Steer, 0.49f, 0.51f);

        d.Key(Key.W, true);
        float heading = MathUtil.Yaw(d.Bus.Transform.Forward);
        d.Host.StepSeconds(3);
        // Yaw falls as the bus turns right. The difference is not wrapped at 180 degrees, so the
        // turn has to stay short of that.
        Assert.True(MathUtil.Yaw(d.Bus.Transform.Forward) - heading < -10, "a clockwise wheel turns the bus right");

        d.Input.SetMouseButton(MouseButton.Left, false);
        d.Host.Step();
        Assert.False(o.WheelGrabbed);
        // One step after the release the wheel is on its way back: it has left 90 degrees but not
        // yet reached 0.
        Assert.True(o.WheelAngle is > 0f and < 90f);
        d.Host.StepSeconds(0.3);
        Assert.Equal(0f, o.WheelAngle);

        // A press outside the wheel does not grab it.
        Press(d, c + new Vector2(400, 0));
        d.Input.SetMousePosition(c + new Vector2(400, 100));
        d.Host.Step();
        Assert.False(o.WheelGrabbed);
        Assert.Equal(0f, o.WheelAngle);
    }

    [Fact]
    public void Tilt_follows_the_pointer_and_keeps_its_value_while_a_pedal_is_held()
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = MobileControlType.Tilt;
        VehicleSettings.OnScreenControls = OnScreenControlsMode.Always; // shown without a press first
        var o = Overlay(d);
        Assert.Equal(0f, o.Tilt);

        // Tilt is the distance from x = 640 divided by 384: here 192 / 384 = 0.5.
        d.Input.SetMousePosition(new Vector2(640 + 0.5f * 384, 300));
        d.Host.Step();
        Assert.InRange(o.Tilt, 0.49f, 0.51f);
        d.Host.Step();
        Assert.InRange(d.Vehicle.Input.Steer, 0.49f, 0.51f);

        // At x = 0 the same sum gives -640 / 384, about -1.67, which must be clamped to -1.
        d.Input.SetMousePosition(new Vector2(0, 300));
        d.Host.Step();
        Assert.Equal(-1f, o.Tilt);

        // A pointer that lands on a pedal, pressed or not, leaves the tilt as it was.
        d.Input.SetMousePosition(o.BrakePedal.Center);
        d.Host.Step();
        Assert.Equal(-1f, o.Tilt);
        Press(d, o.AcceleratorPedal.Center);
        Assert.True(o.AcceleratorHeld);
        Assert.Equal(-1f, o.Tilt);
        float heading = MathUtil.Yaw(d.Bus.Transform.Forward);
        d.Host.StepSeconds(4);
        Assert.True(d.Kmh > 10);
        Assert.True(MathUtil.Yaw(d.Bus.Transform.Forward) - heading > 10, "full left tilt turns the bus left");
    }

    [Fact]
    public void Switching_the_overlay_off_lets_go_of_its_controls()
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = MobileControlType.TouchButtons;
        var o = Overlay(d);
        Press(d, o.AcceleratorPedal.Center);
        d.Host.StepSeconds(2);
        Assert.True(d.Kmh > 3);

        // The mouse button stays down here, so the hold has to end because the object is switched
        // off. It must be gone at once, before another step runs.
        o.SceneObject.SetActive(false);
        Assert.False(o.AcceleratorHeld);
        d.Host.Step(2);
        Assert.Equal(0f, d.Vehicle.Input.Accelerator);
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 40), "coasts to a stop with the pedal gone");
    }

    [Theory]
    [InlineData(1280, 720, 100, 200, 100, 200)]
    [InlineData(2560, 1440, 200, 400, 100, 200)]
    [InlineData(1280, 1024, 640, 152, 640, 0)]    // taller window: bars above and below
    public void Window_pixels_map_to_the_virtual_canvas(int w, int h, float px, float py, float vx, float vy)
    {
        // At 2560 x 1440 the scale is 2, so (200, 400) becomes (100, 200). At 1280 x 1024 the
        // scale is 1 and the spare 304 pixels of height are split in two, so window y 152 is
        // canvas y 0.
        var v = DrivingControlsOverlay.ToVirtual(new Vector2(px, py), w, h);
        Assert.InRange(v.X, vx - 0.01f, vx + 0.01f);
        Assert.InRange(v.Y, vy - 0.01f, vy + 0.01f);
        var back = DrivingControlsOverlay.ToWindow(v, w, h);
        Assert.InRange(Vector2.Distance(back, new Vector2(px, py)), 0f, 0.01f);
    }
}
