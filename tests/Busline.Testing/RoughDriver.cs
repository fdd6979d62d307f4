using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Testing;

/// <summary>
/// Drives the bus round a world's traffic lanes for as long as asked, like a restless player, by pressing the keys
/// a player would: it keeps to the right-hand lanes, goes straight on or turns left at random at junctions (a
/// twelve-metre bus cannot take a right turn from the kerb lane without clipping the corner) and swings round in a
/// wide loop where a road ends (only where there is open ground for it), and now and then swerves, stops short,
/// backs up or drives straight at a traffic car and keeps pushing. Used by the traffic soak (tests and the bench).
/// </summary>
public sealed class RoughDriver
{
    /// <summary>What the driver is doing now.</summary>
    public enum Manoeuvre { Follow, Swerve, StopShort, BackUp, Ram, Push, Unstick }

    private const float LoopRadius = 10f;
    private readonly TrafficSpawner _traffic;
    private readonly BusVehicle _bus;
    private readonly PhysicsWorld _world;
    private readonly Random _random;
    /// <summary>Per dead end, how far past the road's end its loop lies (NaN: no room for one).</summary>
    private readonly Dictionary<Junction, float> _room = new();
    private Autopilot _pilot = null!;
    private float _nextEvent;
    private float _nextRam = 30f;
    private float _left;
    private float _swerve;
    private float _stuck;
    private Vector3 _stuckFrom;
    private bool _stuckOnTraffic;
    private float _pedalFor;
    private float _waiting;
    private TrafficCar? _target;
    private Lane? _swerveLane;
    private Vector3 _pushFrom;

    public RoughDriver(TrafficSpawner traffic, BusVehicle bus, int seed)
    {
        _traffic = traffic;
        _bus = bus;
        _world = PhysicsWorld.Of(bus.Scene);
        _random = new Random(seed);
        _nextEvent = NextGap();
        PlanFrom(bus.Transform.Position);
    }

    public Manoeuvre Doing { get; private set; }

    /// <summary>Runs at traffic cars started, and how many reached one.</summary>
    public int RamsStarted { get; private set; }

    public int RamsLanded { get; private set; }

    /// <summary>True when the driver asks the bus to move: a pedal has been held down for a moment.</summary>
    public bool AsksToMove { get; private set; }

