using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Driving.Traffic;

/// <summary>
/// Runs the traffic of a lane network: keeps a set density of cars around the player's bus from a pool made up
/// front (parked cars wait hidden below the world, so nothing is made or dropped in play), takes cars that are far away (or stuck) while out of the camera's sight and puts them back on a free
/// spot nearer the bus that the camera does not see either, and holds each junction while the bus is in or
/// heading into it. Its cars are children of its object, so its own step runs before theirs in every frame.
/// </summary>
public sealed class TrafficSpawner : Component
{
    private readonly List<TrafficCar> _pool = new();
    private readonly List<TrafficCar> _active = new();
    private float[] _laneStarts = Array.Empty<float>();
    private Random _random = new(1);
    private int _seed = 1;
    private float _checkTimer;
    private bool _filled;
    private int _nextId;
    private int _nextPaint;
    private Camera? _camera;
    private Vector3 _eye;
    private Vector3 _eyeForward = Vector3.UnitZ;
    private Vector3 _eyeRight = Vector3.UnitX;
    private Vector3 _eyeUp = Vector3.UnitY;
    private float _tanHalfV = 0.58f, _tanHalfH = 1f, _viewDistance = 500f;

    public LaneNetwork Network { get; private set; } = null!;

    /// <summary>The bus as the traffic sees it in this frame.</summary>
    public TrafficPlayer Player { get; } = new();

    /// <summary>The cars on the network now, in no set order.</summary>
    public IReadOnlyList<TrafficCar> ActiveCars => _active;

    /// <summary>The same list, for the cars' own per-frame checks.</summary>
    internal List<TrafficCar> ActiveList => _active;

    /// <summary>Every car the spawner owns, on the network or parked below the world.</summary>
    public IReadOnlyList<TrafficCar> Pool => _pool;

    /// <summary>Cars per kilometre of lane within <see cref="SpawnRadius"/> of the bus.</summary>
    public float CarsPerKilometre { get; set; } = 12f;

    /// <summary>Cars are kept on the lanes within this distance of the bus.</summary>
    public float SpawnRadius { get; set; } = 220f;

    /// <summary>Cars farther than this from the bus are taken away when the camera does not see them.</summary>
    public float DespawnRadius { get; set; } = 260f;

    /// <summary>No car is put down nearer the bus than this.</summary>
    public float MinSpawnDistance { get; set; } = 40f;

    /// <summary>Space kept free around a spot a car is put on, along its lane.</summary>
    public float SpawnSpacing { get; set; } = 14f;

    /// <summary>A car that has stood this long (jammed, or at a lane's end) is taken away when out of sight.</summary>
    public float StuckSeconds { get; set; } = 40f;

    /// <summary>Cars are moved, added and taken away when true; otherwise only the cars placed by hand drive.</summary>
    public bool Recycling { get; set; } = true;

    /// <summary>Seconds between two rounds of recycling.</summary>
    public float CheckInterval { get; set; } = 0.5f;

    /// <summary>Cruising speeds of the cars are drawn from this range, m/s.</summary>
    public float MinCruiseSpeed { get; set; } = 8.5f;
    public float MaxCruiseSpeed { get; set; } = 12.5f;

    /// <summary>Room a car leaves beside its path to other cars, m.</summary>
    public float CarClearance { get; set; } = 0.4f;

    /// <summary>Room a car leaves beside its path to a bus it follows, m (so it does not slip past it).</summary>
    public float PlayerFollowClearance { get; set; } = 2.2f;

    /// <summary>How far ahead in time a car looks at where a crossing or oncoming bus is going, s.</summary>
    public float PlayerLookAheadSeconds { get; set; } = 1f;

    /// <summary>A junction is held while the bus drives towards it and is this close to its stop lines, m...</summary>
    public float HoldDistance { get; set; } = 10f;

    /// <summary>...or would reach them at its present speed within this time, s.</summary>
    public float HoldSeconds { get; set; } = 8f;

