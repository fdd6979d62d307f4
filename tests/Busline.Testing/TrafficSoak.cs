using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Testing;

/// <summary>
/// A long headless drive through the career city among its traffic, by a <see cref="RoughDriver"/>, counting what a
/// player would call being trapped: the bus not moving while the driver asks it to, traffic cars standing for no
/// light or queue, and the bus climbing onto a car or losing its driven wheels on one.
/// </summary>
public sealed class TrafficSoak : IDisposable
{
    public const string SceneName = "TrafficSoak";

    /// <summary>The bus counts as held after this long asked to move without getting a metre on.</summary>
    public const double BusHoldLimit = 5;

    /// <summary>...and moved less than this, m.</summary>
    public const float HoldMetres = 0.5f;

    /// <summary>...or, with no car touching it, it goes faster than this again, km/h.</summary>
    public const float FreeKmh = 2f;

    /// <summary>A car that touched the bus this recently still counts as what holds it, s.</summary>
    public const double TouchMemory = 1;

    /// <summary>A traffic car counts as stuck after standing this long for no light or queue.</summary>
    public const double CarStandLimit = 30;

    private readonly HeadlessHost _host;
    private readonly TrafficSpawner _traffic;
    private readonly BusVehicle _bus;
    private readonly RoughDriver _driver;
    private readonly KnockCounter _knocks;
    private readonly SoakCounts _counts = new();
    private float[] _stand = Array.Empty<float>();
    private int[] _hits = Array.Empty<int>();
    private bool _asking;
    private int _holdCounted;
    private Vector3 _anchor;
    private double _anchorTime;
    private Vector3 _last;
    private float _rideHeight = float.NaN;
    private float _groundY;
    private float _offRoad;
    private float _settle;
    private float _sinceAsked = 1f;
    private bool _pendingKnock;
    private double _trafficTouchAt = double.MinValue, _queueTouchAt = double.MinValue, _knockedTouchAt = double.MinValue;
    private double _lastHeld;

    public TrafficSoak(int seed = 1)
    {
        _host = new HeadlessHost(randomSeed: seed);
        SceneObject bus = null!;
        _host.Register(SceneName, scene =>
        {
            var root = scene.CreateObject("City");
            var city = ContentCatalog.Current.Worlds["city"];
            WorldBuilder.Build(root, city);
            bus = BusFactory.CreateBus(scene, 1, ContentCheck.V3(city.BusPark), 0f);
            BusFactory.CreateDrivingCamera(scene);
        });
        _host.LoadScene(SceneName);
        _traffic = _host.Scene.FindComponent<TrafficSpawner>()!;
        _traffic.Seed = seed;
        _bus = bus.GetComponent<BusVehicle>()!;
        _knocks = bus.AddComponent<KnockCounter>();
        _host.StepSeconds(1.5); // the bus settles on its wheels
        _driver = new RoughDriver(_traffic, _bus, seed);
        _last = _bus.Transform.Position;
    }

    public HeadlessHost Host => _host;

    public TrafficSpawner Traffic => _traffic;

    public BusVehicle Bus => _bus;

    public RoughDriver Driver => _driver;

    /// <summary>Drives on for a number of simulated seconds and returns the counts so far.</summary>
    public SoakCounts Run(double seconds)
    {
        var input = _host.Context.Input;
        float dt = (float)_host.FrameTime;
        int frames = (int)Math.Round(seconds / dt);
        for (int f = 0; f < frames; f++)
        {
            _driver.Drive(input, dt);
            _host.RunFrame();
            Watch(dt);
        }
        _counts.RamsStarted = _driver.RamsStarted;
        _counts.RamsLanded = _driver.RamsLanded;
        _counts.BusCarContacts = _knocks.Count;
        _counts.SetBacks = _bus.SetBackCount;
        return _counts;
    }

