using Busline.Engine.Core;
using Busline.Engine.Input;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The driver's wishes for this frame, merged from the keys and gamepad buttons bound to the driving actions (by
/// default W/S or the arrows, A/D, space or the gamepad's A for the handbrake), the gamepad's left stick and
/// triggers, and the on-screen controls. Keyboard and
/// gamepad work under every mobile control type. Held keys and on-screen buttons turn the wheel in gradually, quicker
/// at walking pace than at speed, and let it spring back to the centre at once; the stick, the on-screen wheel and
/// tilt steer directly.
/// </summary>
public sealed class VehicleInput
{
    private float _digitalSteer;

    /// <summary>Steering travel per second while a steering key is held at walking pace (full lock in a third of a second).</summary>
    public float SteerRate { get; set; } = 3f;

    /// <summary>Steering travel per second while a steering key is held at <see cref="FastSteerSpeed"/> and above.</summary>
    public float FastSteerRate { get; set; } = 1.2f;

    /// <summary>Speed in m/s (60 km/h) from which held keys turn the wheel at <see cref="FastSteerRate"/>.</summary>
    public float FastSteerSpeed { get; set; } = 16.7f;

    /// <summary>Steering travel per second back towards the centre when no key is held (from full lock in a sixth of a second).</summary>
    public float SteerReturnRate { get; set; } = 6f;

    /// <summary>The keys or on-screen buttons steer this frame (not the stick, the on-screen wheel or tilt).</summary>
    public bool SteeredByKeys { get; private set; }

    /// <summary>A steering key or button is held this frame.</summary>
    public bool SteerKeyHeld { get; private set; }

    /// <summary>Accelerator, 0 to 1.</summary>
    public float Accelerator { get; private set; }

    /// <summary>Brake pedal, 0 to 1: brakes while rolling forwards, reverses from a stand.</summary>
    public float Brake { get; private set; }

    /// <summary>Steering, -1 (full left) to +1 (full right).</summary>
    public float Steer { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>Reads this frame's input; <paramref name="speed"/> is the bus's speed in m/s.</summary>
    public void Update(InputState input, DrivingControlsOverlay? overlay, float dt, float speed = 0f)
    {
        bool overlayOn = overlay != null && overlay.IsActiveAndEnabled;

        float accel = input.IsDown(InputAction.Accelerate) ? 1f : 0f;
        float brake = input.IsDown(InputAction.Brake) ? 1f : 0f;
        accel = MathF.Max(accel, input.GetAxis(GamepadAxis.RightTrigger));
        brake = MathF.Max(brake, input.GetAxis(GamepadAxis.LeftTrigger));
        bool handbrake = input.IsDown(InputAction.Handbrake);

        bool left = input.IsDown(InputAction.SteerLeft);
        bool right = input.IsDown(InputAction.SteerRight);
        float analog = input.GetAxis(GamepadAxis.LeftX);

        if (overlayOn)
        {
            if (overlay!.AcceleratorHeld) accel = 1f;
            if (overlay.BrakeHeld) brake = 1f;
            handbrake |= overlay.HandbrakeHeld;
            left |= overlay.LeftHeld;
            right |= overlay.RightHeld;
            float o = overlay.AnalogSteer;
            if (MathF.Abs(o) > MathF.Abs(analog)) analog = o;
        }

        // Held buttons steer in gradually (more gently the faster the bus goes) and come back to the centre quickly.
        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (target != 0)
        {
            float inRate = MathUtil.Lerp(SteerRate, FastSteerRate, MathUtil.Clamp01(MathF.Abs(speed) / FastSteerSpeed));
            // Turning the other way first passes the centre at the quicker return rate.
            float rate = MathF.Sign(_digitalSteer) == -MathF.Sign(target) ? SteerReturnRate + inRate : inRate;
            _digitalSteer = MathUtil.MoveTowards(_digitalSteer, target, rate * dt);
        }
        else
        {
            _digitalSteer = MathUtil.MoveTowards(_digitalSteer, 0f, SteerReturnRate * dt);
        }

        float steer = _digitalSteer;
        SteeredByKeys = true;
        if (MathF.Abs(analog) > MathF.Abs(steer))
        {
            steer = analog;
            SteeredByKeys = false;
        }
        SteerKeyHeld = target != 0;

        Accelerator = Math.Clamp(accel, 0f, 1f);
        Brake = Math.Clamp(brake, 0f, 1f);
        Steer = Math.Clamp(steer, -1f, 1f);
        Handbrake = handbrake;
    }

    /// <summary>Lets go of everything (the bus is frozen or handed to a cutscene).</summary>
    public void Clear()
    {
        _digitalSteer = 0;
        Accelerator = 0;
        Brake = 0;
        Steer = 0;
        Handbrake = false;
        SteeredByKeys = false;
        SteerKeyHeld = false;
    }
}
