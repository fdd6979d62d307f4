using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.scenes;
using Busline.Game.world;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Career level 3 in the real gameplay scene: the autopilot drives the career bus through the keys from the start
/// point past every stop, the tips, the convoy and the toll into the goal, and each stop is watched as it serves.
/// </summary>
[Collection("ClassWide")]
public class CareerLevel3Tests
{
    private readonly ITestOutputHelper _out;

    public CareerLevel3Tests(ITestOutputHelper output) => _out = output;

    private enum Serve { Board, Alight, Fuel, Wash }

    /// <summary>The stops in the order the bus reaches them, with how long each holds the bus.</summary>
    private static readonly (string Stop, float Hold, Serve Kind, Type[] Walkers)[] Stops =
    {
        ("DepotStop", 5f, Serve.Board, new[] { typeof(passengercode) }),
        ("MarketStop", 5f, Serve.Board, new[] { typeof(passengercodestop2), typeof(passengerdropcode) }),
        ("FuelStop", 7f, Serve.Fuel, new[] { typeof(workingbhai), typeof(workingbhaii) }),
        ("SchoolStop", 5f, Serve.Board, new[] { typeof(studentcode) }),
        ("CricketGroundStop", 7f, Serve.Alight, new[] { typeof(cricketteamdroped) }),
        ("HotelStop", 5f, Serve.Board, new[] { typeof(foreignerscode) }),
        ("WashStop", 7f, Serve.Wash, new[] { typeof(washingwalabhai) }),
        ("CollegeStop", 7f, Serve.Alight, new[] { typeof(studentsdroped) }),
        ("PoliceStationStop", 5f, Serve.Board, new[] { typeof(prisonpolicecode) }),
        ("ArmyPostStop", 5f, Serve.Board, new[] { typeof(armyofficerspicked) }),
        ("PrisonStop", 7f, Serve.Alight, new[] { typeof(prisonersdroped), typeof(prisonersssdroped) }),
        ("OldTownStop", 7f, Serve.Alight, new[] { typeof(foreignersdroped), typeof(laboursdropcode) }),
        ("BarracksStop", 7f, Serve.Alight, new[] { typeof(armymandroped), typeof(armymanndropedd) }),
        ("TerminusStop", 5f, Serve.Alight, new[] { typeof(passengerdropall), typeof(passengerdropall2) }),
    };

    [Fact]
    public void The_bus_is_driven_through_every_stop_the_toll_and_the_convoy_into_the_goal()
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        store.SetInt(PrefKeys.Career, 3);
        store.SetInt(PrefKeys.UnlockedCareer, 3);
        store.SetInt(PrefKeys.Cash, 1000);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
        // The level's cutscene brings the bus up when it ends.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 30), "the bus never came up");

        var busObject = host.FindWithTag("Player")!;
        var bus = busObject.GetComponent<BusVehicle>()!;
        var body = busObject.GetComponent<RigidBody>()!;
        var level = host.Get("CareerLevel3");
        Assert.True(level.ActiveInHierarchy);
        var route = level.GetComponent<LevelRoute>()!;
        Assert.True(Vector3.Distance(route.Points[0], bus.Transform.Position) < 2f, "the start point placed the bus");
        var pilot = new Autopilot(route.Points, route.CruiseKmh, route.Halts);
        var manager = host.FindComponent<GameManager>()!;
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        var driveCamera = host.Get("DrivingCamera");
        var truck1 = host.Get("ConvoyTruck1");
        var truck2 = host.Get("ConvoyTruck2");
        var convoyStart = (truck1.Transform.Position, truck2.Transform.Position);
        double dt = host.FrameTime;

        int stopIndex = 0;
        long heldSince = -1;
        SceneObject? servingStop = null;
        var walkers = new List<Component>();
        var walkerStarts = new Dictionary<Component, Vector3>();
        var log = new List<string>();
        bool tollPaid = false, convoyMoved = false;
        int cashBeforeStop = 0;
        long frame = 0;

