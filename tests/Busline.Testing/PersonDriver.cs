using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Game.level;

namespace Busline.Testing;

/// <summary>
/// A person at the keyboard, as a model: they see where the bus is, which way it faces and how fast it goes (with a
/// little error), the route's gates, the stops, the cars ahead and, on a stunt course, the speed signs; they look
/// about 1.5 s ahead, slow for bends and stops, decide a few times a second and hold their keys until the next
/// decision: one steering key or none, the accelerator, the brake or neither. Their hands follow each decision a
/// little late. Pinned with the accelerator down, they back out with the wheel turned and go on.
/// Unlike the autopilot they never set a key for a single frame.
/// </summary>
public sealed class PersonDriver
{
    private const float KmhToMs = 1f / 3.6f;

    /// <summary>The speed bands (m/s) in which the driver learns how fast the wheel turns in under a held key.</summary>
    private const float BandWidth = 4f;

    private readonly RouteLine _route;
    private readonly List<Vector3> _halts = new();
    private readonly IReadOnlyList<float>? _signsKmh;
    private readonly float _cruiseKmh;
    private readonly PersonSettings _settings;
    private readonly IReadOnlyList<SceneObject> _otherVehicles;
    private readonly Random _random;

    private readonly List<SceneObject> _cars = new();
    private Dictionary<SceneObject, Vector2> _seen = new();
    private Dictionary<SceneObject, Vector2> _seenNow = new();

    // Decisions not yet under the hands, in order.
    private readonly Queue<(double At, Keys Keys)> _pending = new();
    private Keys _held;
    private double _nextDecision = double.NaN;
    private double _lastLook;

    // What the driver has felt of the wheel: how fast it turns in under a key (by speed) and comes back without one.
    private readonly float[] _inRate = { 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f };
    private readonly bool[] _felt = new bool[6];
    private float _returnRate = 5f;
    private double _appliedAt = double.NaN;
    private float _appliedSteer;
    private float _appliedSpeed;

    // Where the driver believes the bus is, off by a slowly drifting error.
    private Vector2 _positionError;
    private float _headingError;
    private int _hint;
    private int _nextHalt;
    private Vector2 _aim;

    private double _pinnedSince = double.NaN;
    private float _pinnedLimit;
    private double _backOutUntil = double.NaN;
    private sbyte _backOutSteer;

    public PersonDriver(RouteLine route, IReadOnlyList<Vector3> halts, IReadOnlyList<float>? signsKmh, float cruiseKmh,
        PersonSettings settings, IReadOnlyList<SceneObject>? otherVehicles = null)
    {
        _route = route;
        _halts.AddRange(halts);
        _signsKmh = signsKmh;
        _cruiseKmh = cruiseKmh;
        _settings = settings;
        _otherVehicles = otherVehicles ?? Array.Empty<SceneObject>();
        _random = new Random(settings.Seed);
        _pinnedLimit = NextPinnedLimit();
    }

    /// <summary>Times the driver backed out after being pinned.</summary>
    public int BackOuts { get; private set; }

    /// <summary>Decisions taken so far.</summary>
    public int Decisions { get; private set; }

    /// <summary>Stops the bus's front has reached, in order.</summary>
    public int HaltsReached => _nextHalt;

    /// <summary>Times the driver used the recovery action (back on the road): a person here never does.</summary>
    public int Recoveries => 0;

    /// <summary>True while the driver reverses out of a pin.</summary>
    public bool BackingOut => !double.IsNaN(_backOutUntil);

    /// <summary>The keys under the driver's hands now, as "W", "S", "A", "D" or "-" (for a trace).</summary>
    public string HeldKeys => (_held.Pedal > 0 ? "W" : _held.Pedal < 0 ? "S" : "-") + (_held.Steer < 0 ? "A" : _held.Steer > 0 ? "D" : "-");

    /// <summary>The speed the driver last aimed for, in km/h, and what set it (for a trace).</summary>
    public float TargetKmh { get; private set; }

    public string TargetReason { get; private set; } = "";

    /// <summary>The car the driver last kept a gap to (for a trace).</summary>
    public SceneObject? Blocker { get; private set; }

