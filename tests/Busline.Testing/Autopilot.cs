using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Testing;

/// <summary>
/// Drives the bus along a level's route by pressing the keys a player would (W/S to drive and brake, A/D to steer):
/// used by the tests and the benchmarks, so everything the bus does comes from its inputs.
/// </summary>
public sealed class Autopilot
{
    private readonly List<Vector3> _points;
    private readonly List<Vector3> _halts = new();
    private int _next = 1;
    private int _nextHalt;

    public Autopilot(IReadOnlyList<Vector3> points, float cruiseKmh)
    {
        _points = new List<Vector3>(points);
        CruiseKmh = cruiseKmh;
    }

    /// <summary>
    /// A pilot that also pulls in at stop lines: it slows so that the bus's front reaches each halt, in order, at
    /// <see cref="ApproachKmh"/> (the stop there then holds the bus).
    /// </summary>
    public Autopilot(IReadOnlyList<Vector3> points, float cruiseKmh, IReadOnlyList<Vector3> halts) : this(points, cruiseKmh)
    {
        _halts.AddRange(halts);
    }

    /// <summary>Speed at which the bus's front meets a halt, in km/h.</summary>
    public float ApproachKmh { get; set; } = 16f;

    /// <summary>Deceleration planned for pulling in at a halt, in m/s².</summary>
    public float HaltDeceleration { get; set; } = 2.2f;

    /// <summary>Halts the bus's front has reached so far.</summary>
    public int HaltsReached => _nextHalt;

    public float CruiseKmh { get; set; }

    /// <summary>
    /// How fast to take each stretch of the route, in km/h (one per stretch; <see cref="CruiseKmh"/> when absent):
    /// a jump's run-up at the speed that clears the gap, a plank at a crawl. The bus slows in time for a slower stretch.
    /// </summary>
    public IReadOnlyList<float>? StretchKmh { get; set; }

    /// <summary>Deceleration planned for slowing to a slower stretch ahead, in m/s².</summary>
    public float StretchDeceleration { get; set; } = 3f;

    /// <summary>How far ahead along the route the bus aims, in metres.</summary>
    public float LookAhead { get; set; } = 12f;

    public bool Finished { get; private set; }

    /// <summary>
    /// Cars coming the other way in their own lane do not count as in the way (true), or every car the rays meet does,
    /// across a bend too (false): a driver who brakes for anything in sight.
    /// </summary>
    public bool PassesOncoming { get; set; } = true;

    /// <summary>Sets this frame's keys from where the bus is and where the route goes.</summary>
    public void Steer(InputState input, BusVehicle bus)
    {
        var pos = bus.Transform.Position;
        var flatPos = new Vector2(pos.X, pos.Z);
        // Move on to the next point once it is close or behind.
        while (_next < _points.Count)
        {
            var p = _points[_next];
            var toPoint = new Vector2(p.X, p.Z) - flatPos;
            var seg = new Vector2(p.X - _points[_next - 1].X, p.Z - _points[_next - 1].Z);
            if (toPoint.Length() < 4f || Vector2.Dot(toPoint, seg) < 0) _next++;
            else break;
        }
        if (_next >= _points.Count)
        {
            Finished = true;
            input.SetKey(Key.W, false);
            input.SetKey(Key.A, false);
            input.SetKey(Key.D, false);
            input.SetKey(Key.S, bus.SpeedKmh > 2f);
            return;
        }

        // Aim nearer at low speed, so that the bus keeps to the line out of a bend into a narrow stretch.
        var target = AimPoint(flatPos, Math.Clamp(bus.SpeedKmh / 3.6f * 0.8f, 5f, LookAhead));
        var forward = bus.Transform.Forward;
        var heading = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var want = target - flatPos;
        if (want.LengthSquared() > 1e-6f) want = Vector2.Normalize(want);
        // Facing +Z the driver's left is +X, where this cross product is negative; A steers left.
        float cross = heading.X * want.Y - heading.Y * want.X;
        float dot = Vector2.Dot(heading, want);
        float error = MathF.Atan2(cross, dot) * 180f / MathF.PI;
        SteerKeys(input, bus, WantedSteer(bus, error * MathF.PI / 180f, Vector2.Distance(target, flatPos)));

        // Slow down for sharp corners ahead.
        float limit = StretchKmh == null ? CruiseKmh : StretchLimitKmh(flatPos);
        if (MathF.Abs(error) > 20f) limit = MathF.Min(limit, 20f);
        float brakeMargin = 6f;
        float haltLimit = HaltLimitKmh(bus, heading);
        if (haltLimit < limit)
        {
            limit = haltLimit;
            brakeMargin = 3f;
        }
        // Keep a distance to whatever stands or drives ahead (traffic, a convoy), as a driver would.
        float ahead = ClearAhead(bus, want);
        if (ahead < 30f)
        {
            limit = MathF.Min(limit, MathF.Max(0f, (ahead - 5f) * 1.5f));
            brakeMargin = 1f;
        }
        float speed = bus.SpeedKmh;
        input.SetKey(Key.W, speed < limit - 2f);
        input.SetKey(Key.S, speed > limit + brakeMargin);
    }