    /// <summary>Sets this frame's keys.</summary>
    public void Drive(InputState input, float dt)
    {
        // Deviations only on a straight stretch of lane, not in junctions or in the loop at a road's end.
        if (OnStraight()) _nextEvent -= dt;
        _left -= dt;
        _nextRam -= dt;
        float speed = _bus.SpeedKmh;
        switch (Doing)
        {
            case Manoeuvre.Follow:
                Follow(input);
                // Stuck behind something that does not move (the pilot at most nudging the pedal): after a while, go
                // anyway, as an impatient player would.
                bool blocked = speed < 1f;
                _waiting = blocked ? _waiting + dt : 0f;
                if (_waiting > 4f) Begin(Manoeuvre.Push, 6f);
                else if (_nextEvent <= 0) StartEvent();
                // Every minute or so, the first car it can catch on a street gets rammed.
                else if (_nextRam <= 0 && OnStraight() && FindTarget() is { } prey) StartRam(prey);
                break;
            case Manoeuvre.Swerve:
                Follow(input);
                input.SetKey(Key.A, _swerve < 0);
                input.SetKey(Key.D, _swerve > 0);
                if (_left <= 0 || SwerveIsWideEnough()) Begin(Manoeuvre.Follow, 0);
                break;
            case Manoeuvre.StopShort:
                Keys(input, accelerate: false, brake: speed > 0.5f, steer: 0);
                if (_left <= 0) Begin(Manoeuvre.Follow, 0);
                break;
            case Manoeuvre.BackUp:
                Keys(input, accelerate: false, brake: true, steer: 0);
                if (_left <= 0) Begin(Manoeuvre.StopShort, 1.5f);
                break;
            case Manoeuvre.Ram:
                if (_target == null || !_target.IsPlaced) { Begin(Manoeuvre.Follow, 0); break; }
                // Closing in fast, then into it at a knock's speed.
                float ramKmh = Vector3.Distance(_target.Transform.Position, _bus.Transform.Position) > 16f ? 35f : 22f;
                Keys(input, accelerate: speed < ramKmh, brake: speed > ramKmh + 4f, steer: SteerTowards(_target.Transform.Position));
                if (Touches(_target))
                {
                    RamsLanded++;
                    Begin(Manoeuvre.Push, 7f);
                }
                else if (_left <= 0) Begin(Manoeuvre.Follow, 0);
                break;
            case Manoeuvre.Push:
                // Pedal down towards the route whatever is in the way, until the bus gets going or the driver gives up.
                Follow(input);
                input.SetKey(Key.W, speed < 15f);
                input.SetKey(Key.S, false);
                if (_left <= 0 || Vector3.Distance(_bus.Transform.Position, _pushFrom) > 8f) Begin(Manoeuvre.Follow, 0);
                break;
            case Manoeuvre.Unstick:
                // Straight back first (steering while pressed against something only presses harder), then turning.
                Keys(input, accelerate: false, brake: true, steer: _left < 1f ? -_swerve : 0);
                if (_left <= 0) Begin(Manoeuvre.Follow, 0);
                break;
        }

        // Asking to move is holding a pedal down (a quarter of a second on end), not the pilot's taps on the throttle
        // while it keeps its distance behind a car.
        bool pedal = input.IsKeyDown(Key.W) != input.IsKeyDown(Key.S);
        _pedalFor = pedal ? _pedalFor + dt : 0f;
        AsksToMove = pedal && _pedalFor >= 0.25f;
        // Getting nowhere: try the other way, as a player would, forwards after backwards and backwards after forwards;
        // against a traffic car, only after giving the car its time to get out of the way.
        // Pressing on counts however the manoeuvres change, until the bus has got a metre from where it stuck.
        var pos = _bus.Transform.Position;
        // A car that touched the bus meanwhile gets its time to get out of the way, even once it has moved off.
        if (Vector3.Distance(pos, _stuckFrom) > 1f)
        {
            _stuckFrom = pos;
            _stuck = 0;
            _stuckOnTraffic = false;
        }
        else if (AsksToMove) _stuck += dt;
        _stuckOnTraffic |= TouchesTraffic();
        if (_stuck > (_stuckOnTraffic ? 7f : 2.5f))
        {
            _stuck = 0;
            _stuckOnTraffic = false;
            if (input.IsKeyDown(Key.S)) Begin(Manoeuvre.Push, 5f);
            else
            {
                _swerve = _random.Next(2) == 0 ? -1 : 1;
                Begin(Manoeuvre.Unstick, 3f);
            }
        }
        if (_pilot.Finished) PlanFrom(_bus.Transform.Position);
    }

    private void Follow(InputState input) => _pilot.Steer(input, _bus);

    private void Begin(Manoeuvre m, float seconds)
    {
        // Back to the route after a manoeuvre: take it up again from where the bus is and the way it faces, so that
        // the driver does not turn round in the road to reach a point it has been pushed past.
        if (m == Manoeuvre.Follow && Doing != Manoeuvre.Follow) PlanFrom(_bus.Transform.Position);
        Doing = m;
        _left = seconds;
        _waiting = 0;
        if (m == Manoeuvre.Push) _pushFrom = _bus.Transform.Position;
        if (m == Manoeuvre.Follow) _target = null;
    }

    private void StartEvent()
    {
        _nextEvent = NextGap();
        int roll = _random.Next(100);
        if (roll < 45 && FindTarget() is { } car) StartRam(car);
        else if (roll < 70)
        {
            _swerve = _random.Next(2) == 0 ? -1 : 1;
            _swerveLane = LaneAhead(_bus.Transform.Position, _bus.Transform.Forward, out _);
            Begin(Manoeuvre.Swerve, 0.8f + (float)_random.NextDouble());
        }
        else if (roll < 85) Begin(Manoeuvre.StopShort, 3f);
        else Begin(Manoeuvre.BackUp, 2f + 2f * (float)_random.NextDouble());
    }

    private void StartRam(TrafficCar car)
    {
        _target = car;
        RamsStarted++;
        _nextRam = 40f + 50f * (float)_random.NextDouble();
        Begin(Manoeuvre.Ram, 10f);
    }