        void Observe()
        {
            frame++;
            double now = frame * dt;
            if (body.IsFrozen && heldSince < 0)
            {
                // The bus has just been taken in hand by a stop: it must be the next one, and its camera must show.
                heldSince = frame;
                Assert.True(stopIndex < Stops.Length, $"the bus was held after the last stop at {bus.Transform.Position}");
                var (name, _, kind, types) = Stops[stopIndex];
                servingStop = host.Get(name);
                var trigger = servingStop.GetComponent<BoxCollider>()!;
                Assert.False(trigger.Enabled);
                Assert.False(driveCamera.ActiveSelf);
                float front = bus.Transform.Position.Z + 6f;
                Assert.InRange(front - servingStop.Transform.Position.Z, -0.05f, 0.6f);
                walkers.Clear();
                walkerStarts.Clear();
                foreach (var t in types)
                    foreach (var w in level.GetComponentsInChildrenOf(t))
                        if (Near(w, servingStop)) { walkers.Add(w); walkerStarts[w] = w.Transform.Position; }
                Assert.NotEmpty(walkers);
                log.Add($"{now,6:F2}s held at {name} (front {front - servingStop.Transform.Position.Z:F2} m past the line), {walkers.Count} walkers, cash {store.GetInt(PrefKeys.Cash)}");
            }
            if (heldSince >= 0)
            {
                var (name, hold, kind, _) = Stops[stopIndex];
                double heldFor = (frame - heldSince) * dt;
                if (kind == Serve.Alight && Math.Abs(heldFor - 2.0) < dt / 2)
                    foreach (var w in walkers) AssertShownAndWalking(w, walkerStarts[w], name);
                if (kind == Serve.Fuel && Math.Abs(heldFor - 4.0) < dt / 2)
                    foreach (var w in walkers) Assert.Equal(AnimationStates.Work, w.SceneObject.GetComponent<Animator>()!.CurrentState);
                if (kind == Serve.Wash && Math.Abs(heldFor - 3.0) < dt / 2)
                    Assert.True(((washingwalabhai)walkers[0]).pani!.ActiveInHierarchy, "the water is on while the washer works");
                if (!body.IsFrozen)
                {
                    log.Add($"{now,6:F2}s released at {name} after {heldFor:F3} s");
                    Assert.Equal(hold, heldFor, 0.02);
                    Assert.True(driveCamera.ActiveSelf);
                    heldSince = -1;
                    stopIndex++;
                }
            }
        }

        bool done = host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            var tip = TipShown(host);
            if (tip != null)
            {
                log.Add($"{frame * dt,6:F2}s tip {tip} shown, time scale {host.Context.Clock.TimeScale}");
                host.PressButton(tip + "OK");
            }
            Observe();
            if (!tollPaid && store.GetInt(PrefKeys.Cash) == 500 && bus.Transform.Position.Z > CareerLevel3.TollTriggerZ - 8f)
            {
                tollPaid = true;
                log.Add($"{frame * dt,6:F2}s toll paid, cash {store.GetInt(PrefKeys.Cash)}");
            }
            if (!convoyMoved && Vector3.Distance(truck1.Transform.Position, convoyStart.Item1) > 1f)
            {
                convoyMoved = true;
                log.Add($"{frame * dt,6:F2}s convoy moving, bus at z {bus.Transform.Position.Z:F1}");
            }
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 200);
        foreach (var line in log) _out.WriteLine(line);
        _out.WriteLine($"countdown left {manager.timer:F1} s, cash {store.GetInt(PrefKeys.Cash)}");
        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(failed.ActiveSelf, $"the level failed with the bus at {bus.Transform.Position}");
        Assert.Equal(Stops.Length, stopIndex);
        Assert.Equal(1000, store.GetInt(PrefKeys.Cash));
        _ = cashBeforeStop;
    }

    private static bool Near(Component walker, SceneObject stop) =>
        Vector3.Distance(walker.Transform.Position, stop.Transform.Position) < 16f;

    private static void AssertShownAndWalking(Component walker, Vector3 start, string stop)
    {
        var renderers = new List<MeshRenderer>();
        walker.SceneObject.GetChild(0).GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.True(r.Enabled, $"a figure of {walker.SceneObject.Name} at {stop} is still hidden"));
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 2f, $"{walker.SceneObject.Name} at {stop} has not walked");
    }

    private static string? TipShown(HeadlessHost host)
    {
        foreach (var name in new[] { "TipBusService", "TipNextCity" })
            if (host.Get(name).ActiveInHierarchy) return name;
        return null;
    }
}

internal static class SceneObjectSearch
{
    /// <summary>Every component of a type on the object and below it (inactive ones too).</summary>
    public static List<Component> GetComponentsInChildrenOf(this SceneObject root, Type type)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.FindAll(type.IsInstanceOfType);
    }
}
