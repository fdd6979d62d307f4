/*
 * Drives a bus through simulated keys, stick and triggers and checks the speed, position, heading
 * and wheel state that result. A test builds its own CourseDriver, sets inputs, steps the host and
 * then reads the bus, so nothing carries over from one test to the next. Inputs stay held until
 * they are changed, and AccelerateTo leaves the accelerator down, so a test has to let a key go
 * before a phase that must run without it.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Vehicle;

/// <summary>Freezing, reverse, handbrake and the keyboard and gamepad controls of the bus.</summary>
[Collection("ClassWide")]
public class BusControlTests
{
    /// <summary>
    /// Falls when the bus turns clockwise seen from above. The tests subtract two headings without
    /// wrapping, so a manoeuvre must stay clear of the direction where the yaw jumps by a full
    /// turn.
    /// </summary>
    private static float Heading(CourseDriver d) => MathUtil.Yaw(d.Bus.Transform.Forward);

    [Fact]
    public void Freezing_stops_the_bus_dead_with_the_throttle_held_and_releasing_lets_it_drive_on()
    {
        using var d = new CourseDriver();
        d.AccelerateTo(40);
        d.Body.FreezeAll();
        d.Host.Step();
        var held = d.Position;
        var heldRot = d.Bus.Transform.Rotation;
        // One step after freezing the speed must be exactly zero, so a bus that merely brakes hard
        // fails here.
        Assert.Equal(0f, d.Vehicle.ForwardSpeed);
        d.Host.StepSeconds(2);
        // Compared without tolerance: the accelerator is still down, and even a tiny creep over
        // the two seconds would fail.
        Assert.Equal(held, d.Position);
        Assert.Equal(heldRot, d.Bus.Transform.Rotation);
        Assert.Equal(Vector3.Zero, d.Body.Velocity);

        d.Body.Release();
        Assert.Equal(FrozenAxes.None, d.Body.Constraints);
        d.Host.StepSeconds(4);
        Assert.True(d.Kmh > 10, $"drives again after release ({d.Kmh:F1} km/h)");
        Assert.True(d.Position.Z > held.Z + 5);
    }

    [Fact]
    public void Holding_the_brake_from_a_stand_reverses_at_a_walking_pace()
    {
        using var d = new CourseDriver();
        d.Key(Key.S, true);
        d.Host.StepSeconds(10);
        Assert.True(d.Position.Z < -10, $"backed up to z = {d.Position.Z:F1}");
        // Kmh is signed and negative in reverse, so this band checks direction and pace together.
        Assert.InRange(d.Kmh, -19f, -15f);
        // The accelerator brakes a reversing bus before it drives forwards.
        d.Key(Key.S, false);
        d.Key(Key.W, true);
        d.Host.StepSeconds(1);
        Assert.True(d.Kmh > -10);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_slows_the_bus_hard()
    {
        using var d = new CourseDriver();
        d.AccelerateTo(40);
        d.Key(Key.W, false);
        d.Key(Key.Space, true);
        d.Host.Step();
        // Sampled one step after the handbrake goes on, so the lock is already at work. The equal
        // angle a second later, while the bus still moves, proves that the wheel slides instead of
        // rolling.
        float spinBefore = d.Vehicle.Wheels[2].SpinAngle;
        d.Host.StepSeconds(1);
        Assert.Equal(spinBefore, d.Vehicle.Wheels[2].SpinAngle);
        Assert.True(d.Kmh < 30, $"still {d.Kmh:F1} km/h after a second of handbrake");
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 5));
    }

    [Fact]
    public void Keyboard_steering_ramps_in_returns_to_centre_and_turns_the_way_it_is_steered()
    {
        using var d = new CourseDriver();
        d.AccelerateTo(25);
        float heading = Heading(d);
        d.Key(Key.D, true);
        d.Host.Step();
        // A single step gives just a fraction of full lock, yet half a second later the value is
        // exactly 1, so the ramp must end at its limit without overshooting.
        Assert.InRange(d.Vehicle.Input.Steer, 0.01f, 0.1f);
        d.Host.StepSeconds(0.5);
        Assert.Equal(1f, d.Vehicle.Input.Steer);
        d.Host.StepSeconds(1.5);
        float right = Heading(d) - heading;
        Assert.True(right < -10, $"D turns clockwise seen from above (towards -X): {right:F1} degrees");

        d.Key(Key.D, false);
        d.Host.Step();
        Assert.InRange(d.Vehicle.Input.Steer, 0.8f, 0.99f);
        d.Host.StepSeconds(0.4);
        Assert.Equal(0f, d.Vehicle.Input.Steer);

        heading = Heading(d);
        d.Key(Key.Left, true);
        d.Host.StepSeconds(2);
        Assert.True(Heading(d) - heading > 10, "the left arrow turns anticlockwise");
        Assert.True(d.Vehicle.Uprightness > 0.99f);
    }

    [Fact]
    public void Steering_lock_shrinks_with_speed()
    {
        using var d = new CourseDriver();
        d.Key(Key.D, true);
        // A second is enough for the steering to ramp fully in. D then stays held up to 70 km/h,
        // so both angles come from the same full input and differ by speed alone.
        d.Host.StepSeconds(1);
        float atRest = d.Vehicle.SteerAngleDegrees;
        d.AccelerateTo(70);
        float fast = d.Vehicle.SteerAngleDegrees;
        Assert.InRange(atRest, 35f, 40f);
        Assert.InRange(fast, 0.5f, 6f);
        Assert.True(d.Vehicle.Uprightness > 0.98f);
    }

    [Fact]
    public void The_gamepad_stick_has_a_dead_zone_and_the_triggers_drive_and_brake()
    {
        using var d = new CourseDriver();
        d.Input.SetGamepadConnected(true);
        d.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        d.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        d.Host.StepSeconds(5);
        // A deflection of 0.1 must give exactly zero steering; the sideways drift below confirms
        // that none of it reaches the wheels in five seconds.
        Assert.Equal(0f, d.Vehicle.Input.Steer);
        Assert.True(d.Kmh > 15);
        Assert.True(MathF.Abs(d.Position.X) < 0.05f);

        d.Input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        d.Host.Step();
        // Unlike a key, the stick is not ramped: full deflection arrives within one step.
        Assert.Equal(-1f, d.Vehicle.Input.Steer);
        d.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        d.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        d.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 5));
    }
}
