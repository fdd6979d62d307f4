using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Traffic;

/// <summary>
/// A traffic car (tagged "TrafficCar"): a kinematic body that drives along the lanes of its spawner's network,
/// picking a way at each junction. Its speed follows a car-following rule: it speeds up smoothly to its cruising
/// speed (less in turns), and brakes smoothly to keep its distance to whatever is ahead on its path, another car
/// or the player's bus, and to stop at the stop line of a red light or of a junction the bus is crossing.
/// It does not overtake the bus. When something hits it, it stands for a few seconds and then drives on, or, with
/// the bus at its nose, backs away from it (asking the cars behind to back up too when they are in the way); it
/// also backs away from a bus that stands at its nose for a moment. Cars never wait on each other in a ring.
/// </summary>
public sealed class TrafficCar : Component
{
    public const string TrafficCarTag = "TrafficCar";

    /// <summary>How far apart the points along the path ahead are that the car checks for obstacles.</summary>
    private const float SampleStep = 1.25f;
    private const int MaxSamples = 40;

    private readonly Lane?[] _route = new Lane?[4];
    private readonly Vector2[] _samplePos = new Vector2[MaxSamples];
    private readonly Vector2[] _sampleDir = new Vector2[MaxSamples];
    private readonly float[] _sampleDist = new float[MaxSamples];
    private int _sampleCount;
    private Lane? _previous;
    private Lane? _committed;
    private float _along;
    private float _speed;
    private float _hitTime;
    private float _backLeft;
    private float _backSpeed;
    private float _backTime;
    private bool _backForBus;
    private float _closeTime;
    private float _busGap = float.MaxValue;
    private bool _squeezing;
    private float _clearing;
    private Vector2 _pos2;
    private Vector2 _fwd2 = Vector2.UnitY;
    private float _y;
    private RigidBody? _body;
    private MeshRenderer? _renderer;

    public TrafficSpawner Spawner { get; internal set; } = null!;

    /// <summary>A number of its own, which also settles who goes first when two cars wait for each other.</summary>
    public int Id { get; internal set; }

    /// <summary>Speed it drives at on open road, m/s.</summary>
    public float CruiseSpeed { get; set; } = 11f;

    /// <summary>Gentle acceleration, m/s².</summary>
    public float Acceleration { get; set; } = 2f;

    /// <summary>Acceleration driving on from a bus pressed against it after a knock, m/s².</summary>
    public float GetAwayAcceleration { get; set; } = 5f;

    /// <summary>Comfortable braking, m/s².</summary>
    public float ComfortBraking { get; set; } = 3f;

    /// <summary>Hardest braking, m/s².</summary>
    public float MaxBraking { get; set; } = 9f;

    /// <summary>Time gap it keeps to the vehicle ahead, s.</summary>
    public float TimeHeadway { get; set; } = 1.2f;

    /// <summary>Gap it leaves to a standing car ahead, m.</summary>
    public float MinGap { get; set; } = 2.5f;

    /// <summary>Gap it leaves to the bus, m.</summary>
    public float PlayerGap { get; set; } = 4f;

    /// <summary>Seconds it stands after being hit.</summary>
    public float HitWaitSeconds { get; set; } = 4f;

    /// <summary>A standing car whose front is nearer the bus than this backs away from it, m.</summary>
    public float BackAwayGap { get; set; } = 1.5f;

    /// <summary>Room it backs away to, between its front and the bus, m.</summary>
    public float BackedOffGap { get; set; } = 3.5f;

    /// <summary>Seconds the bus may stand at its nose before it backs away (none after a knock).</summary>
    public float BackAwayDelay { get; set; } = 1.5f;

    /// <summary>Reversing speed, m/s.</summary>
    public float BackAwaySpeed { get; set; } = 2f;

    /// <summary>How far it backs at most, m.</summary>
    public float BackAwayDistance { get; set; } = 8f;

    /// <summary>Seconds clear of the bus after which a knock makes it stand again.</summary>
    public float ClearingSeconds { get; set; } = 3f;