    /// <summary>
    /// Free road ahead of the bus's front along the way it is steering to (<paramref name="way"/>, on the ground), in
    /// metres, 30 when nothing is in reach: three rays at a car's height from the middle and both corners of the
    /// front, so a vehicle sharing the lane is seen even off the centre line, while one waiting beside a bend is not.
    /// The rays climb and fall with the bus, so the road rising ahead does not hide a car on a climb and the rays do
    /// not pass over one on a descent. Only what moves counts (cars, trucks); the road rising into a slope or a ramp
    /// does not, nor a car that gives way to the bus or one coming the other way in its own lane.
    /// </summary>
    private float ClearAhead(BusVehicle bus, Vector2 way)
    {
        if (bus.Body == null || PhysicsWorld.Find(bus.Scene) is not { } world) return 30f;
        var t = bus.Transform;
        var forward = t.Forward;
        float flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        var dir = t.Forward;
        if (way.LengthSquared() > 1e-6f && flat > 1e-3f)
        {
            var w = Vector2.Normalize(way);
            dir = Vector3.Normalize(new Vector3(w.X, forward.Y / flat, w.Y));
        }
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var front = t.Position + Vector3.UnitY * 0.9f + t.Forward * (bus.Model.Length / 2 + 0.2f);
        float clear = 30f;
        for (int side = -1; side <= 1; side++)
        {
            var origin = front + across * (side * (bus.Model.Width / 2 - 0.2f));
            if (world.Raycast(origin, dir, 30f, out var hit, bus.Body) && !hit.Collider.IsTriggerVolume && hit.RigidBody != null
                && !GivesWay(hit.RigidBody) && !PassesInItsLane(hit.RigidBody, dir, bus.Model.Width / 2))
                clear = MathF.Min(clear, hit.Distance);
        }
        return clear;
    }

    /// <summary>
    /// A traffic car coming the other way whose middle is farther from the route ahead than its half width and the
    /// bus's together: it keeps to its own lane and passes the bus (the rays meet it across a bend).
    /// </summary>
    private bool PassesInItsLane(RigidBody body, Vector3 way, float busHalfWidth)
    {
        if (!PassesOncoming || body.SceneObject.GetComponent<TrafficCar>() is not { } car) return false;
        var carForward = car.Transform.Forward;
        if (carForward.X * way.X + carForward.Z * way.Z > 0f) return false;
        var p = car.Transform.Position;
        return RouteOffset(new Vector2(p.X, p.Z)) > busHalfWidth + car.HalfWidth + 0.3f;
    }

