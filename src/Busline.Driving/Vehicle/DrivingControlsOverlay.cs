using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Timing;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The on-screen driving controls and speedometer, as plain data that <see cref="DrivingControlsView"/> draws:
/// which controls the chosen mobile control type shows, where they sit (virtual 1280x720 UI coordinates, y down),
/// and what the pointer is doing with them. Touch buttons: pedals and left/right buttons held with the mouse.
/// Steering wheel: an on-screen wheel turned by dragging, which springs back when let go. Tilt: the pointer's
/// horizontal position. Switching the overlay's object off lets go of every control. Whether the controls are shown
/// follows <see cref="VehicleSettings.OnScreenControls"/>: hidden controls take no pointer input, while the keys and
/// pad drive on (the overlay's object stays on).
/// </summary>
public sealed class DrivingControlsOverlay : Component
{
    public const float VirtualWidth = 1280f;
    public const float VirtualHeight = 720f;

    private float _lastPointerAngle;
    private bool _pointerMoved;

    // Under "auto", class-wide: a mouse player keeps the controls from one level to the next, a key player keeps them away.
    private static bool _autoShown;
    private static float _keysDrivenFor;

    /// <summary>Under "auto", how long the keys or pad drive (with the pointer idle) before the controls hide, in seconds.</summary>
    public const float KeysTakeOverSeconds = 3f;

    // ---- layout (virtual UI coordinates) ----

    public OverlayRect LeftButton { get; set; } = new(40, 540, 140, 140);
    public OverlayRect RightButton { get; set; } = new(210, 540, 140, 140);
    public OverlayRect BrakePedal { get; set; } = new(950, 530, 120, 160);
    public OverlayRect AcceleratorPedal { get; set; } = new(1100, 480, 140, 210);
    public OverlayRect HandbrakeButton { get; set; } = new(950, 420, 120, 90);
    public OverlayRect Speedometer { get; set; } = new(555, 540, 170, 170);

    /// <summary>Where tilt steering shows how far it is tilted (in place of the turn buttons or the wheel).</summary>
    public OverlayRect TiltIndicator { get; set; } = new(40, 560, 310, 130);
    public Vector2 WheelCenter { get; set; } = new(200, 560);
    public float WheelRadius { get; set; } = 140f;

    /// <summary>How far the on-screen wheel turns each way, in degrees.</summary>
    public float MaxWheelDegrees { get; set; } = 180f;

    /// <summary>How fast the let-go wheel springs back, in degrees per second.</summary>
    public float WheelReturnSpeed { get; set; } = 540f;

    /// <summary>Pointer distance from the screen's middle (share of half the width) that gives full tilt.</summary>
    public float TiltFullLock { get; set; } = 0.6f;

    public float SpeedometerMaxKmh { get; set; } = 120f;

    // ---- what is shown ----

    public MobileControlType ControlType => VehicleSettings.MobileControlType;

    public bool ShowsTurnButtons => ControlType == MobileControlType.TouchButtons;

    public bool ShowsSteeringWheel => ControlType == MobileControlType.SteeringWheel;

    public bool ShowsTiltIndicator => ControlType == MobileControlType.Tilt;

    /// <summary>
    /// The pedals and steering controls are drawn and take the pointer: always, never, or under "auto" from a press
    /// on the game area (not on a button, not while paused) until the keys or pad have driven for
    /// <see cref="KeysTakeOverSeconds"/> with the pointer let go.
    /// </summary>
    public bool ControlsShown => VehicleSettings.OnScreenControls switch
    {
        OnScreenControlsMode.Always => true,
        OnScreenControlsMode.Never => false,
        _ => _autoShown,
    };

    /// <summary>The speed as the speedometer prints it: whole km/h.</summary>
    public int SpeedKmhShown => (int)MathF.Round(MathF.Max(0f, SpeedKmh));

    // ---- state ----