    /// <summary>Room it leaves beside its path to a standing bus it creeps past, m.</summary>
    public float SqueezeClearance { get; set; } = 0.15f;

    /// <summary>Speed at which it creeps past a standing bus that leaves it too little room for its usual clearance, m/s.</summary>
    public float SqueezeSpeed { get; set; } = 2.5f;

    public float HalfWidth => TrafficLooks.CarSize.X / 2;

    public float HalfLength => TrafficLooks.CarSize.Z / 2;

    /// <summary>Speed along its lane, forwards or (while backing away) backwards, m/s.</summary>
    public float Speed => _backLeft > 0 ? _backSpeed : _speed;

    /// <summary>Reversing to make room.</summary>
    public bool IsBackingAway => _backLeft > 0;

    /// <summary>The lane it is on (null until placed).</summary>
    public Lane? Lane => _route[0];

    /// <summary>Distance along its lane.</summary>
    public float Along => _along;

    /// <summary>The lane it will take after this one.</summary>
    public Lane? NextLane => _route[1];

    /// <summary>On a lane of its network and driving (not parked out of the world by the spawner).</summary>
    public bool IsPlaced => _route[0] != null;

    /// <summary>What holds it back now.</summary>
    public TrafficWait Waiting { get; private set; }

    /// <summary>The car it keeps its distance to now, if any.</summary>
    public TrafficCar? BlockingCar { get; private set; }

    /// <summary>Seconds it has stood still in a row.</summary>
    public float StandingSeconds { get; private set; }

    /// <summary>Metres driven since it was placed.</summary>
    public float Odometer { get; private set; }

    public bool IsWaitingAfterHit => _hitTime > 0;

    /// <summary>Times it has been hit.</summary>
    public int HitCount { get; private set; }

    public Footprint Footprint => new(_pos2, _fwd2, HalfWidth, HalfLength);

    /// <summary>Builds a car object: tag, kinematic body, box collider and a model in one of the paints.</summary>
    public static TrafficCar Create(SceneObject parent, string name, int paint)
    {
        var obj = parent.CreateChild(name);
        obj.Tag = TrafficCarTag;
        var body = obj.AddComponent<RigidBody>();
        body.BodyType = BodyType.Kinematic;
        body.UseGravity = false;
        var box = obj.AddComponent<BoxCollider>();
        var size = TrafficLooks.CarSize;
        box.Size = new Vector3(size.X, size.Y - 0.2f, size.Z);
        box.Center = new Vector3(0, 0.2f + (size.Y - 0.2f) / 2, 0);
        var renderer = MeshRenderer.Add(obj, TrafficLooks.CarMesh(paint), TrafficLooks.CarMaterial);
        var car = obj.AddComponent<TrafficCar>();
        car._body = body;
        car._renderer = renderer;
        return car;
    }

    /// <summary>Puts the car on a lane at a distance along it, standing or at a speed, and picks its way ahead.</summary>
    public void Place(Lane lane, float along, float speed = 0f)
    {
        ArgumentNullException.ThrowIfNull(lane);
        _route[0] = lane;
        for (int i = 1; i < _route.Length; i++) _route[i] = PickNext(_route[i - 1]);
        _previous = null;
        _committed = null;
        _along = Math.Clamp(along, 0f, lane.Length);
        _speed = MathF.Max(0, speed);
        _hitTime = 0;
        _clearing = 0;
        StopBacking();
        _closeTime = 0;
        StandingSeconds = 0;
        Odometer = 0;
        Waiting = TrafficWait.None;
        BlockingCar = null;
        var pose = PoseNow();
        MoveBody(pose.position, pose.rotation);
        if (_renderer != null) _renderer.Enabled = true;
    }