    /// <summary>Distance on the ground from a point to the route, over the stretch behind the next point and about 45 m on.</summary>
    private float RouteOffset(Vector2 p)
    {
        float best = float.MaxValue, along = 0;
        for (int i = Math.Max(1, _next - 1); i < _points.Count && along < 45f; i++)
        {
            var a = new Vector2(_points[i - 1].X, _points[i - 1].Z);
            var ab = new Vector2(_points[i].X, _points[i].Z) - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * u));
            along += MathF.Sqrt(len2);
        }
        return MathF.Sqrt(best);
    }

    /// <summary>The current stretch's speed, or less where a slower stretch ahead must be met at its own speed.</summary>
    private float StretchLimitKmh(Vector2 flatPos)
    {
        var speeds = StretchKmh!;
        int stretch = Math.Min(_next - 1, speeds.Count - 1);
        float limit = speeds[stretch] / 3.6f;
        float ahead = Vector2.Distance(flatPos, new Vector2(_points[_next].X, _points[_next].Z));
        for (int j = stretch + 1; j < speeds.Count && ahead < 120f; j++)
        {
            float v = speeds[j] / 3.6f;
            limit = MathF.Min(limit, MathF.Sqrt(v * v + 2f * StretchDeceleration * ahead));
            if (j + 1 < _points.Count)
                ahead += Vector2.Distance(new Vector2(_points[j].X, _points[j].Z), new Vector2(_points[j + 1].X, _points[j + 1].Z));
        }
        return limit * 3.6f;
    }

    /// <summary>A traffic car standing to let the bus through (at a junction held for it, or yielding to it): go on, as a driver would.</summary>
    private static bool GivesWay(RigidBody body) =>
        body.SceneObject.GetComponent<TrafficCar>() is { } car && car.Waiting is TrafficWait.Player or TrafficWait.JunctionHeld;

    /// <summary>The speed that still lets the bus's front reach the next halt at the approach speed.</summary>
    private float HaltLimitKmh(BusVehicle bus, Vector2 heading)
    {
        var pos = bus.Transform.Position;
        var front = new Vector2(pos.X, pos.Z) + heading * (bus.Model.Length / 2);
        while (_nextHalt < _halts.Count)
        {
            var h = _halts[_nextHalt];
            float ahead = Vector2.Dot(new Vector2(h.X, h.Z) - front, heading);
            if (ahead > 0.3f) break;
            _nextHalt++;
        }
        if (_nextHalt >= _halts.Count) return float.MaxValue;
        var halt = _halts[_nextHalt];
        float d = MathF.Max(0f, Vector2.Dot(new Vector2(halt.X, halt.Z) - front, heading));
        float approach = ApproachKmh / 3.6f;
        return MathF.Sqrt(approach * approach + 2f * HaltDeceleration * d) * 3.6f;
    }

    /// <summary>
    /// The steering (-1 full left to +1 full right, as the bus reads its keys) that carries the bus on an arc through
    /// the aim point: the wheel angle of that arc over the bus's lock at its speed.
    /// </summary>
    private static float WantedSteer(BusVehicle bus, float errorRadians, float distance)
    {
        var model = bus.Model;
        float curvature = 2f * MathF.Sin(errorRadians) / MathF.Max(distance, 1f);
        float wheel = MathF.Atan(model.Wheelbase * curvature);
        float speed = bus.SpeedKmh / 3.6f;
        float lockAngle = model.MaxSteerDegrees * MathF.PI / 180f;
        if (speed > 1f) lockAngle = MathF.Min(lockAngle, MathF.Atan(model.Wheelbase * model.SteerLateralAcceleration / (speed * speed)));
        return Math.Clamp(wheel / lockAngle, -1f, 1f);
    }

    /// <summary>
    /// Holds A, D or neither, whichever brings the bus's steering nearest to <paramref name="wanted"/> by the end of
    /// the coming frame (a held key turns the wheel in at the bus's rate, none lets it come back), so the wheel stays
    /// on the wanted line however long a frame lasts instead of swinging from lock to lock on long frames.
    /// </summary>
    private static void SteerKeys(InputState input, BusVehicle bus, float wanted)
    {
        var steering = bus.Input;
        float now = steering.Steer;
        float dt = MathF.Max(bus.Clock.DeltaTime, 1f / 240f);
        float right = Math.Min(1f, now + (now < 0 ? steering.SteerReturnRate + steering.SteerRate : steering.SteerRate) * dt);
        float left = Math.Max(-1f, now - (now > 0 ? steering.SteerReturnRate + steering.SteerRate : steering.SteerRate) * dt);
        float free = now > 0 ? MathF.Max(0f, now - steering.SteerReturnRate * dt) : MathF.Min(0f, now + steering.SteerReturnRate * dt);
        float miss = MathF.Abs(free - wanted);
        bool pressRight = MathF.Abs(right - wanted) < miss, pressLeft = false;
        if (pressRight) miss = MathF.Abs(right - wanted);
        if (MathF.Abs(left - wanted) < miss)
        {
            pressLeft = true;
            pressRight = false;
        }
        input.SetKey(Key.A, pressLeft);
        input.SetKey(Key.D, pressRight);
    }

    private Vector2 AimPoint(Vector2 from, float lookAhead)
    {
        // The point lookAhead metres along the route past the closest point of the current stretch.
        var a = new Vector2(_points[_next - 1].X, _points[_next - 1].Z);
        var b = new Vector2(_points[_next].X, _points[_next].Z);
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-4f ? 1 : Math.Clamp(Vector2.Dot(from - a, ab) / (len * len), 0, 1);
        float remaining = lookAhead;
        float along = (1 - t) * len;
        if (along >= remaining) return a + ab * (t + remaining / MathF.Max(len, 1e-4f));
        remaining -= along;
        for (int i = _next; i + 1 < _points.Count; i++)
        {
            var p = new Vector2(_points[i].X, _points[i].Z);
            var q = new Vector2(_points[i + 1].X, _points[i + 1].Z);
            float l = (q - p).Length();
            if (l >= remaining) return p + (q - p) * (remaining / l);
            remaining -= l;
        }
        var last = _points[^1];
        return new Vector2(last.X, last.Z);
    }
}