    /// <summary>
    /// This frame: a decision when one is due, the hands catching up with the decisions whose delay has passed, and
    /// the held keys written to the input. Time is the game's: a paused game holds the driver too.
    /// </summary>
    public void Drive(InputState input, BusVehicle bus)
    {
        double now = bus.Clock.Time;
        if (double.IsNaN(_nextDecision)) _nextDecision = now;
        if (now >= _nextDecision)
        {
            Decide(bus, now);
            _nextDecision = Math.Max(_nextDecision + _settings.DecisionSeconds, now);
        }
        while (_pending.Count > 0 && _pending.Peek().At <= now) Apply(_pending.Dequeue().Keys, bus, now);
        input.SetKey(Key.W, _held.Pedal > 0);
        input.SetKey(Key.S, _held.Pedal < 0);
        input.SetKey(Key.A, _held.Steer < 0);
        input.SetKey(Key.D, _held.Steer > 0);
    }

    /// <summary>The keys go down (and the driver feels how the wheel answered the keys held until now).</summary>
    private void Apply(Keys keys, BusVehicle bus, double now)
    {
        float steer = bus.Input.Steer;
        float speed = MathF.Abs(bus.ForwardSpeed);
        if (!double.IsNaN(_appliedAt) && bus.DrivingControlsOn) Learn((float)(now - _appliedAt), steer, (speed + _appliedSpeed) / 2);
        _appliedAt = now;
        _appliedSteer = steer;
        _appliedSpeed = speed;
        _held = keys;
    }

    private void Learn(float dt, float steer, float speed)
    {
        if (dt < 0.05f) return;
        float start = _appliedSteer;
        if (_held.Steer != 0)
        {
            // Only a key held the same way as the wheel already turned, short of full lock, shows the turning-in rate.
            if (MathF.Sign(start) == -_held.Steer || MathF.Abs(steer) > 0.97f) return;
            float moved = (steer - start) * _held.Steer;
            if (moved < 0.02f) return;
            int band = Math.Min(_inRate.Length - 1, (int)(speed / BandWidth));
            if (!_felt[band]) _inRate[band] = InRate(speed);
            _inRate[band] += 0.4f * (moved / dt - _inRate[band]);
            _felt[band] = true;
        }
        else if (MathF.Abs(start) > 0.08f && MathF.Abs(steer) > 0.02f && MathF.Sign(steer) == MathF.Sign(start))
            _returnRate += 0.4f * ((MathF.Abs(start) - MathF.Abs(steer)) / dt - _returnRate);
    }