    /// <summary>The bus drives along a road lane, near its line and well away from both its ends.</summary>
    private bool OnStraight()
    {
        var t = _bus.Transform;
        var lane = LaneAhead(t.Position, t.Forward, out float along);
        lane.NearestDistance(t.Position, out float off);
        if (off >= 3f || along <= 15f || along >= lane.Length - 30f || Vector3.Dot(lane.DirectionAt(along), t.Forward) <= 0.9f) return false;
        // Solid ground either side (not on a bridge, whose walkways over the canal would not carry the bus).
        var across = Vector3.Normalize(Vector3.Cross(t.Forward, Vector3.UnitY)) * 5f;
        var ahead = t.Forward * 12f;
        var p = lane.PointAt(along);
        return GroundAt(p + across) && GroundAt(p - across) && GroundAt(p + ahead + across) && GroundAt(p + ahead - across);
    }

    /// <summary>
    /// A swerve ends once the bus is well off its line: turned 25 degrees away from its lane, a metre out towards the
    /// kerb (the lamp posts stand just past it) or six metres out across the road.
    /// </summary>
    private bool SwerveIsWideEnough()
    {
        var lane = _swerveLane;
        if (lane == null) return true;
        var t = _bus.Transform;
        float s = lane.NearestDistance(t.Position, out _);
        var d = lane.DirectionAt(s);
        var off = t.Position - lane.PointAt(s);
        // Facing +Z the driver's right is -X.
        float right = off.Z * d.X - off.X * d.Z;
        float turned = MathF.Abs(MathF.Atan2(t.Forward.X * d.Z - t.Forward.Z * d.X, t.Forward.X * d.X + t.Forward.Z * d.Z)) * 180f / MathF.PI;
        return turned > 25f || right > 1f || right < -6f;
    }

    private float NextGap() => 6f + 12f * (float)_random.NextDouble();