    private void Watch(float dt)
    {
        var c = _counts;
        double now = _host.Context.Clock.Time;
        c.SimulatedSeconds += dt;
        var pos = _bus.Transform.Position;

        // The driver lost its way (off the roads behind the buildings, or over an edge): put the bus back on a lane.
        _offRoad = _driver.OffRoad(pos) > 9f || pos.Y < -2f ? _offRoad + dt : 0f;
        if (_offRoad > 20f || pos.Y < -2f)
        {
            c.Events.Add($"{now:F0} s: put back from {Fmt(pos)} while {_driver.Doing}");
            PutBack();
            c.BusPutBack++;
            _offRoad = 0;
            _settle = 1.5f;
            _asking = _pendingKnock = false;
            _last = _bus.Transform.Position;
            return;
        }
        c.BusKilometres += Vector3.Distance(pos, _last) / 1000.0;
        _last = pos;

        // The bus: asked to move (a pedal pressed, either way, with breaks of under half a second), but not half a
        // metre on from where the stretch began. Trying the other way does not end a stretch: a bus boxed in front
        // and behind is held however often the driver turns round.
        _sinceAsked = _driver.AsksToMove ? 0f : _sinceAsked + dt;
        if (_driver.AsksToMove) c.AskedSeconds += dt;
        var toucher = RoughDriver.NearestCar(_traffic, out float gap);
        bool touched = toucher != null && gap < RoughDriver.TouchGap;
        bool knocked = touched && (toucher!.IsWaitingAfterHit || toucher.Waiting == TrafficWait.Hit);
        bool stillAsking = _sinceAsked < 0.5f;
        // A stretch ends when the driver lets go, when the bus gets half a metre on, or when no car touches it and it
        // is under way again (free to go, only still gathering speed).
        bool free = !touched && _bus.SpeedKmh > FreeKmh;
        if (_asking && (!stillAsking || free || Vector3.Distance(pos, _anchor) > HoldMetres))
        {
            // The stretch is over while a knocked car still stood at the bus: it held the bus.
            if (_pendingKnock) CountStretch(3, _lastHeld, pos);
            _asking = _pendingKnock = false;
        }
        if (stillAsking && (_asking || !free))
        {
            if (!_asking)
            {
                _asking = true;
                _holdCounted = 0;
                _anchor = pos;
                _anchorTime = now;
            }
            // What holds it: a traffic car touching it (or that did within the last second), unless that car stands at
            // a light or in a queue to one (the driver pushing into a queue); with no car at it, the scenery (a driver
            // fault). A car standing its few seconds after a knock tells nothing yet: what it does next (drives on,
            // backs away or waits in a queue) settles it, and only when the stretch ends before that does it count.
            _lastHeld = now - _anchorTime;
            _pendingKnock = knocked && _lastHeld > BusHoldLimit;
            if (knocked) _knockedTouchAt = now;
            else if (touched && Excused(toucher!, false)) _queueTouchAt = now;
            else if (touched) _trafficTouchAt = now;
            if (!knocked)
            {
                bool queue = now - _queueTouchAt < TouchMemory;
                int kind = now - _trafficTouchAt < TouchMemory || (now - _knockedTouchAt < TouchMemory && !queue) ? 3 : queue ? 2 : 1;
                CountStretch(kind, _lastHeld, pos);
            }
        }

        // Its wheels: all on the road, none on a car.
        var wheels = _bus.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].Grounded && wheels[i].ContactPoint.Y > 0.3f) { c.WheelOnCarFrames++; break; }
        }
        if (!wheels[2].Grounded || !wheels[3].Grounded) c.DrivenWheelOffFrames++;
        // How high the bus rides above the road under its wheels while a car touches it (riding up onto a car), not
        // while it settles after being put back; kerbs, parapets and bridges away from cars do not count.
        float ground = 0;
        int grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].Grounded) { ground += wheels[i].ContactPoint.Y; grounded++; }
        if (grounded >= 2) _groundY = ground / grounded;
        float ride = pos.Y - _groundY;
        if (float.IsNaN(_rideHeight)) _rideHeight = ride;
        if (_settle > 0) _settle -= dt;
        else if (touched) c.HighestLift = Math.Max(c.HighestLift, ride - _rideHeight);

        // The cars: standing for no light and no queue.
        bool busQueued = BusQueued();
        var pool = _traffic.Pool;
        if (_stand.Length != pool.Count)
        {
            _stand = new float[pool.Count];
            _hits = new int[pool.Count];
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var car = pool[i];
            if (car.HitCount != _hits[i]) { c.CarsHit += car.HitCount - _hits[i]; _hits[i] = car.HitCount; }
            if (!car.IsPlaced || car.Speed > 0.1f || Excused(car, busQueued)) { _stand[i] = 0; continue; }
            float before = _stand[i];
            _stand[i] += dt;
            if (_stand[i] > c.LongestCarStand)
            {
                c.LongestCarStand = _stand[i];
                if (car.Waiting != TrafficWait.None)
                    c.LongestCarStandWhere = $"car {car.Id} at {Fmt(car.Transform.Position)} waiting {car.Waiting}, bus at {Fmt(pos)}";
            }
            if (before <= CarStandLimit && _stand[i] > CarStandLimit)
            {
                c.CarStandsOver30s++;
                c.Events.Add($"{now:F0} s: car {car.Id} standing at {Fmt(car.Transform.Position)} waiting {car.Waiting}, bus at {Fmt(pos)}");
            }
        }
    }

    /// <summary>Notes a stretch of the bus held so long, by traffic (3), a queue at a light (2) or the scenery (1).</summary>
    private void CountStretch(int kind, double held, Vector3 pos)
    {
        var c = _counts;
        if (kind == 3 && held > c.LongestBusHold)
        {
            c.LongestBusHold = held;
            c.LongestBusHoldWhere = $"at {Fmt(pos)} while {_driver.Doing}, {NearestCar()}";
        }
        if (kind == 2) c.LongestQueuePush = Math.Max(c.LongestQueuePush, held);
        if (kind == 1) c.LongestWedge = Math.Max(c.LongestWedge, held);
        if (held <= BusHoldLimit || kind <= _holdCounted) return;
        // Each stretch counts once, as the worst it has been: held by traffic over a queue over the scenery.
        if (_holdCounted == 2) c.BusPushedIntoQueue--;
        else if (_holdCounted == 1) c.BusWedgedOnScenery--;
        if (kind == 3) c.BusHeldOver5s++;
        else if (kind == 2) c.BusPushedIntoQueue++;
        else c.BusWedgedOnScenery++;
        c.Events.Add($"{_host.Context.Clock.Time:F0} s: {(kind == 3 ? "held by traffic" : kind == 2 ? "pushing into a queue" : "wedged on the scenery")} {held:F1} s at {Fmt(pos)} while {_driver.Doing}, {NearestCar()}");
        _holdCounted = kind;
    }

    /// <summary>Sets the bus down standing on a stretch of lane near it that no car is on, heading along the lane.</summary>
    private void PutBack()
    {
        var pos = _bus.Transform.Position;
        var net = _traffic.Network;
        var lane = net.NearestRoadLane(pos, out float along) ?? net.RoadLanes[0];
        for (int attempt = 0; attempt < 60; attempt++)
        {
            float s = Math.Clamp(along + (attempt % 2 == 0 ? 1 : -1) * 10f * (attempt / 2), 15f, Math.Max(15f, lane.Length - 15f));
            var p = lane.PointAt(s);
            if (!CarNear(p, 16f) || attempt == 59)
            {
                var d = lane.DirectionAt(s);
                var body = _bus.Body!;
                body.Teleport(new Vector3(p.X, p.Y + 0.3f, p.Z), MathUtil.LookRotation(new Vector3(d.X, 0, d.Z)));
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                break;
            }
        }
        _driver.Replan();
    }

    private bool CarNear(Vector3 p, float metres)
    {
        foreach (var car in _traffic.ActiveCars)
            if (Vector3.Distance(car.Transform.Position, p) < metres) return true;
        return false;
    }

    /// <summary>
    /// Standing at a stop line (a red light, a junction held for the bus), or in a queue to one (also one that has got
    /// going at its head and starts up car by car), the bus being one of the queue when it stands right behind such a
    /// car. A car that stands with nothing in its way is never excused itself.
    /// </summary>
    private static bool Excused(TrafficCar car, bool busQueued)
    {
        var c = car;
        for (int i = 0; i < 40 && c != null; i++)
        {
            if (c.Waiting is TrafficWait.Light or TrafficWait.JunctionHeld) return true;
            if (c != car && (c.Waiting == TrafficWait.None || c.Speed > 0.1f)) return true;
            if (c.Waiting == TrafficWait.Player) return busQueued;
            if (c.Waiting != TrafficWait.Car) return false;
            c = c.BlockingCar;
        }
        return false;
    }

    /// <summary>The bus stands in a queue: a car right in front of it waits at a stop line or in a queue to one.</summary>
    private bool BusQueued()
    {
        if (_bus.SpeedKmh > 2f) return false;
        var t = _bus.Transform;
        var f = new Vector2(t.Forward.X, t.Forward.Z);
        if (f.LengthSquared() < 1e-4f) return false;
        f = Vector2.Normalize(f);
        var p = new Vector2(t.Position.X, t.Position.Z);
        foreach (var car in _traffic.ActiveCars)
        {
            var to = car.Footprint.Centre - p;
            float ahead = Vector2.Dot(to, f), side = MathF.Abs(to.X * f.Y - to.Y * f.X);
            if (ahead > 0 && ahead < _bus.Model.Length / 2 + 10f && side < 3f && car.Waiting != TrafficWait.Player &&
                Excused(car, false)) return true;
        }
        return false;
    }

    /// <summary>One line on what the bus and the driver are doing now, for following a run step by step.</summary>
    public string Describe()
    {
        var input = _host.Context.Input;
        var f = _bus.Transform.Forward;
        string keys = (input.IsKeyDown(Busline.Engine.Input.Key.W) ? "W" : "") + (input.IsKeyDown(Busline.Engine.Input.Key.S) ? "S" : "") +
                      (input.IsKeyDown(Busline.Engine.Input.Key.A) ? "A" : "") + (input.IsKeyDown(Busline.Engine.Input.Key.D) ? "D" : "");
        return FormattableString.Invariant($"{_host.Context.Clock.Time:F2} s bus {Fmt(_bus.Transform.Position)} heading {MathF.Atan2(f.X, f.Z) * 180 / MathF.PI:F0} {_bus.SpeedKmh:F1} km/h keys {keys} {_driver.Doing} touching {_bus.Body?.IsTouching}, {NearestCar()}") + CarsNear();
    }

    private string CarsNear()
    {
        var sb = new System.Text.StringBuilder();
        var fp = _traffic.Player.Footprint;
        foreach (var car in _traffic.ActiveCars)
        {
            float g = fp.GapTo(car.Footprint);
            if (g > 12f) continue;
            var f = car.Transform.Forward;
            sb.Append(FormattableString.Invariant($"\n    car {car.Id} gap {g:F2} at ({car.Transform.Position.X:F1}, {car.Transform.Position.Z:F1}) heading {MathF.Atan2(f.X, f.Z) * 180 / MathF.PI:F0} v {car.Speed:F1} {car.Waiting} on {car.BlockingCar?.Id} stood {car.StandingSeconds:F1} {car.Lane}"));
        }
        return sb.ToString();
    }

    private string NearestCar()
    {
        var fp = _traffic.Player.Footprint;
        TrafficCar? best = null;
        float bestD = float.MaxValue;
        foreach (var car in _traffic.ActiveCars)
        {
            float d = fp.DistanceTo(car.Footprint.Centre);
            if (d < bestD) { bestD = d; best = car; }
        }
        if (best == null) return "no car near";
        var line = new System.Text.StringBuilder($"car {best.Id} {bestD:F1} m off, waiting {best.Waiting}");
        var c = best.BlockingCar;
        for (int i = 0; i < 12 && c != null; i++, c = c.BlockingCar) line.Append($" on car {c.Id} waiting {c.Waiting}");
        return line.ToString();
    }

    private static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:F0}, {v.Z:F0})");

    public void Dispose() => _host.Dispose();

    /// <summary>Counts the bus's collisions with traffic cars.</summary>
    private sealed class KnockCounter : Component
    {
        public int Count;

        protected override void OnCollisionEnter(SceneObject other)
        {
            if (other.CompareTag(TrafficCar.TrafficCarTag)) Count++;
        }
    }
}