    /// <summary>Seed of the traffic's own random choices (ways at junctions, spots, paints, speeds).</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _random = new Random(value); }
    }

    /// <summary>Builds a spawner for a built network under a parent, with a pool of cars made now (parked).</summary>
    public static TrafficSpawner Create(SceneObject parent, LaneNetwork network, int poolSize, string name = "Traffic")
    {
        ArgumentNullException.ThrowIfNull(network);
        if (!network.IsBuilt) throw new InvalidOperationException("Build the lane network before its traffic.");
        var obj = parent.CreateChild(name);
        var spawner = obj.AddComponent<TrafficSpawner>();
        spawner.Network = network;
        spawner.IndexLanes();
        for (int i = 0; i < poolSize; i++) spawner.MakeCar();
        return spawner;
    }

    /// <summary>A random whole number in [0, count) from the traffic's own numbers.</summary>
    public int NextRandom(int count) => count <= 1 ? 0 : _random.Next(count);

    /// <summary>Puts a car on a lane by hand (from the pool, or a new one when all are out).</summary>
    public TrafficCar SpawnAt(Lane lane, float along, float speed = 0f, float? cruiseSpeed = null)
    {
        TrafficCar? car = null;
        for (int i = 0; i < _pool.Count; i++)
            if (!_pool[i].IsPlaced) { car = _pool[i]; break; }
        car ??= MakeCar();
        PutOn(car, lane, along, speed);
        if (cruiseSpeed != null) car.CruiseSpeed = cruiseSpeed.Value;
        return car;
    }

    /// <summary>Takes a car off the network into the pool.</summary>
    public void Park(TrafficCar car)
    {
        if (!_active.Remove(car)) return;
        car.Park(ParkingSpot(car.Id));
    }

    /// <summary>Where a parked car waits: far below the world, each in a place of its own.</summary>
    private Vector3 ParkingSpot(int id) => Transform.Position + new Vector3((id % 32) * 10f, -500f, (id / 32) * 10f);

    /// <summary>The cars wanted on the lanes around a point at the set density (at most the pool).</summary>
    public int TargetCount(Vector3 focus)
    {
        float metres = Network.RoadLaneLengthWithin(focus, SpawnRadius);
        int n = (int)MathF.Round(CarsPerKilometre * metres / 1000f);
        return Math.Clamp(n, 0, _pool.Count);
    }

    /// <summary>
    /// True when a sphere at a point can be seen by the camera that draws (inside its view and nearer than its fog
    /// or draw distance). Without a camera nothing is in sight.
    /// </summary>
    public bool IsInSight(Vector3 point, float radius)
    {
        if (_camera == null) return false;
        var v = point - _eye;
        float z = Vector3.Dot(v, _eyeForward);
        if (z < -radius || z > _viewDistance + radius) return false;
        float x = MathF.Abs(Vector3.Dot(v, _eyeRight));
        float y = MathF.Abs(Vector3.Dot(v, _eyeUp));
        float slack = radius * 1.5f;
        return x <= z * _tanHalfH + slack && y <= z * _tanHalfV + slack;
    }

    /// <summary>Looks at the camera that draws now (its place, view and reach).</summary>
    public void RefreshCamera()
    {
        _camera = Camera.Current(Scene);
        if (_camera == null) return;
        var t = _camera.Transform;
        _eye = t.Position;
        _eyeForward = t.Forward;
        _eyeRight = t.Right;
        _eyeUp = t.Up;
        float fov = Math.Clamp(_camera.FieldOfView, 5f, 170f) * MathUtil.Deg2Rad;
        _tanHalfV = MathF.Tan(fov / 2);
        float aspect = Context.ScreenHeight > 0 ? (float)Context.ScreenWidth / Context.ScreenHeight : 16f / 9f;
        _tanHalfH = _tanHalfV * aspect;
        var q = Context.Quality.Current;
        _viewDistance = MathF.Min(_camera.FarClip, MathF.Min(q.DrawDistance, q.FogEnd));
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        Player.Refresh(Scene, dt);
        HoldJunctions();
        if (!Recycling) return;
        if (!_filled)
        {
            _filled = true;
            RefreshCamera();
            Fill(initial: true);
            _checkTimer = CheckInterval;
            return;
        }
        _checkTimer -= dt;
        if (_checkTimer > 0) return;
        _checkTimer = CheckInterval;
        RefreshCamera();
        Recycle();
    }

    protected override void OnDisable()
    {
        Player.Clear();
        _playerWasPresent = false;
        _lateBus = null;
    }

    /// <summary>Room cleared round the bus when it comes up (at a level's start), m from its middle.</summary>
    public float AppearClearance { get; set; } = 16f;

    private bool _playerWasPresent;

    /// <summary>
    /// After the frame's steps and timed sequences: when the bus has just come up (a level's start point put it
    /// down, a cutscene ended), the cars where it now is, or just behind or ahead of it in its lane, go back to the
    /// pool before the next physics step, so that it never starts on top of one.
    /// </summary>
    protected override void LateUpdate()
    {
        // While the bus is up, only check that it still is; look for it only while it is away.
        if (_lateBus != null && !_lateBus.IsRemoved && _lateBus.ActiveInHierarchy) return;
        _lateBus = Scene.FindWithTag(TrafficPlayer.PlayerTag);
        bool present = _lateBus != null;
        if (present && !_playerWasPresent) ClearAround(_lateBus!.Transform.Position);
        _playerWasPresent = present;
    }

    private SceneObject? _lateBus;

    private void ClearAround(Vector3 busPosition)
    {
        var centre = new Vector2(busPosition.X, busPosition.Z);
        float reach = AppearClearance * AppearClearance;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var p = _active[i].Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), centre) < reach) Park(_active[i]);
        }
    }

    /// <summary>
    /// Holds every junction the bus is in or driving into (not the bends between two roads). A bus that stands
    /// outside a junction holds nobody, so that traffic never waits for good on a bus parked near a crossing.
    /// </summary>
    private void HoldJunctions()
    {
        var junctions = Network.Junctions;
        for (int i = 0; i < junctions.Count; i++)
        {
            var j = junctions[i];
            // A bend (two roads and no crossing lanes) is never held: its cars keep to their lane and give way to
            // the bus by looking along their own path, so oncoming cars on a winding road come on past the bus.
            // Nor is a junction well above or below the bus (a turning place under the road it climbs).
            if (!Player.IsPresent || j.Arms.Count == 2 || MathF.Abs(j.Centre.Y - Player.Height) > 8f) { j.HeldForPlayer = false; continue; }
            var fp = Player.Footprint;
            var toJunction = Footprint.Flat(j.Centre) - fp.Centre;
            float centreDistance = toJunction.Length();
            float outside = centreDistance - fp.HalfLength - j.ConflictRadius;
            float closing = 0f;
            if (outside > 0 && centreDistance > 1e-3f)
                closing = MathF.Max(0f, Vector2.Dot(Player.Velocity, toJunction) / centreDistance);
            j.HeldForPlayer = outside < 0 || (closing > 0.5f && outside < HoldDistance + closing * HoldSeconds);
        }
    }

    private Vector3 Focus()
    {
        if (Player.IsPresent) return Player.Object!.Transform.Position;
        if (_camera != null) return _eye;
        return Transform.Position;
    }

    /// <summary>One round: far or stuck cars out of sight go back near the bus (or into the pool), and the count is made up.</summary>
    private void Recycle()
    {
        var focus = Focus();
        int target = TargetCount(focus);
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var car = _active[i];
            var pos = car.Transform.Position;
            bool far = Vector3.DistanceSquared(pos, focus) > DespawnRadius * DespawnRadius;
            bool stuck = car.StandingSeconds > StuckSeconds && car.Waiting != TrafficWait.Light;
            if (!(far || stuck) || IsInSight(pos, 3f) || car.IsWaitingAfterHit) continue;
            if (_active.Count > target || !TryFindSpot(focus, initial: false, out var lane, out float along))
            {
                Park(car);
                continue;
            }
            PutOn(car, lane, along, 0f);
        }
        // Too many for the density here: take away the ones out of sight and away from the bus.
        for (int i = _active.Count - 1; i >= 0 && _active.Count > target; i--)
        {
            var car = _active[i];
            var pos = car.Transform.Position;
            if (IsInSight(pos, 3f) || Vector3.DistanceSquared(pos, focus) < MinSpawnDistance * MinSpawnDistance) continue;
            Park(car);
        }
        Fill(initial: false);
    }

    /// <summary>Brings the cars on the network up to the density, a few at a time.</summary>
    private void Fill(bool initial)
    {
        var focus = Focus();
        int target = TargetCount(focus);
        int budget = initial ? _pool.Count : 3;
        for (int i = 0; i < _pool.Count && _active.Count < target && budget > 0; i++)
        {
            var car = _pool[i];
            if (car.IsPlaced) continue;
            budget--;
            if (!TryFindSpot(focus, initial, out var lane, out float along)) continue;
            car.CruiseSpeed = MinCruiseSpeed + (float)_random.NextDouble() * (MaxCruiseSpeed - MinCruiseSpeed);
            car.SetPaint(_nextPaint++);
            PutOn(car, lane, along, initial ? car.CruiseSpeed * 0.6f : 0f);
        }
    }

    /// <summary>A free spot on a road lane, at a fitting distance from the bus and (after the start) out of sight.</summary>
    private bool TryFindSpot(Vector3 focus, bool initial, out Lane lane, out float along)
    {
        lane = null!;
        along = 0;
        var lanes = Network.RoadLanes;
        if (lanes.Count == 0) return false;
        float total = Network.RoadLaneLength;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            float r = (float)_random.NextDouble() * total;
            int li = LaneAt(r);
            var l = lanes[li];
            float s = r - _laneStarts[li];
            const float endMargin = 8f;
            if (l.Length < 2 * endMargin + 1f) continue;
            s = Math.Clamp(s, endMargin, l.Length - endMargin);
            var p = l.PointAt(s);
            float d2 = Vector3.DistanceSquared(p, focus);
            if (d2 < MinSpawnDistance * MinSpawnDistance || d2 > SpawnRadius * SpawnRadius) continue;
            if (!initial && IsInSight(p, 4f)) continue;
            if (!IsFree(l, s, p)) continue;
            lane = l;
            along = s;
            return true;
        }
        return false;
    }

    private bool IsFree(Lane lane, float along, Vector3 point)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Lane == lane && MathF.Abs(c.Along - along) < SpawnSpacing) return false;
            if (Vector3.DistanceSquared(c.Transform.Position, point) < 36f) return false;
        }
        return true;
    }

    private int LaneAt(float distance)
    {
        int lo = 0, hi = _laneStarts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_laneStarts[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void IndexLanes()
    {
        var lanes = Network.RoadLanes;
        _laneStarts = new float[lanes.Count];
        float at = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            _laneStarts[i] = at;
            at += lanes[i].Length;
        }
    }

    private void PutOn(TrafficCar car, Lane lane, float along, float speed)
    {
        car.Place(lane, along, speed);
        if (!_active.Contains(car)) _active.Add(car);
    }

    private TrafficCar MakeCar()
    {
        int id = _nextId++;
        var car = TrafficCar.Create(SceneObject, "TrafficCar " + id, id);
        car.Spawner = this;
        car.Id = id;
        car.Park(ParkingSpot(id));
        _pool.Add(car);
        return car;
    }
}
