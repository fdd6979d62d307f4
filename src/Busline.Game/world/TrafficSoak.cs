using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Game.world;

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
    private bool _asking, _holdCounted;
    private Vector3 _anchor;
    private double _anchorTime;
    private Vector3 _last;
    private float _rideHeight = float.NaN;

    public TrafficSoak(int seed = 1)
    {
        _host = new HeadlessHost(randomSeed: seed);
        SceneObject bus = null!;
        _host.Register(SceneName, scene =>
        {
            var root = scene.CreateObject("City");
            SmallCity.BuildWorld(root);
            bus = BusFactory.CreateBus(scene, 1, SmallCity.BusPark, 0f);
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
        c.BusKilometres += Vector3.Distance(pos, _last) / 1000.0;
        _last = pos;

        // The bus: asked to move, but not a metre on.
        if (_driver.AsksToMove)
        {
            c.AskedSeconds += dt;
            if (!_asking || Vector3.Distance(pos, _anchor) > HoldMetres)
            {
                _asking = true;
                _holdCounted = false;
                _anchor = pos;
                _anchorTime = now;
            }
            double held = now - _anchorTime;
            // Held by traffic when a car touches the bus; otherwise the driver has wedged the bus on the scenery.
            bool byTraffic = RoughDriver.GapToTraffic(_traffic) < 0.35f;
            if (byTraffic && held > c.LongestBusHold)
            {
                c.LongestBusHold = held;
                c.LongestBusHoldWhere = $"at {Fmt(pos)} while {_driver.Doing}, {NearestCar()}";
            }
            if (held > BusHoldLimit && !_holdCounted)
            {
                _holdCounted = true;
                if (byTraffic) c.BusHeldOver5s++;
                else c.BusWedgedOnScenery++;
                if (Environment.GetEnvironmentVariable("SOAKDEBUG") != null) Dump($"HOLD t={now:F1} traffic {byTraffic}");
            }
        }
        else _asking = false;

        // Its wheels: all on the road, none on a car.
        var wheels = _bus.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].Grounded && wheels[i].ContactPoint.Y > 0.3f) { c.WheelOnCarFrames++; break; }
        }
        if (wheels[2].Grounded != true || wheels[3].Grounded != true) c.DrivenWheelOffFrames++;
        if (float.IsNaN(_rideHeight)) _rideHeight = pos.Y;
        c.HighestLift = Math.Max(c.HighestLift, pos.Y - _rideHeight);

        // The cars: standing for no light and no queue.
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
            if (!car.IsPlaced || car.Speed > 0.1f || Excused(car)) { _stand[i] = 0; continue; }
            float before = _stand[i];
            _stand[i] += dt;
            if (_stand[i] > c.LongestCarStand)
            {
                c.LongestCarStand = _stand[i];
                if (car.Waiting != TrafficWait.None)
                    c.LongestCarStandWhere = $"car {car.Id} at {Fmt(car.Transform.Position)} waiting {car.Waiting}, bus at {Fmt(pos)}";
            }
            if (before <= CarStandLimit && _stand[i] > CarStandLimit) { c.CarStandsOver30s++; if (Environment.GetEnvironmentVariable("SOAKDEBUG") != null) Console.Error.WriteLine($"DEBUG t={now:F1} car {car.Id} lane {car.Lane} along {car.Along:F1}/{car.Lane!.Length:F1} next {car.NextLane} waiting {car.Waiting} blocker {car.BlockingCar?.Id} hit {car.IsWaitingAfterHit} speed {car.Speed} pos {Fmt(car.Transform.Position)} bus {Fmt(pos)} busspeed {_bus.SpeedKmh:F1} junctionheld {car.Lane.EndJunction?.HeldForPlayer}"); }
        }
    }

    /// <summary>Standing at a stop line (a red light, a junction held for the bus), or in a queue to one.</summary>
    private static bool Excused(TrafficCar car)
    {
        var c = car;
        for (int i = 0; i < 40 && c != null; i++)
        {
            if (c.Waiting is TrafficWait.Light or TrafficWait.JunctionHeld) return true;
            if (c.Waiting != TrafficWait.Car) return false;
            c = c.BlockingCar;
        }
        return false;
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
        return best == null ? "no car near" : $"car {best.Id} {bestD:F1} m off, waiting {best.Waiting}";
    }

    private void Dump(string what)
    {
        var t = _bus.Transform;
        var inp = _host.Context.Input;
        Console.Error.WriteLine($"{what} bus {Fmt(t.Position)} fwd {Fmt(t.Forward * 10)} speed {_bus.ForwardSpeed:F2} doing {_driver.Doing} W{inp.IsKeyDown(Busline.Engine.Input.Key.W)} S{inp.IsKeyDown(Busline.Engine.Input.Key.S)} A{inp.IsKeyDown(Busline.Engine.Input.Key.A)} D{inp.IsKeyDown(Busline.Engine.Input.Key.D)} touching {_bus.Body!.IsTouching} grounded {_bus.GroundedWheels}");
        var fp = _traffic.Player.Footprint;
        foreach (var car in _traffic.ActiveCars)
        {
            float d = fp.DistanceTo(car.Footprint.Centre);
            if (d > 12) continue;
            Console.Error.WriteLine($"   car {car.Id} {Fmt(car.Transform.Position)} fwd {Fmt(car.Transform.Forward * 10)} d {d:F1} waiting {car.Waiting} blocker {car.BlockingCar?.Id} speed {car.Speed:F2} hit {car.IsWaitingAfterHit} stand {car.StandingSeconds:F1} lane {car.Lane}");
        }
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