    /// <summary>
    /// Takes the car off the network: hidden, standing at a spot out of the world. Its body stays in the physics
    /// world (asleep), so parking and placing again cost nothing.
    /// </summary>
    public void Park(Vector3 spot)
    {
        for (int i = 0; i < _route.Length; i++) _route[i] = null;
        _previous = null;
        _committed = null;
        _speed = 0;
        _hitTime = 0;
        _clearing = 0;
        StopBacking();
        Waiting = TrafficWait.None;
        BlockingCar = null;
        _pos2 = Footprint.Flat(spot);
        _y = spot.Y;
        if (_renderer != null) _renderer.Enabled = false;
        MoveBody(spot, Quaternion.Identity);
    }

    private void MoveBody(Vector3 position, Quaternion rotation)
    {
        if (_body != null && _body.IsInWorld) _body.Teleport(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Gives the car another paint.</summary>
    public void SetPaint(int paint)
    {
        if (_renderer != null) _renderer.Mesh = TrafficLooks.CarMesh(paint);
    }

    /// <summary>
    /// Makes the car stand as if it had just been hit. Knocks while it stands, and while it gets away from the bus
    /// after standing (until it has been clear of the bus for a moment), do not make it stand again, so a bus that
    /// keeps pushing is never held up for good.
    /// </summary>
    public void Hit()
    {
        HitCount++;
        if (_hitTime > 0 || _clearing > 0) return;
        _hitTime = HitWaitSeconds;
        _speed = 0;
        StopBacking();
    }

    /// <summary>Asked by the car ahead, which backs away from the bus: reverse a little, if there is room.</summary>
    public void MakeRoom()
    {
        if (_hitTime > 0 || _backLeft > 0 || _route[0] == null) return;
        StartBackingAway(3f, forBus: false);
    }

    protected override void Awake()
    {
        _body ??= SceneObject.GetComponent<RigidBody>();
        _renderer ??= SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void OnCollisionEnter(SceneObject other)
    {
        if (other.CompareTag(TrafficCarTag)) return;
        Hit();
    }

    protected override void Update()
    {
        var lane = _route[0];
        float dt = Clock.DeltaTime;
        if (lane == null || Spawner == null || dt <= 0) return;
        _busGap = GapToBus();
        if (_clearing > 0) _clearing = AgainstBus ? ClearingSeconds : _clearing - dt;

        if (_hitTime > 0)
        {
            _hitTime -= dt;
            _speed = 0;
            Waiting = TrafficWait.Hit;
            BlockingCar = null;
            StandingSeconds += dt;
            if (_hitTime > 0) return;
            _clearing = ClearingSeconds;
            // Its wait is over: it backs away when that takes it further from the bus than driving on would (the bus
            // at its nose, or pressed on its flank nearer the front), or when driving on would keep it against the bus
            // and backing does no worse; otherwise it drives on from the next frame.
            BuildSamples(15f);
            float ahead = BusGapMoved(GetAwayCheck), behind = BusGapMoved(-GetAwayCheck);
            if (_busGap < 1f && (behind > ahead + 0.05f || (ahead < 0.05f && behind >= ahead))) StartBackingAway(BackAwayDistance, forBus: true);
            return;
        }
        if (_backLeft > 0)
        {
            BackAway(dt);
            return;
        }

        float v = _speed;
        float look = Math.Clamp(12f + v * 2.5f, 15f, 45f);
        BuildSamples(look);

        float interaction = 0f;
        var waiting = TrafficWait.None;
        BlockingCar = null;
        bool found = FindObstacle(out float gap, out float leadSpeed, out float s0, out var obstacle, out var blocker);
        float v0 = DesiredSpeed(look);
        if (_squeezing) v0 = MathF.Min(v0, SqueezeSpeed);
        float ratio = v / MathF.Max(v0, 0.1f);
        // Pulling away from the bus after a knock, briskly, so that the bus is free soon after the car's wait.
        float pull = _clearing > 0 && _busGap < 1f ? GetAwayAcceleration : Acceleration;
        float free = pull * (1f - ratio * ratio * ratio * ratio);

        if (found)
        {
            interaction = Interaction(v, gap, leadSpeed, s0);
            waiting = obstacle;
            BlockingCar = blocker;
        }
        if (StopLineAhead(v, look, out float lineGap, out var lineReason))
        {
            float a = Interaction(v, lineGap, 0f, 1f);
            if (a < interaction) { interaction = a; waiting = lineReason; BlockingCar = null; }
        }
        if (lane.NextCount == 0)
        {
            float a = Interaction(v, lane.Length - _along - HalfLength, 0f, 1f);
            if (a < interaction) { interaction = a; waiting = TrafficWait.LaneEnd; BlockingCar = null; }
        }

        float accel = Math.Clamp(free + interaction, -MaxBraking, pull);
        // A standing car waits until it has room to pull away properly, rather than inching up.
        if (v == 0 && accel < 0.5f * Acceleration) accel = 0;
        v = MathF.Max(0f, v + accel * dt);
        // A car that crawls to a halt stops rather than creeping on for ever.
        if (v < 0.25f && accel < 0) v = 0;
        _speed = v;
        Waiting = interaction < -0.05f || v < 0.1f ? waiting : TrafficWait.None;
        StandingSeconds = v < 0.1f ? StandingSeconds + dt : 0f;

        // The bus stands at its nose (it came too close, or is pushing into it): back away after a moment.
        if (v < 0.1f && BusAtNose())
        {
            _closeTime += dt;
            if (_closeTime >= BackAwayDelay) StartBackingAway(BackAwayDistance, forBus: true);
        }
        else _closeTime = 0;

        Advance(v * dt);
        var pose = PoseNow();
        Transform.SetPositionAndRotation(pose.position, pose.rotation);
    }

    /// <summary>
    /// True when <paramref name="ahead"/> waits, through a chain of cars each waiting for the next, for this car, and
    /// this car has the smallest number in that ring: it then goes on as if the car ahead were not there.
    /// </summary>
    private bool GoesFirstInRing(TrafficCar ahead)
    {
        var c = ahead;
        for (int i = 0; i < 16 && c != null; i++)
        {
            if (c == this) return true;
            if (c.Id < Id) return false;
            c = c.BlockingCar;
        }
        return false;
    }

    /// <summary>
    /// Its outline overlaps another car's (two that crossed a junction together, one through the other after a ring
    /// was broken): each then drives or backs out as if the other were not there, rather than both waiting for good.
    /// </summary>
    private bool Tangled(TrafficCar other) =>
        Vector2.DistanceSquared(other._pos2, _pos2) < 4f * HalfLength * HalfLength && Footprint.GapTo(other.Footprint) == 0f;

    /// <summary>Touching the bus, or all but.</summary>
    private bool AgainstBus => _busGap < 0.3f;

    /// <summary>
    /// Its middle is under the bus's outline (the bus came down on it, or was put there): it then drives out as if the
    /// bus were not there, which can only take it out from under.
    /// </summary>
    private bool UnderBus => _busGap == 0f && Spawner.Player.Footprint.DistanceTo(_pos2) == 0f;

    /// <summary>
    /// Room the car's path keeps from the bus. Against the bus only the middle of its path counts: it may then slide
    /// along the bus's side, which a bus pressed against it needs, but never drive further into it.
    /// </summary>
    private float BusClearance => AgainstBus ? HalfWidth * 0.5f : HalfWidth + Spawner.CarClearance;

    /// <summary>The gap between its outline and the bus's (very large when the bus is not near).</summary>
    private float GapToBus()
    {
        var player = Spawner.Player;
        if (!player.IsPresent || MathF.Abs(player.Height - _y) > 3f) return float.MaxValue;
        var fp = player.Footprint;
        float near = fp.HalfLength + HalfLength + 2f;
        if (Vector2.DistanceSquared(fp.Centre, _pos2) > near * near) return float.MaxValue;
        return fp.GapTo(Footprint);
    }

    /// <summary>
    /// The bus is at its nose: on its path just ahead, or touching it nearer its front than its back (so that driving
    /// on would only press further into it).
    /// </summary>
    private bool BusAtNose()
    {
        if (UnderBus) return false;
        if (BusGapAhead(HalfWidth + Spawner.CarClearance) < BackAwayGap) return true;
        if (!AgainstBus) return false;
        var fp = Spawner.Player.Footprint;
        var f = _fwd2 * HalfLength;
        var r = new Vector2(_fwd2.Y, -_fwd2.X) * HalfWidth;
        float front = MathF.Min(fp.DistanceTo(_pos2 + f), MathF.Min(fp.DistanceTo(_pos2 + f + r), fp.DistanceTo(_pos2 + f - r)));
        float back = MathF.Min(fp.DistanceTo(_pos2 - f), MathF.Min(fp.DistanceTo(_pos2 - f + r), fp.DistanceTo(_pos2 - f - r)));
        return front < back;
    }

    /// <summary>How far along its way it looks, forwards and backwards, for the way out from the bus after a knock, m.</summary>
    private const float GetAwayCheck = 2f;

    /// <summary>The gap between its outline and the bus's were it moved a distance along its way (back when negative).</summary>
    private float BusGapMoved(float metres)
    {
        PathPoint(metres, out var p, out var d);
        var moved = new Footprint(Footprint.Flat(p), Footprint.FlatDirection(d), HalfWidth, HalfLength);
        return Spawner.Player.Footprint.GapTo(moved);
    }

    /// <summary>Gap between its front and the bus where the bus is on its path close ahead (very large when not).</summary>
    private float BusGapAhead(float clearance)
    {
        var player = Spawner.Player;
        if (!player.IsPresent || MathF.Abs(player.Height - _y) > 3f || _sampleCount == 0) return float.MaxValue;
        var fp = player.Footprint;
        float reach = _sampleDist[_sampleCount - 1] + fp.HalfLength + fp.HalfWidth;
        if (Vector2.DistanceSquared(fp.Centre, _pos2) > reach * reach) return float.MaxValue;
        int k = FirstContact(fp, clearance);
        return k < 0 ? float.MaxValue : _sampleDist[k] - HalfLength;
    }

    private void StartBackingAway(float metres, bool forBus)
    {
        _backLeft = metres;
        _backForBus = forBus;
        _backSpeed = 0;
        _backTime = 0;
        _closeTime = 0;
        _speed = 0;
        // It may end up behind a stop line it had already passed: it looks at it again.
        _committed = null;
    }

    private void StopBacking()
    {
        _backLeft = 0;
        _backSpeed = 0;
        _backForBus = false;
    }

    /// <summary>
    /// One step of backing away: reverse along the way it came while there is room behind, until it has backed its
    /// distance or (backing from the bus) has room enough in front. A car standing in the way behind is asked to
    /// back up as well. It gives up after a while (and tries again later when the bus is still at its nose).
    /// </summary>
    private void BackAway(float dt)
    {
        Waiting = TrafficWait.BackingAway;
        BlockingCar = null;
        _backTime += dt;
        if (_backForBus)
        {
            BuildSamples(BackedOffGap + 4f);
            if (_busGap > 0.5f && BusGapAhead(HalfWidth + Spawner.CarClearance) >= BackedOffGap) { StopBacking(); return; }
        }
        if (_backTime > 8f) { StopBacking(); return; }

        float room = RoomBehind(out var inTheWay);
        if (room <= 0.05f)
        {
            _backSpeed = 0;
            inTheWay?.MakeRoom();
        }
        else
        {
            _backSpeed = MathF.Min(MathF.Min(BackAwaySpeed, _backSpeed + 2f * Acceleration * dt), MathF.Sqrt(2f * ComfortBraking * room));
            float d = MathF.Min(_backSpeed * dt, MathF.Min(room, _backLeft));
            if (!Retreat(d)) { StopBacking(); return; }
            _backLeft -= d;
            Odometer += d;
        }
        StandingSeconds = _backSpeed > 0.1f ? 0f : StandingSeconds + dt;
        var pose = PoseNow();
        Transform.SetPositionAndRotation(pose.position, pose.rotation);
        if (_backLeft <= 0) StopBacking();
    }

    /// <summary>Free road behind its rear bumper, up to 3 m less a margin, and the car that ends it, if any.</summary>
    private float RoomBehind(out TrafficCar? inTheWay)
    {
        inTheWay = null;
        const float margin = 0.6f, reach = 3f;
        float clearance = HalfWidth + Spawner.CarClearance;
        var player = Spawner.Player;
        bool bus = player.IsPresent && MathF.Abs(player.Height - _y) < 3f && !UnderBus;
        var cars = Spawner.ActiveList;
        for (float s = 0.2f; s <= reach + margin; s += 0.4f)
        {
            PathPoint(-(HalfLength + s), out var p3, out _);
            var p = Footprint.Flat(p3);
            // Against the bus it may back along the bus's side, only not further into it.
            if (bus && (AgainstBus ? BusGapMoved(-s) < MathF.Min(_busGap - 0.02f, 0.3f) : player.Footprint.DistanceTo(p) < BusClearance))
                return MathF.Max(0f, s - margin);
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (c == this || MathF.Abs(c._y - _y) > 3f || Vector2.DistanceSquared(c._pos2, p) > 36f || Tangled(c)) continue;
                if (c.Footprint.DistanceTo(p) < clearance)
                {
                    inTheWay = c;
                    return MathF.Max(0f, s - margin);
                }
            }
        }
        return reach;
    }

    /// <summary>Moves back along its lane (onto the lane it came from when it runs out); false when it can go no further.</summary>
    private bool Retreat(float distance)
    {
        _along -= distance;
        while (_along < 0)
        {
            var prev = _previous;
            if (prev == null)
            {
                _along = 0;
                return false;
            }
            for (int i = _route.Length - 1; i > 0; i--) _route[i] = _route[i - 1];
            _route[0] = prev;
            _previous = null;
            _along += prev.Length;
        }
        return true;
    }

    /// <summary>The braking term of the car-following rule for a gap to something moving at a speed.</summary>
    private float Interaction(float v, float gap, float leadSpeed, float s0)
    {
        float dv = v - leadSpeed;
        float wanted = s0 + MathF.Max(0f, v * TimeHeadway + v * dv / (2f * MathF.Sqrt(Acceleration * ComfortBraking)));
        float g = MathF.Max(gap, 0.05f);
        float r = wanted / g;
        return -Acceleration * r * r;
    }

    /// <summary>Cruising speed, lowered so that the car arrives at each turn ahead no faster than the turn allows.</summary>
    private float DesiredSpeed(float look)
    {
        var lane = _route[0]!;
        float v0 = MathF.Min(CruiseSpeed, lane.SpeedLimit);
        float toStart = lane.Length - _along;
        for (int i = 1; i < _route.Length; i++)
        {
            var next = _route[i];
            if (next == null || toStart > look + 20f) break;
            float d = MathF.Max(0f, toStart - HalfLength);
            float limit = next.SpeedLimit;
            v0 = MathF.Min(v0, MathF.Sqrt(limit * limit + 2f * ComfortBraking * d));
            toStart += next.Length;
        }
        return v0;
    }

    /// <summary>The nearest stop line ahead that the car must and can stop at.</summary>
    private bool StopLineAhead(float v, float look, out float gap, out TrafficWait reason)
    {
        gap = 0;
        reason = TrafficWait.None;
        float endDist = -_along;
        for (int i = 0; i < _route.Length; i++)
        {
            var lane = _route[i];
            if (lane == null) break;
            endDist += lane.Length;
            float g = endDist - HalfLength;
            if (g > look) break;
            var j = lane.EndJunction;
            if (j == null || lane == _committed) continue;
            if (!j.MustStop(lane.EndApproach, out bool amber)) continue;
            // A junction held for the bus lets through the cars that are ahead of the bus, or that the bus presses on
            // (every other arm is held), so they never stand in its way at the stop line.
            if (j.HeldForPlayer && (AgainstBus || BusBehindThisCar())) continue;
            // Too close to stop (amber at a comfortable rate, red or the bus at a hard one): go on through.
            float need = v * v / (2f * (amber && !j.HeldForPlayer ? ComfortBraking : MaxBraking * 0.7f));
            if (g < need - 0.05f)
            {
                _committed = lane;
                continue;
            }
            gap = g;
            reason = j.HeldForPlayer ? TrafficWait.JunctionHeld : TrafficWait.Light;
            return true;
        }
        return false;
    }

    /// <summary>
    /// True when the bus is near and wholly behind this car's front (following it, or beside it pressing on it), so
    /// that the car going on into the junction takes it out of the bus's way rather than across it.
    /// </summary>
    private bool BusBehindThisCar()
    {
        var player = Spawner.Player;
        if (!player.IsPresent || MathF.Abs(player.Height - _y) > 3f) return false;
        var fp = player.Footprint;
        var toBus = fp.Centre - _pos2;
        if (toBus.LengthSquared() > 60f * 60f) return false;
        var side = new Vector2(fp.Forward.Y, -fp.Forward.X);
        float reach = fp.HalfLength * MathF.Abs(Vector2.Dot(fp.Forward, _fwd2)) + fp.HalfWidth * MathF.Abs(Vector2.Dot(side, _fwd2));
        float lateral = MathF.Abs(toBus.X * _fwd2.Y - toBus.Y * _fwd2.X);
        // Beside or behind, and no farther out to the side than a lane and a bit.
        return Vector2.Dot(toBus, _fwd2) + reach < HalfLength + 0.5f && lateral < 6f;
    }

    /// <summary>Points along the path ahead, from the front bumper on, for the obstacle checks.</summary>
    private void BuildSamples(float look)
    {
        int n = 0;
        for (float d = HalfLength - 0.3f; d <= HalfLength + look && n < MaxSamples; d += SampleStep)
        {
            if (!PathPoint(d, out var p, out var dir)) break;
            _samplePos[n] = Footprint.Flat(p);
            _sampleDir[n] = Footprint.FlatDirection(dir);
            _sampleDist[n] = d;
            n++;
        }
        _sampleCount = n;
    }

    /// <summary>The first of the path points ahead that comes within <paramref name="clearance"/> of a footprint.</summary>
    private int FirstContact(in Footprint other, float clearance)
    {
        for (int k = 0; k < _sampleCount; k++)
            if (other.DistanceTo(_samplePos[k]) < clearance) return k;
        return -1;
    }

    private bool FindObstacle(out float gap, out float leadSpeed, out float s0, out TrafficWait what, out TrafficCar? blocker)
    {
        float best = float.MaxValue;
        leadSpeed = 0;
        s0 = MinGap;
        what = TrafficWait.None;
        blocker = null;
        float reach = _sampleCount > 0 ? _sampleDist[_sampleCount - 1] + 6f : 0f;
        float reach2 = reach * reach;
        float clearance = HalfWidth + Spawner.CarClearance;
        _squeezing = false;

        var cars = Spawner.ActiveList;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == this || Vector2.DistanceSquared(c._pos2, _pos2) > reach2 || MathF.Abs(c._y - _y) > 3f) continue;
            // Cars that wait for each other in a ring: the one with the smallest number goes first.
            if (GoesFirstInRing(c) || Tangled(c)) continue;
            int k = FirstContact(c.Footprint, clearance);
            if (k < 0 || _sampleDist[k] >= best) continue;
            best = _sampleDist[k];
            leadSpeed = c._speed * Vector2.Dot(c._fwd2, _sampleDir[k]);
            s0 = MinGap;
            what = TrafficWait.Car;
            blocker = c;
        }

        var player = Spawner.Player;
        if (player.IsPresent && MathF.Abs(player.Height - _y) < 3f && !UnderBus)
        {
            var fp = player.Footprint;
            float r = reach + fp.HalfLength;
            if (Vector2.DistanceSquared(fp.Centre, _pos2) < r * r)
            {
                bool moving = player.Speed > 1f && !AgainstBus;
                bool sameWay = moving && Vector2.Dot(fp.Forward, _fwd2) > 0.7f;
                // Behind a moving bus the car keeps well clear of its sides, so it follows rather than squeezes past.
                int k = FirstContact(fp, sameWay ? HalfWidth + Spawner.PlayerFollowClearance : BusClearance);
                // A bus standing half in its lane: creep past it with little room rather than wait for it for good.
                if (k >= 0 && player.Speed < 0.3f && !AgainstBus)
                {
                    int tight = FirstContact(fp, HalfWidth + SqueezeClearance);
                    if (tight < 0 || _sampleDist[tight] > _sampleDist[k] + 6f)
                    {
                        _squeezing = true;
                        k = tight;
                    }
                }
                if (moving && !sameWay)
                {
                    // A bus crossing or coming the other way: give way to where it is about to be as well.
                    int kp = FirstContact(fp.Moved(player.Velocity * Spawner.PlayerLookAheadSeconds), clearance);
                    if (kp >= 0 && (k < 0 || kp < k)) k = kp;
                }
                if (k >= 0 && _sampleDist[k] < best)
                {
                    best = _sampleDist[k];
                    leadSpeed = Vector2.Dot(player.Velocity, _sampleDir[k]);
                    s0 = PlayerGap;
                    what = TrafficWait.Player;
                    blocker = null;
                }
            }
        }

        gap = best - HalfLength;
        return what != TrafficWait.None;
    }