    private void Decide(BusVehicle bus, double now)
    {
        Decisions++;
        float sinceLook = (float)Math.Max(now - _lastLook, 1e-3);
        _lastLook = now;
        Drift(sinceLook);

        // What the driver sees: the bus's place and heading (a little off), its speed on the dial.
        var t = bus.Transform;
        var model = bus.Model;
        var pos3 = t.Position + new Vector3(_positionError.X, 0, _positionError.Y);
        var pos = RouteLine.Flat(pos3);
        var f = t.Forward;
        var heading = new Vector2(f.X, f.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
        heading = Rotate(heading, _headingError);
        float speed = bus.ForwardSpeed * (1f + 0.02f * Gaussian());
        var front = pos + heading * (model.Length / 2);

        float s = _route.Project(pos3, ref _hint, out _);
        float steerWanted = WantedSteer(bus, pos, heading, s, speed, out float aimError);

        bool driving = bus.DrivingControlsOn && bus.Body is { IsFrozen: false };
        Keys keys;
        if (BackingOut && now < _backOutUntil) keys = new Keys(_backOutSteer, -1);
        else
        {
            if (BackingOut) _backOutUntil = double.NaN;
            // Pinned: the accelerator has been down and the bus has not moved for a while.
            if (driving && _held.Pedal > 0 && MathF.Abs(speed) < 1f * KmhToMs)
            {
                if (double.IsNaN(_pinnedSince)) _pinnedSince = now;
                else if (now - _pinnedSince >= _pinnedLimit)
                {
                    BackOuts++;
                    _pinnedSince = double.NaN;
                    _pinnedLimit = NextPinnedLimit();
                    _backOutUntil = now + _settings.BackOutSeconds * (1f + 0.4f * (float)_random.NextDouble());
                    // Reversing with the wheel turned away from where the bus must go swings its nose towards it.
                    _backOutSteer = MathF.Abs(aimError) > 0.08f ? (sbyte)(aimError > 0 ? -1 : 1) : (sbyte)(_random.Next(2) * 2 - 1);
                    Schedule(new Keys(_backOutSteer, -1), now);
                    return;
                }
            }
            else _pinnedSince = double.NaN;
            float target = TargetSpeed(bus, front, heading, s, speed, aimError, sinceLook);
            keys = new Keys(ChooseSteer(bus, steerWanted, speed), Pedal(speed, target));
        }
        Schedule(keys, now);
    }

    private void Schedule(Keys keys, double now)
    {
        float late = _settings.ReactionSeconds * (1f + _settings.ReactionJitter * (2f * (float)_random.NextDouble() - 1f));
        double at = now + late;
        // Hands keep the order of the decisions.
        foreach (var p in _pending) at = Math.Max(at, p.At);
        _pending.Enqueue((at, keys));
    }

    // ------------------------------------------------------------------ steering

    /// <summary>
    /// The steering (-1 full left to +1 full right) that carries the bus on an arc through the point of the route
    /// about 1.5 s ahead of its front; <paramref name="aimError"/> is the angle to that point (radians, right positive).
    /// </summary>
    private float WantedSteer(BusVehicle bus, Vector2 pos, Vector2 heading, float s, float speed, out float aimError)
    {
        var model = bus.Model;
        float v = MathF.Max(speed, 0f);
        float ahead = model.Length / 2 + MathF.Max(_settings.LookAheadSeconds * v, 3f);
        var aim = RouteLine.Flat(_route.At(s + ahead));
        _aim = aim;
        var want = aim - pos;
        float d = want.Length();
        if (d < 1e-3f) { aimError = 0; return 0; }
        want /= d;
        float cross = heading.X * want.Y - heading.Y * want.X;
        aimError = MathF.Atan2(cross, Vector2.Dot(heading, want));
        float curvature = 2f * MathF.Sin(aimError) / MathF.Max(d, 1f);
        float wheel = MathF.Atan(model.Wheelbase * curvature);
        float lockAngle = model.MaxSteerDegrees * MathF.PI / 180f;
        if (v > 1f) lockAngle = MathF.Min(lockAngle, MathF.Atan(model.Wheelbase * model.SteerLateralAcceleration / (v * v)));
        return Math.Clamp(wheel / lockAngle, -1f, 1f);
    }

    /// <summary>
    /// Left, right or neither for the coming interval: whichever keeps the wheel, on average over the time the keys
    /// will be held, nearest the wanted steering, as the driver has felt the wheel answer; letting go wins a near tie.
    /// </summary>
    private sbyte ChooseSteer(BusVehicle bus, float wanted, float speed)
    {
        float steer = bus.Input.Steer;
        float v = MathF.Abs(speed);
        // Where the wheel will be when these keys go down: the keys now held (and any still coming) act until then.
        float late = _settings.ReactionSeconds;
        float from = Roll(steer, _held.Steer, late, v, out _);
        sbyte best = 0;
        float bestMiss = float.MaxValue;
        for (sbyte key = -1; key <= 1; key++)
        {
            Roll(from, key, _settings.DecisionSeconds, v, out float mean);
            float miss = MathF.Abs(mean - wanted) + (key != 0 ? 0.04f : 0f);
            if (miss < bestMiss) { bestMiss = miss; best = key; }
        }
        return best;
    }

    /// <summary>The wheel after <paramref name="seconds"/> under a key (or none), and its mean over that time.</summary>
    private float Roll(float steer, sbyte key, float seconds, float speed, out float mean)
    {
        const int Steps = 8;
        float dt = seconds / Steps, sum = 0;
        float inRate = InRate(speed);
        for (int i = 0; i < Steps; i++)
        {
            if (key != 0)
            {
                float rate = MathF.Sign(steer) == -key ? _returnRate + inRate : inRate;
                steer = MoveTowards(steer, key, rate * dt);
            }
            else steer = MoveTowards(steer, 0f, _returnRate * dt);
            sum += steer;
        }
        mean = sum / Steps;
        return steer;
    }

    /// <summary>How fast the wheel turns in under a key at this speed, as felt at this speed or the nearest slower one.</summary>
    private float InRate(float speed)
    {
        int band = Math.Min(_inRate.Length - 1, (int)(speed / BandWidth));
        while (band > 0 && !_felt[band]) band--;
        return _inRate[band];
    }

    // ------------------------------------------------------------------ speed

    /// <summary>The speed to drive at now, m/s: the signs, the bends and stops ahead, the cars in the way, the goal.</summary>
    private float TargetSpeed(BusVehicle bus, Vector2 front, Vector2 heading, float s, float speed, float aimError, float sinceLook)
    {
        float b = _settings.PlannedDeceleration;
        float v = MathF.Max(speed, 0f);
        string reason = "sign";
        float target = SignSpeed(s, b);

        // Bends: the sharpest turn over a bus's length and a half about each corner ahead, taken at a careful sideways pull.
        const float Window = 16f;
        float horizon = v * v / (2f * b) + 40f;
        int first = _route.StretchAt(MathF.Max(0f, s - Window / 2));
        for (int i = Math.Max(1, first); i + 1 < _route.Count; i++)
        {
            float at = _route.AlongAt(i);
            if (at + Window / 2 < s) continue;
            if (at - s > horizon) break;
            float turn = MathF.Abs(_route.TurnBetween(at - Window / 2, at + Window / 2));
            if (turn < 0.05f) continue;
            float bendSpeed = MathF.Sqrt(_settings.BendAcceleration * Window / turn);
            float limit = MathF.Sqrt(bendSpeed * bendSpeed + 2f * b * MathF.Max(0f, at - Window / 2 - s));
            if (limit < target) { target = limit; reason = "bend"; }
        }
        // Turned well away from the way on: slow right down until the bus points along it again.
        if (MathF.Abs(aimError) > 0.5f && 15f * KmhToMs < target) { target = 15f * KmhToMs; reason = "turning"; }

        // The next stop: roll in slowly (at the autopilot's pace), so that the stop can hold the bus.
        while (_nextHalt < _halts.Count && Vector2.Dot(RouteLine.Flat(_halts[_nextHalt]) - front, heading) <= 0.3f) _nextHalt++;
        if (_nextHalt < _halts.Count)
        {
            float d = MathF.Max(0f, Vector2.Dot(RouteLine.Flat(_halts[_nextHalt]) - front, heading) - 1f);
            float approach = _settings.StopApproachKmh * KmhToMs;
            float limit = MathF.Sqrt(approach * approach + 2f * b * d);
            if (limit < target) { target = limit; reason = "stop"; }
        }

        float car = CarLimit(bus, front, heading, s, sinceLook);
        if (car < target) { target = car; reason = "car"; }

        // The end of the route: on slowly to the goal, and stand once the goal is reached.
        if (s > _route.Length - 2f && 8f * KmhToMs < target) { target = 8f * KmhToMs; reason = "goal"; }
        if (LevelOutcome.arrived) { target = 0f; reason = "arrived"; }
        TargetKmh = target * 3.6f;
        TargetReason = reason;
        return target;
    }

    /// <summary>The course's sign for this stretch, or a slower one ahead met in time; the route's cruise elsewhere.</summary>
    private float SignSpeed(float s, float b)
    {
        if (_signsKmh == null || _signsKmh.Count == 0) return _cruiseKmh * KmhToMs;
        int stretch = Math.Min(_route.StretchAt(Math.Clamp(s, 0f, _route.Length)), _signsKmh.Count - 1);
        float limit = _signsKmh[stretch] * KmhToMs;
        for (int j = stretch + 1; j < _signsKmh.Count && j < _route.Count; j++)
        {
            float d = _route.AlongAt(j) - s;
            if (d > 120f) break;
            float sign = _signsKmh[j] * KmhToMs;
            limit = MathF.Min(limit, MathF.Sqrt(sign * sign + 2f * b * MathF.Max(0f, d)));
        }
        return limit;
    }

    /// <summary>
    /// The speed that keeps a safe gap to the nearest car in the bus's way: one on the route ahead, near the line the
    /// bus will drive (a car in its own lane coming the other way, or waiting beside the bend, is not in the way),
    /// or one on the way from the bus's front to the point the driver steers for.
    /// </summary>
    private float CarLimit(BusVehicle bus, Vector2 front, Vector2 heading, float s, float sinceLook)
    {
        _cars.Clear();
        bus.Scene.FindAllWithTag(TrafficCar.TrafficCarTag, _cars);
        for (int i = 0; i < _otherVehicles.Count; i++)
            if (_otherVehicles[i].ActiveInHierarchy) _cars.Add(_otherVehicles[i]);
        float halfBus = bus.Model.Width / 2;
        float sFront = s + bus.Model.Length / 2;
        float y = bus.Transform.Position.Y;
        float limit = float.MaxValue;
        Blocker = null;
        float b = _settings.PlannedDeceleration * 1.25f;
        const float HalfCarWidth = 1.0f, HalfCarLength = 2.3f;
        _seenNow.Clear();
        foreach (var car in _cars)
        {
            var p3 = car.Transform.Position;
            var p = RouteLine.Flat(p3);
            _seenNow[car] = p;
            if (MathF.Abs(p3.Y - y) > 4f || Vector2.DistanceSquared(p, front) > 60f * 60f) continue;
            int hint = _hint;
            float sCar = _route.Project(p3, ref hint, out float offRoute, behind: 5f, ahead: 60f);
            // Off the route (the bus has wandered), the way the driver steers now: from the front to the point aimed at.
            var chord = _aim - front;
            float chordLength = chord.Length();
            var way = chordLength > 1e-3f ? chord / chordLength : heading;
            var rel = p - front;
            float ahead = Vector2.Dot(rel, way);
            float across = MathF.Abs(way.X * rel.Y - way.Y * rel.X);
            float gap;
            if (offRoute < halfBus + HalfCarWidth + 0.4f && sCar > sFront - 1f && sCar - sFront < 50f) gap = sCar - sFront - HalfCarLength;
            else if (ahead > -1f && ahead < MathF.Max(chordLength, 8f) && across < halfBus + HalfCarWidth + 0.2f) gap = ahead - HalfCarLength;
            else continue;
            float along = 0f;
            if (_seen.TryGetValue(car, out var was)) along = MathF.Max(0f, Vector2.Dot(p - was, heading) / sinceLook);
            // Stand a few metres behind it, and follow at its pace.
            gap = MathF.Max(0f, gap - 4f);
            float v = MathF.Sqrt(along * along + 2f * b * gap);
            if (v < limit) { limit = v; Blocker = car; }
        }
        (_seen, _seenNow) = (_seenNow, _seen);
        return limit;
    }

    /// <summary>Accelerator below the wanted speed, brake well above it, neither in between (never reversing by mistake).</summary>
    private static sbyte Pedal(float speed, float target)
    {
        float kmh = speed * 3.6f, want = target * 3.6f;
        float margin = want < 20f ? 1.5f : 3f;
        if (kmh > want + margin && kmh > 3f) return -1;
        if (kmh < want - 1.5f) return 1;
        return 0;
    }

    // ------------------------------------------------------------------ perception

    /// <summary>The errors in place and heading wander slowly (over a couple of seconds), as a person's judgement does.</summary>
    private void Drift(float dt)
    {
        const float Tau = 2f;
        float keep = MathF.Exp(-dt / Tau), fresh = MathF.Sqrt(1f - keep * keep);
        _positionError = _positionError * keep + new Vector2(Gaussian(), Gaussian()) * (_settings.PositionNoise * fresh);
        _headingError = _headingError * keep + Gaussian() * (_settings.HeadingNoiseDegrees * MathF.PI / 180f * fresh);
    }

    private float NextPinnedLimit() => _settings.PinnedSeconds * (0.85f + 0.4f * (float)_random.NextDouble());

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), sn = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * sn, v.X * sn + v.Y * c);
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>One decision: steering -1 left, 0 none, +1 right; pedal -1 brake (reverse from a stand), 0 none, +1 accelerator.</summary>
    private readonly record struct Keys(sbyte Steer, sbyte Pedal);
}
