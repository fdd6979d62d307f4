using Busline.Engine.Input;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The bus's switches and what they do, as state that the lamps, the doors, the sounds, the dashboard and the HUD
/// read: the horn while its key is held; the indicators, blinking and ticking, and cancelled by themselves once the
/// turn they were set for is done; the hazard lights; the headlights and tail lights (on by themselves when the
/// scene is lit for night); the doors, which open and close by themselves while a stop holds the bus (its rigid body
/// frozen) and otherwise on their key at a standstill, closing by themselves when the bus drives off; and the
/// parking brake. The keys work only while the driving controls are on.
/// </summary>
public sealed class BusSwitches : Component
{
    /// <summary>One blink of the indicators, lit and dark, in seconds.</summary>
    public const float BlinkPeriod = 0.7f;

    /// <summary>How long the doors take to open or close, in seconds.</summary>
    public const float DoorTravelSeconds = 1.2f;

    /// <summary>Above this speed (km/h) the doors do not open on their key and close by themselves.</summary>
    public const float DoorSpeedKmh = 4f;

    /// <summary>The heading an indicated turn must reach before the indicator may cancel itself, in degrees.</summary>
    public const float CancelTurnDegrees = 35f;

    private BusVehicle? _bus;
    private SceneLighting? _lighting;
    private TimeOfDay? _seenTimeOfDay;
    private float _lightingSearch;
    private float _blinkTime;
    private bool _wasFrozen;
    private float _headingAtIndicator;
    private bool _turnArmed;

    public bool Horn { get; private set; }

    public Indicator Indicator { get; private set; }

    public bool Hazards { get; private set; }

    /// <summary>Headlights and tail lights.</summary>
    public bool Headlights { get; private set; }

    public bool ParkingBrake { get; private set; }

    /// <summary>The doors are opening or stand open (false: closing or shut).</summary>
    public bool DoorsWanted { get; private set; }

    /// <summary>How far the doors are open: 0 shut, 1 fully open.</summary>
    public float DoorOpening { get; private set; }

    /// <summary>The flasher's lit half of a blink (while an indicator or the hazards are on).</summary>
    public bool BlinkLit { get; private set; }

    public bool LeftLampsLit => BlinkLit && (Hazards || Indicator == Indicator.Left);

    public bool RightLampsLit => BlinkLit && (Hazards || Indicator == Indicator.Right);

    /// <summary>The scene is lit for the evening or the night (the headlights then light the road).</summary>
    public bool IsDark => _seenTimeOfDay is TimeOfDay.Night or TimeOfDay.Evening;

    /// <summary>Times the flasher has switched the lamps on or off (each one a tick).</summary>
    public int FlasherTicks { get; private set; }

    /// <summary>Times the doors have started to open or close (each one a hiss of air).</summary>
    public int DoorMoves { get; private set; }

    /// <summary>The brake lights: the brake pedal pressed while rolling forwards, or the bus held.</summary>
    public bool BrakeLights => _bus != null && (_bus.Input.Brake > 0 && _bus.ForwardSpeed > -0.5f || ParkingBrake);

    /// <summary>The reversing lights.</summary>
    public bool Reversing => _bus != null && _bus.ForwardSpeed < -0.3f;

    protected override void Start() => _bus = SceneObject.GetComponent<BusVehicle>();

    protected override void OnEnable()
    {
        Horn = false;
        _wasFrozen = false;
    }