    /// <summary>
    /// A point of the path at a distance from the car's middle (behind it on the lane it came from). False past the
    /// end of the way it has chosen so far.
    /// </summary>
    private bool PathPoint(float ahead, out Vector3 point, out Vector3 direction)
    {
        float s = _along + ahead;
        if (s < 0)
        {
            var prev = _previous;
            if (prev != null && -s <= prev.Length)
            {
                point = prev.PointAt(prev.Length + s);
                direction = prev.DirectionAt(prev.Length + s);
                return true;
            }
            var first = _route[0]!;
            direction = first.StartDirection;
            point = first.Start + direction * s;
            return true;
        }
        for (int i = 0; i < _route.Length; i++)
        {
            var lane = _route[i]!;
            if (s <= lane.Length)
            {
                point = lane.PointAt(s);
                direction = lane.DirectionAt(s);
                return true;
            }
            if (i + 1 == _route.Length || _route[i + 1] == null)
            {
                point = lane.End;
                direction = lane.EndDirection;
                return false;
            }
            s -= lane.Length;
        }
        point = default;
        direction = Vector3.UnitZ;
        return false;
    }

    private (Vector3 position, Quaternion rotation) PoseNow()
    {
        var lane = _route[0]!;
        var p = lane.PointAt(_along);
        PathPoint(-1.3f, out var back, out _);
        PathPoint(1.3f, out var front, out _);
        // Nose up on a climb and down on a descent: the car sits on the grade it drives.
        var dir = front - back;
        var flat = new Vector3(dir.X, 0, dir.Z);
        if (flat.LengthSquared() < 1e-8f) dir = flat = lane.DirectionAt(_along);
        dir = Vector3.Normalize(dir);
        _pos2 = Footprint.Flat(p);
        _fwd2 = Footprint.FlatDirection(flat);
        _y = p.Y;
        return (p, MathUtil.LookRotation(dir));
    }

    private void Advance(float distance)
    {
        if (distance <= 0) return;
        Odometer += distance;
        _along += distance;
        while (_along > _route[0]!.Length)
        {
            var lane = _route[0]!;
            var next = _route[1];
            if (next == null)
            {
                _along = lane.Length;
                _speed = 0;
                return;
            }
            _along -= lane.Length;
            _previous = lane;
            for (int i = 0; i + 1 < _route.Length; i++) _route[i] = _route[i + 1];
            _route[^1] = PickNext(_route[^2]);
            if (_committed == lane) _committed = null;
        }
    }

    private Lane? PickNext(Lane? lane)
    {
        if (lane == null || lane.NextCount == 0) return null;
        if (lane.NextCount == 1) return lane.GetNext(0);
        return lane.GetNext(Spawner != null ? Spawner.NextRandom(lane.NextCount) : 0);
    }
}
