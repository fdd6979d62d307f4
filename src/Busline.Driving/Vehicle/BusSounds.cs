using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Driving.Vehicle;

/// <summary>
/// What the bus sounds like, all on the effects channel: the engine, whose note follows the revs of an automatic
/// gearbox and grows harsher under load; the horn while it is held; the flasher's tick and tock; the doors' hiss;
/// squealing brakes at speed and the air brake as the bus comes to a stand; tyres sliding; thuds over bumps and
/// landings; and a crash when the bus strikes something.
/// </summary>
public sealed class BusSounds : Component
{
    /// <summary>Where each gear runs out, as a share of the bus's top speed.</summary>
    private static readonly float[] GearTops = { 0.2f, 0.42f, 0.68f, 1.02f };

    private AudioSource? _idle, _load, _horn, _flasher, _doors, _brakes, _airBrake, _skid, _thump, _crash;
    private BusVehicle? _bus;
    private BusSwitches? _switches;
    private int _gear;
    private float _revs, _throttle;
    private int _seenTicks, _seenDoorMoves;
    private bool _seenParkingBrake;
    private bool _braking;
    private float _bumpWait, _crashWait;
    private readonly float[] _compression = new float[4];
    private int _grounded = 4;
    private float _airborne;

    /// <summary>The engine's revs: 0 at idle, 1 at the top of a gear.</summary>
    public float Revs => _revs;

    /// <summary>The gear the gearbox is in, from 1.</summary>
    public int Gear => _gear + 1;

    /// <summary>Gives a bus its sound sources and this component.</summary>
    public static BusSounds AddTo(SceneObject bus)
    {
        var sounds = bus.AddComponent<BusSounds>();
        var holder = bus.CreateChild("Sounds");
        sounds._idle = Source(holder, "Engine idle", true);
        sounds._load = Source(holder, "Engine load", true);
        sounds._horn = Source(holder, "Horn", true);
        sounds._flasher = Source(holder, "Flasher", false);
        sounds._doors = Source(holder, "Doors", false);
        sounds._brakes = Source(holder, "Brakes", true);
        sounds._airBrake = Source(holder, "Air brake", false);
        sounds._skid = Source(holder, "Tyres", true);
        sounds._thump = Source(holder, "Bumps", false);
        sounds._crash = Source(holder, "Crash", false);
        return sounds;
    }

    private static AudioSource Source(SceneObject holder, string name, bool loop)
    {
        var source = holder.CreateChild(name).AddComponent<AudioSource>();
        source.Channel = AudioChannel.Effects;
        source.Loop = loop;
        source.Volume = 0;
        return source;
    }

    protected override void Start()
    {
        _bus = SceneObject.GetComponent<BusVehicle>();
        _switches = SceneObject.GetComponent<BusSwitches>();
        var sounds = Context.Sounds;
        Assign(_idle, sounds.EngineHum);
        Assign(_load, sounds.EngineLoad);
        Assign(_horn, sounds.HornLoop);
        Assign(_doors, sounds.DoorHiss);
        Assign(_brakes, sounds.BrakeSqueal);
        Assign(_airBrake, sounds.AirBrake);
        Assign(_skid, sounds.TyreSkid);
        Assign(_thump, sounds.Bump);
        Assign(_crash, sounds.Crash);
        if (_switches != null)
        {
            _seenTicks = _switches.FlasherTicks;
            _seenDoorMoves = _switches.DoorMoves;
            _seenParkingBrake = _switches.ParkingBrake;
        }
    }

    private static void Assign(AudioSource? source, AudioClip clip)
    {
        if (source != null) source.Clip = clip;
    }

    protected override void OnEnable()
    {
        _revs = 0;
        _gear = 0;
        _airborne = 0;
        _grounded = 4;
    }

    protected override void Update()
    {
        if (_bus == null) return;
        if (!_bus.AcceptsInput)
        {
            // A bus on show, not driven, stands silent.
            SetLoop(_idle, 0, 1);
            SetLoop(_load, 0, 1);
            return;
        }
        float dt = Clock.UnscaledDeltaTime;
        Engine(dt);
        Switches(dt);
        Brakes(dt);
        Tyres(dt);
        Bumps(dt);
        _crashWait -= dt;
    }

    protected override void OnCollisionEnter(SceneObject other)
    {
        if (_bus == null || _crash == null || _crashWait > 0) return;
        float speed = MathF.Abs(_bus.ForwardSpeed);
        if (speed < 1f) return;
        _crashWait = 0.4f;
        _crash.Volume = MathUtil.Clamp01(0.25f + speed / 12f);
        _crash.Play();
    }

    // ------------------------------------------------------------------ the engine