    /// <summary>The nearest traffic car straight in front of the bus, within reach, while the bus is on the road.</summary>
    private TrafficCar? FindTarget()
    {
        var t = _bus.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        if (OffRoad(pos) > 3f) return null;
        TrafficCar? best = null;
        float bestD = 30f;
        var cars = _traffic.ActiveCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var to = cars[i].Transform.Position - pos;
            to.Y = 0;
            float d = to.Length();
            if (d < 4f || d >= bestD || Vector3.Dot(to / d, fwd) < 0.9f) continue;
            // Only a car it can catch (standing or crawling, most often in a queue), on a street short of the front
            // of a queue, so that the knock and the pushing after it happen there, not in a junction among its poles.
            var lane = cars[i].Lane;
            if (cars[i].Speed > 6f || lane == null || lane.IsConnector || cars[i].Along > lane.Length - 12f) continue;
            best = cars[i];
            bestD = d;
        }
        return best;
    }

    /// <summary>The traffic car whose outline comes nearest the bus's, and the gap between them, m.</summary>
    public static TrafficCar? NearestCar(TrafficSpawner traffic, out float gap)
    {
        var bus = traffic.Player.Footprint;
        gap = float.MaxValue;
        TrafficCar? nearest = null;
        var cars = traffic.ActiveCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i].Footprint;
            if (Vector2.Distance(car.Centre, bus.Centre) > 20f) continue;
            float g = bus.GapTo(car);
            if (g >= gap) continue;
            gap = g;
            nearest = cars[i];
        }
        return nearest;
    }

    /// <summary>A traffic car touches the bus.</summary>
    public bool TouchesTraffic()
    {
        NearestCar(_traffic, out float gap);
        return gap < TouchGap;
    }

    /// <summary>Outlines nearer than this count as touching, m.</summary>
    public const float TouchGap = 0.35f;

    private bool Touches(TrafficCar car)
    {
        var fp = _traffic.Player.Footprint;
        var c = car.Footprint;
        return fp.DistanceTo(c.Centre) < c.HalfLength + 0.4f && _bus.Body is { IsTouching: true };
    }

    private void Keys(InputState input, bool accelerate, bool brake, float steer)
    {
        input.SetKey(Key.W, accelerate);
        input.SetKey(Key.S, brake);
        input.SetKey(Key.A, steer < -0.5f);
        input.SetKey(Key.D, steer > 0.5f);
    }

    /// <summary>-1 to steer left, 1 right, 0 straight, towards a point.</summary>
    private float SteerTowards(Vector3 point)
    {
        var t = _bus.Transform;
        var f = t.Forward;
        var to = point - t.Position;
        float cross = f.X * to.Z - f.Z * to.X;
        float dot = f.X * to.X + f.Z * to.Z;
        float error = MathF.Atan2(cross, dot) * 180f / MathF.PI;
        return error < -3f ? -1 : error > 3f ? 1 : 0;
    }

    // ------------------------------------------------------------------ the route

    /// <summary>A long random way over the lanes from the lane nearest a point.</summary>
    private void PlanFrom(Vector3 from)
    {
        var lane = LaneAhead(from, _bus.Transform.Forward, out float along);
        var points = new List<Vector3> { new(from.X, 0, from.Z) };
        // Back onto the lane over a stretch that grows with the way off it, so that the bus eases back in rather than
        // running along beside the lane into the lamp posts at the kerb.
        lane.NearestDistance(from, out float off);
        float rejoin = along + Math.Clamp(8f + 3f * off, 8f, 30f);
        points.Add(lane.PointAt(rejoin));
        AddLane(points, lane, rejoin + 1f);
        for (int n = 0; n < 40; n++)
        {
            var end = lane.EndJunction;
            if (end != null && end.IsDeadEnd)
            {
                var next = lane.GetNext(0).GetNext(0);
                if (!HasRoom(end)) { AddLane(points, lane.GetNext(0), 0); }
                else AddLoop(points, end, lane, next);
                lane = next;
                AddLane(points, lane, 0);
                continue;
            }
            var choice = ChooseTurn(lane);
            AddLane(points, choice, 0);
            lane = choice.GetNext(0);
            AddLane(points, lane, 0);
        }
        // Between its manoeuvres it brakes for every car its rays meet, oncoming ones across a bend too.
        _pilot = new Autopilot(points, 36f) { PassesOncoming = false };
    }

    /// <summary>How far a point is from the nearest traffic lane, m.</summary>
    public float OffRoad(Vector3 point)
    {
        float best = float.MaxValue;
        var lanes = _traffic.Network.Lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            lanes[i].NearestDistance(point, out float offset);
            best = MathF.Min(best, offset);
        }
        return best;
    }

    /// <summary>Takes the route up again from where the bus is now (after it has been put back on the road).</summary>
    public void Replan()
    {
        Doing = Manoeuvre.Follow;
        _target = null;
        _waiting = 0;
        _stuck = 0;
        PlanFrom(_bus.Transform.Position);
    }

    /// <summary>The road lane nearest to a point among those running the way the bus faces (any, when none does).</summary>
    private Lane LaneAhead(Vector3 from, Vector3 facing, out float along)
    {
        var lanes = _traffic.Network.RoadLanes;
        Lane best = lanes[0];
        float bestScore = float.MaxValue;
        along = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            float s = lanes[i].NearestDistance(from, out float offset);
            if (Vector3.Dot(lanes[i].DirectionAt(s), facing) < 0.2f) offset += 1000f;
            if (offset >= bestScore) continue;
            bestScore = offset;
            best = lanes[i];
            along = s;
        }
        return best;
    }

    /// <summary>
    /// A connector across the junction ahead, straight on or to the left, never into a road whose far end has no
    /// room to turn.
    /// </summary>
    private Lane ChooseTurn(Lane lane)
    {
        int n = lane.NextCount;
        int start = _random.Next(n);
        for (int k = 0; k < n; k++)
        {
            var c = lane.GetNext((start + k) % n);
            var din = c.StartDirection;
            var dout = c.EndDirection;
            // Facing +Z the driver's left is +X: a left turn has this positive, a right turn negative.
            if (din.Z * dout.X - din.X * dout.Z < -0.3f) continue;
            var far = c.GetNext(0).EndJunction;
            if (far == null || !far.IsDeadEnd || HasRoom(far)) return c;
        }
        return lane.GetNext(start);
    }

    private static void AddLane(List<Vector3> points, Lane lane, float from)
    {
        var p = lane.Points;
        float at = 0;
        for (int i = 0; i < p.Length; i++)
        {
            if (i > 0) at += Vector3.Distance(p[i - 1], p[i]);
            if (at >= from) points.Add(p[i]);
        }
    }

    /// <summary>A wide loop to the left at a dead end, from the arriving lane to the leaving one.</summary>
    private void AddLoop(List<Vector3> points, Junction deadEnd, Lane arriving, Lane leaving)
    {
        // The way in starts short of the road's end; where the route already reaches past that, it joins the loop later.
        var d = arriving.EndDirection;
        var middle = (arriving.End + leaving.Start) / 2;
        float reached = Vector3.Dot(points[^1] - middle, d);
        bool joining = true;
        foreach (var p in LoopPoints(arriving, leaving, _room[deadEnd]))
        {
            if (joining && Vector3.Dot(p - middle, d) < reached + 2f) continue;
            joining = false;
            points.Add(p);
        }
    }

    /// <summary>
    /// The loop's points, a bulb whose round end lies <paramref name="past"/> metres past the road's end: out from the
    /// arriving lane to the kerb side, round a half circle as wide as the road and its pavements, and back in to the
    /// leaving lane, so that the bus meets the circle and leaves it along its lanes.
    /// </summary>
    private static IEnumerable<Vector3> LoopPoints(Lane arriving, Lane leaving, float past)
    {
        var d = arriving.EndDirection;
        d.Y = 0;
        d = Vector3.Normalize(d);
        var right = Vector3.Cross(d, Vector3.UnitY);
        var middle = (arriving.End + leaving.Start) / 2;
        float lane = Vector3.Distance(arriving.End, middle);
        yield return middle + d * (past - LoopRadius) + right * lane;
        yield return middle + d * (past - LoopRadius / 2) + right * (lane + LoopRadius) / 2;
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float rad = MathF.PI * i / steps;
            yield return middle + d * (past + LoopRadius * MathF.Sin(rad)) + right * (LoopRadius * MathF.Cos(rad));
        }
        yield return middle + d * (past - LoopRadius / 2) - right * (lane + LoopRadius) / 2;
        yield return middle + d * (past - LoopRadius) - right * lane;
    }

    /// <summary>How far past the road's end the loop is laid, farthest first, for the room that there is.</summary>
    private static readonly float[] LoopPlaces = { 16f, 10f, 6f, 2f };

    /// <summary>
    /// Whether the ground at a dead end is open and solid enough for the loop, somewhere from well past the road's end
    /// (open ground there) to right at it (a road that ends at the edge of the town, the loop over its pavements).
    /// </summary>
    private bool HasRoom(Junction deadEnd)
    {
        if (_room.TryGetValue(deadEnd, out float known)) return !float.IsNaN(known);
        var arm = deadEnd.Arms[0];
        float found = float.NaN;
        foreach (float past in LoopPlaces)
        {
            if (!LoopIsClear(arm.Incoming, arm.Outgoing, past)) continue;
            found = past;
            break;
        }
        _room[deadEnd] = found;
        return !float.IsNaN(found);
    }

    private bool LoopIsClear(Lane arriving, Lane leaving, float past)
    {
        var d = arriving.EndDirection;
        var centre = (arriving.End + leaving.Start) / 2 + Vector3.Normalize(new Vector3(d.X, 0, d.Z)) * past;
        Vector3? last = null;
        foreach (var p in LoopPoints(arriving, leaving, past))
        {
            // Ground under the point, near road level, and more of it out to where the bus's corners swing.
            var outward = Vector3.Normalize(new Vector3(p.X - centre.X, 0, p.Z - centre.Z)) * 3f;
            if (!GroundAt(p) || !GroundAt(p + outward)) return false;
            // Nothing standing between it and the point before (at the height of the bus's body), nor on either side.
            if (last is { } q)
            {
                var seg = p - q;
                var side = Vector3.Normalize(Vector3.Cross(seg, Vector3.UnitY)) * 2f;
                for (int s = -1; s <= 1; s++)
                {
                    var from = q + side * s + new Vector3(0, 1.2f, 0);
                    if (_world.Raycast(from, seg, seg.Length(), out _, fixedOnly: true)) return false;
                }
            }
            last = p;
        }
        return true;
    }

    private bool GroundAt(Vector3 p) =>
        _world.Raycast(p + new Vector3(0, 6, 0), -Vector3.UnitY, 12f, out var hit, fixedOnly: true) && MathF.Abs(hit.Point.Y - p.Y) <= 0.6f;
}