    protected override void OnDisable() => Horn = false;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        ReadKeys();
        FollowTimeOfDay();
        FollowHold();
        CancelAfterTurn();
        Blink(dt);
        MoveDoors(dt);
    }

    // ------------------------------------------------------------------ operations

    public void SetIndicator(Indicator side)
    {
        if (side == Indicator) return;
        bool wasBlinking = Blinking;
        Indicator = side;
        _headingAtIndicator = Heading();
        _turnArmed = false;
        RestartBlink(wasBlinking);
    }

    /// <summary>Sets the indicator to a side, or off when it already shows that side.</summary>
    public void ToggleIndicator(Indicator side) => SetIndicator(Indicator == side ? Indicator.Off : side);

    public void ToggleHazards()
    {
        bool wasBlinking = Blinking;
        Hazards = !Hazards;
        RestartBlink(wasBlinking);
    }

    public void ToggleHeadlights() => Headlights = !Headlights;

    public void ToggleParkingBrake() => ParkingBrake = !ParkingBrake;

    /// <summary>Opens the doors (only at a standstill) or closes them.</summary>
    public void ToggleDoors()
    {
        if (DoorsWanted) SetDoors(false);
        else if (_bus == null || _bus.SpeedKmh < DoorSpeedKmh) SetDoors(true);
    }

    // ------------------------------------------------------------------ per frame

    private bool Blinking => Hazards || Indicator != Indicator.Off;

    private void ReadKeys()
    {
        if (_bus == null || !_bus.DrivingControlsOn)
        {
            Horn = false;
            return;
        }
        var input = Context.Input;
        Horn = input.Bindings.IsDown(input, InputAction.Horn);
        if (input.Bindings.WasPressed(input, InputAction.IndicatorLeft)) ToggleIndicator(Indicator.Left);
        if (input.Bindings.WasPressed(input, InputAction.IndicatorRight)) ToggleIndicator(Indicator.Right);
        if (input.Bindings.WasPressed(input, InputAction.Hazards)) ToggleHazards();
        if (input.Bindings.WasPressed(input, InputAction.Lights)) ToggleHeadlights();
        if (input.Bindings.WasPressed(input, InputAction.Doors)) ToggleDoors();
        if (input.Bindings.WasPressed(input, InputAction.ParkingBrake)) ToggleParkingBrake();
    }

    /// <summary>The lights go on when the scene turns to night and off when it turns to day; the driver may still switch them.</summary>
    private void FollowTimeOfDay()
    {
        if (_lighting == null)
        {
            _lightingSearch -= Clock.UnscaledDeltaTime;
            if (_lightingSearch > 0) return;
            _lightingSearch = 1f;
            _lighting = Scene.FindComponent<SceneLighting>();
            if (_lighting == null) return;
        }
        var time = _lighting.TimeOfDay;
        if (time == _seenTimeOfDay) return;
        _seenTimeOfDay = time;
        Headlights = time == TimeOfDay.Night;
    }

    /// <summary>A stop holds the bus by freezing it: the doors open for the hold and close at its release.</summary>
    private void FollowHold()
    {
        var body = _bus?.Body;
        bool frozen = body != null && body.IsFrozen;
        if (frozen != _wasFrozen)
        {
            _wasFrozen = frozen;
            SetDoors(frozen);
        }
        else if (DoorsWanted && !frozen && _bus!.SpeedKmh > DoorSpeedKmh) SetDoors(false);
    }

    /// <summary>
    /// Like a stalk that springs back: once the bus has turned far enough the indicated way and the wheel comes back
    /// towards the centre, the indicator goes off. A lane change turns too little to cancel it.
    /// </summary>
    private void CancelAfterTurn()
    {
        if (Indicator == Indicator.Off || _bus == null) return;
        float side = Indicator == Indicator.Right ? 1f : -1f;
        // Turning right lowers the heading angle (the bus's +X is the driver's left).
        float turned = -DeltaDegrees(_headingAtIndicator, Heading()) * side;
        if (turned >= CancelTurnDegrees) _turnArmed = true;
        if (_turnArmed && _bus.Input.Steer * side < 0.2f) SetIndicator(Indicator.Off);
    }

    private void Blink(float dt)
    {
        if (!Blinking)
        {
            if (BlinkLit) FlasherTicks++;
            BlinkLit = false;
            return;
        }
        _blinkTime = (_blinkTime + dt) % BlinkPeriod;
        bool lit = _blinkTime < BlinkPeriod / 2;
        if (lit != BlinkLit) FlasherTicks++;
        BlinkLit = lit;
    }

    /// <summary>A flasher that was dark starts with its lamps lit; one already blinking keeps its beat.</summary>
    private void RestartBlink(bool wasBlinking)
    {
        if (wasBlinking || !Blinking) return;
        _blinkTime = 0;
        if (!BlinkLit) FlasherTicks++;
        BlinkLit = true;
    }

    private void SetDoors(bool open)
    {
        if (open == DoorsWanted) return;
        DoorsWanted = open;
        DoorMoves++;
    }

    private void MoveDoors(float dt) =>
        DoorOpening = MathUtil.MoveTowards(DoorOpening, DoorsWanted ? 1f : 0f, dt / DoorTravelSeconds);

    private float Heading()
    {
        var f = Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private static float DeltaDegrees(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