    private void Engine(float dt)
    {
        var bus = _bus!;
        float top = MathF.Max(bus.Model.TopSpeed, 1f);
        float share = MathF.Abs(bus.ForwardSpeed) / top;
        // An automatic gearbox: up near the top of a gear, down when the revs sag.
        float gearLow = _gear == 0 ? 0f : GearTops[_gear - 1];
        float inGear = (share - gearLow * 0.6f) / (GearTops[_gear] - gearLow * 0.6f);
        if (inGear > 0.95f && _gear < GearTops.Length - 1) _gear++;
        else if (inGear < 0.3f && _gear > 0) _gear--;
        gearLow = _gear == 0 ? 0f : GearTops[_gear - 1];
        inGear = MathUtil.Clamp01((share - gearLow * 0.6f) / (GearTops[_gear] - gearLow * 0.6f));

        float pedal = bus.Input.Accelerator;
        if (bus.Input.Brake > 0 && bus.ForwardSpeed < 0.8f) pedal = MathF.Max(pedal, bus.Input.Brake); // reversing
        float frozen = bus.Body != null && bus.Body.IsFrozen ? 1f : 0f;
        // Pulling away the converter slips, so the engine revs above what the road speed gives.
        float wanted = MathF.Max(inGear, pedal * 0.45f * (1f - frozen));
        _revs = Follow(_revs, wanted, 4f, dt);
        _throttle = Follow(_throttle, pedal * (1f - frozen), 6f, dt);

        float pitch = 0.72f + 1.25f * _revs;
        SetLoop(_idle, 0.32f + 0.2f * _revs - 0.12f * _throttle, pitch);
        SetLoop(_load, _throttle * (0.25f + 0.4f * _revs), pitch);
    }

    // ------------------------------------------------------------------ horn, flasher, doors

    private void Switches(float dt)
    {
        var s = _switches;
        if (s == null) return;
        if (_horn != null)
        {
            // A quick fade at each end keeps the held horn from clicking.
            float v = MathUtil.MoveTowards(_horn.Volume, s.Horn ? 0.85f : 0f, dt / 0.03f);
            SetLoop(_horn, v, 1f);
        }
        if (s.FlasherTicks != _seenTicks)
        {
            _seenTicks = s.FlasherTicks;
            if (_flasher != null)
            {
                _flasher.Clip = s.BlinkLit ? Context.Sounds.IndicatorTick : Context.Sounds.IndicatorTock;
                _flasher.Volume = 0.45f;
                _flasher.Play();
            }
        }
        if (s.DoorMoves != _seenDoorMoves)
        {
            _seenDoorMoves = s.DoorMoves;
            PlayOnce(_doors, 0.7f);
        }
        if (s.ParkingBrake != _seenParkingBrake)
        {
            _seenParkingBrake = s.ParkingBrake;
            PlayOnce(_airBrake, s.ParkingBrake ? 0.6f : 0.35f);
        }
    }

    // ------------------------------------------------------------------ brakes, tyres, bumps

    private void Brakes(float dt)
    {
        var bus = _bus!;
        float speed = MathF.Abs(bus.ForwardSpeed);
        bool braking = bus.Input.Brake > 0 && bus.ForwardSpeed > 0.8f;
        float squeal = braking ? bus.Input.Brake * MathUtil.Clamp01((speed - 2f) / 8f) * 0.3f : 0f;
        SetLoop(_brakes, Follow(_brakes?.Volume ?? 0, squeal, 10f, dt), 0.9f + speed * 0.01f);
        // Brought to a stand with the brake: the air brake lets go.
        if (_braking && speed < 0.3f) PlayOnce(_airBrake, 0.5f);
        if (braking && speed > 1.5f) _braking = true;
        else if (speed < 0.3f || bus.Input.Accelerator > 0) _braking = false;
    }

    private void Tyres(float dt)
    {
        var wheels = _bus!.Wheels;
        float slip = 0;
        for (int i = 0; i < wheels.Length; i++) slip = MathF.Max(slip, wheels[i].SlipSpeed);
        float level = MathUtil.Clamp01((slip - 1.2f) / 4f) * 0.6f;
        SetLoop(_skid, Follow(_skid?.Volume ?? 0, level, 12f, dt), 0.85f + MathUtil.Clamp01(slip / 10f) * 0.3f);
    }

    private void Bumps(float dt)
    {
        var wheels = _bus!.Wheels;
        _bumpWait -= dt;
        int grounded = 0;
        float jolt = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            if (w.Grounded) grounded++;
            // A spring compressed sharply within a frame is a wheel striking a bump.
            jolt = MathF.Max(jolt, w.Compression - _compression[i]);
            _compression[i] = w.Compression;
        }
        if (grounded == 0) _airborne += dt;
        bool landed = _grounded == 0 && grounded > 0 && _airborne > 0.25f;
        if (grounded > 0) _airborne = 0;
        _grounded = grounded;
        if (_bumpWait > 0 || _bus.Body == null || _bus.Body.IsFrozen) return;
        if (landed) Thump(0.9f);
        else if (jolt > 0.045f) Thump(MathUtil.Clamp01(jolt * 6f));
    }

    private void Thump(float volume)
    {
        _bumpWait = 0.2f;
        PlayOnce(_thump, volume);
    }

    // ------------------------------------------------------------------ helpers

    private static void PlayOnce(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>A looping source at a volume: started when it should be heard, stopped when it falls silent.</summary>
    private static void SetLoop(AudioSource? source, float volume, float pitch)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Pitch = pitch;
        if (volume > 0.001f) { if (!source.IsPlaying) source.Play(); }
        else if (source.IsPlaying) source.Stop();
    }

    private static float Follow(float current, float target, float rate, float dt) =>
        current + (target - current) * MathUtil.Clamp01(rate * dt);
}