    public bool AcceleratorHeld { get; private set; }
    public bool BrakeHeld { get; private set; }
    public bool HandbrakeHeld { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool RightHeld { get; private set; }

    /// <summary>True while the pointer drags the on-screen wheel.</summary>
    public bool WheelGrabbed { get; private set; }

    /// <summary>Turn of the on-screen wheel in degrees, clockwise positive.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>Tilt steering, -1 (left) to +1 (right).</summary>
    public float Tilt { get; private set; }

    /// <summary>The pointer in virtual UI coordinates.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Speed shown by the speedometer; the bus that reads this overlay writes it.</summary>
    public float SpeedKmh { get; set; }

    /// <summary>Needle angle of the speedometer: -120° at rest to +120° at its top speed.</summary>
    public float SpeedometerNeedleDegrees => -120f + 240f * Math.Clamp(SpeedKmh / SpeedometerMaxKmh, 0f, 1f);

    /// <summary>Direct steering from the wheel or tilt, -1 to +1 (0 for touch buttons).</summary>
    public float AnalogSteer => ControlType switch
    {
        MobileControlType.SteeringWheel => WheelAngle / MaxWheelDegrees,
        MobileControlType.Tilt => Tilt,
        _ => 0f,
    };

    /// <summary>Maps window pixels to virtual UI coordinates (the canvas is scaled uniformly and centred).</summary>
    public static Vector2 ToVirtual(Vector2 windowPixels, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return windowPixels;
        float scale = MathF.Min(screenWidth / VirtualWidth, screenHeight / VirtualHeight);
        var offset = new Vector2((screenWidth - VirtualWidth * scale) / 2, (screenHeight - VirtualHeight * scale) / 2);
        return (windowPixels - offset) / scale;
    }

    /// <summary>Maps virtual UI coordinates to window pixels.</summary>
    public static Vector2 ToWindow(Vector2 virtualPoint, int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(screenWidth / VirtualWidth, screenHeight / VirtualHeight);
        var offset = new Vector2((screenWidth - VirtualWidth * scale) / 2, (screenHeight - VirtualHeight * scale) / 2);
        return virtualPoint * scale + offset;
    }

    protected override void Update()
    {
        var input = Context.Input;
        float dt = Clock.DeltaTime;
        var p = ToVirtual(input.MousePosition, Context.ScreenWidth, Context.ScreenHeight);
        Pointer = p;
        bool down = input.IsMouseDown(MouseButton.Left);
        FollowAuto(input, down, dt);
        if (!ControlsShown)
        {
            LetGo();
            return;
        }
        if (down || input.MouseDelta.LengthSquared() > 0) _pointerMoved = true;
        var type = ControlType;

        AcceleratorHeld = down && AcceleratorPedal.Contains(p);
        BrakeHeld = down && BrakePedal.Contains(p);
        HandbrakeHeld = down && HandbrakeButton.Contains(p);
        LeftHeld = down && type == MobileControlType.TouchButtons && LeftButton.Contains(p);
        RightHeld = down && type == MobileControlType.TouchButtons && RightButton.Contains(p);

        if (type == MobileControlType.SteeringWheel)
        {
            var fromCenter = p - WheelCenter;
            if (down && !WheelGrabbed && input.WasMousePressed(MouseButton.Left) && fromCenter.Length() <= WheelRadius)
            {
                WheelGrabbed = true;
                _lastPointerAngle = PointerAngle(fromCenter);
            }
            if (!down) WheelGrabbed = false;
            if (WheelGrabbed)
            {
                // Screen y points down, so a clockwise drag raises the angle.
                if (fromCenter.LengthSquared() > 25f)
                {
                    float a = PointerAngle(fromCenter);
                    float delta = a - _lastPointerAngle;
                    if (delta > 180f) delta -= 360f;
                    if (delta < -180f) delta += 360f;
                    WheelAngle = Math.Clamp(WheelAngle + delta, -MaxWheelDegrees, MaxWheelDegrees);
                    _lastPointerAngle = a;
                }
            }
            else
            {
                WheelAngle = MathUtil.MoveTowards(WheelAngle, 0f, WheelReturnSpeed * dt);
            }
        }
        else
        {
            WheelGrabbed = false;
            WheelAngle = 0;
        }

        if (type == MobileControlType.Tilt)
        {
            // A pointer on a pedal or the handbrake keeps the tilt it had, so going to a pedal (a finger landing on
            // it) and pressing it does not swing the bus. Until the pointer has moved, there is no position to steer by.
            bool onPedal = AcceleratorPedal.Contains(p) || BrakePedal.Contains(p) || HandbrakeButton.Contains(p);
            if (_pointerMoved && !onPedal)
                Tilt = Math.Clamp((p.X - VirtualWidth / 2) / (VirtualWidth / 2 * TiltFullLock), -1f, 1f);
        }
        else
        {
            Tilt = 0;
        }
    }

    /// <summary>Under "auto": a press on the game area brings the controls; driving by keys or pad for a while hides them.</summary>
    private void FollowAuto(InputState input, bool down, float dt)
    {
        if (input.WasMousePressed(MouseButton.Left) && OnGameArea(input))
        {
            _autoShown = true;
            _keysDrivenFor = 0;
        }
        else if (_autoShown && down)
        {
            _keysDrivenFor = 0;
        }
        else if (_autoShown && KeysOrPadDrive(input))
        {
            _keysDrivenFor += dt;
            if (_keysDrivenFor >= KeysTakeOverSeconds) _autoShown = false;
        }
    }

    /// <summary>The pointer is on the driving view itself: no button under it, and the game is not paused.</summary>
    private bool OnGameArea(InputState input) =>
        Clock.TimeScale > GameClock.PausedTimeScale && Context.UI.HitTest(Context.UI.ToCanvas(input.MousePosition)) == null;

    private static bool KeysOrPadDrive(InputState input) =>
        input.IsDown(InputAction.Accelerate) || input.IsDown(InputAction.Brake) || input.IsDown(InputAction.SteerLeft)
        || input.IsDown(InputAction.SteerRight) || input.IsDown(InputAction.Handbrake)
        || input.GetAxis(GamepadAxis.LeftX) != 0 || input.GetAxis(GamepadAxis.RightTrigger) > 0 || input.GetAxis(GamepadAxis.LeftTrigger) > 0;

    protected override void OnDisable() => LetGo();

    private void LetGo()
    {
        AcceleratorHeld = BrakeHeld = HandbrakeHeld = LeftHeld = RightHeld = false;
        WheelGrabbed = false;
        WheelAngle = 0;
        Tilt = 0;
    }

    private static float PointerAngle(Vector2 fromCenter) => MathF.Atan2(fromCenter.Y, fromCenter.X) * MathUtil.Rad2Deg;
}
