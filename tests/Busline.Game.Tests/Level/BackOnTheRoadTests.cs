using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Testing;

namespace Busline.Game.Tests.Level;

/// <summary>
/// The way back on the road in the real gameplay scenes: where the bus is put down, what it costs, when the prompt
/// offers it, when it is refused, and that it never takes a career bus past a stop it has still to serve.
/// </summary>
[Collection("ClassWide")]
public class BackOnTheRoadTests
{
    /// <summary>An open level with the bus in the player's hands.</summary>
    private sealed class Drive : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly BusVehicle Bus;
        public readonly RigidBody Body;
        public readonly LevelRoute Route;
        public readonly BackOnTheRoad Recovery;

        public Drive(int mode, int level)
        {
            Host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
            var store = Host.Context.Store;
            store.SetInt(PrefKeys.Mode, mode);
            string key = mode == PrefKeys.ModeCareer ? PrefKeys.Career : mode == PrefKeys.ModeStunt ? PrefKeys.Stunt : PrefKeys.HillDriving;
            store.SetInt(key, level);
            store.SetInt(PrefKeys.Bus, 1);
            store.SetInt(PrefKeys.Cash, 1000);
            Host.LoadScene(mode == PrefKeys.ModeStunt ? SceneNames.GamePlay2 : SceneNames.GamePlay);
            Host.Step();
            Host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
            Host.Step();
            Recovery = Host.FindComponent<BackOnTheRoad>()!;
            Assert.True(Host.StepUntil(() => Drivable(Host), 60), "the bus never came into the player's hands");
            Bus = Host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
            Body = Bus.Body!;
            Route = Host.Scene.FindComponent<LevelRoute>()!;
        }

        private static bool Drivable(HeadlessHost host) =>
            host.FindWithTag("Player")?.GetComponent<BusVehicle>() is { DrivingControlsOn: true } && !RouteShot.flying
            && host.Context.Clock.TimeScale >= 1f;

        public InputState Input => Host.Context.Input;

        public double Timer => Host.FindComponent<GameManager>() is { } m ? m.timer : Host.FindComponent<GameManage2>()!.timer;

        public List<SceneObject> Gates()
        {
            var group = Route.SceneObject.FindChild("Checkpoints")!;
            var gates = new List<SceneObject>();
            for (int i = 0; i < group.ChildCount; i++) gates.Add(group.GetChild(i));
            return gates;
        }

        /// <summary>Drives along the route with the autopilot until this many gates have been passed.</summary>
        public void DriveThroughGates(int count)
        {
            var pilot = new Autopilot(Route.Points, Route.CruiseKmh, Route.Halts) { StretchKmh = Route.StretchKmh };
            bool done = Host.StepUntil(() =>
            {
                pilot.Steer(Input, Bus);
                return Gates().FindAll(g => !g.ActiveSelf).Count >= count && !Body.IsFrozen;
            }, 90);
            Input.ReleaseAll();
            Assert.True(done, $"the bus did not get through {count} gates; it stopped at {Bus.Transform.Position}");
        }

        /// <summary>Lays the bus on its side across the road where it is, as after a bad landing.</summary>
        public void Overturn()
        {
            var p = Bus.Transform.Position;
            Body.Teleport(p + new Vector3(0, 1.5f, 0), MathUtil.Euler(0, 80f, 90f));
        }

        /// <summary>Takes every traffic car off the road and keeps the traffic from bringing more.</summary>
        public TrafficSpawner ClearTraffic()
        {
            var spawner = Host.FindComponent<TrafficSpawner>()!;
            spawner.Recycling = false;
            foreach (var car in spawner.ActiveCars.ToList()) spawner.Park(car);
            return spawner;
        }

        public void PressRecover() => Host.PressKey(Input.Bindings.KeyOf(InputAction.Recover));

        public void Dispose()
        {
            Input.ReleaseAll();
            Host.Dispose();
        }
    }

    /// <summary>Distance along a polyline of its point nearest to a place, and how far off it the place lies (flat).</summary>
    private static (float Along, float Off, Vector3 Direction) OnRoute(IReadOnlyList<Vector3> points, Vector3 place)
    {
        float best = float.MaxValue, along = 0, travelled = 0;
        var direction = Vector3.UnitZ;
        var p = new Vector2(place.X, place.Z);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var ab = new Vector2(points[i + 1].X, points[i + 1].Z) - a;
            float length = ab.Length();
            if (length < 1e-3f) continue;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / (length * length), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                along = travelled + t * length;
                direction = new Vector3(ab.X / length, 0, ab.Y / length);
            }
            travelled += length;
        }
        return (along, best, direction);
    }

    private static Vector3 FlatForward(BusVehicle bus)
    {
        var f = bus.Transform.Forward;
        return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
    }

    [Theory]
    [InlineData(PrefKeys.ModeCareer, 6)]
    [InlineData(PrefKeys.ModeHillDrive, 1)]
    [InlineData(PrefKeys.ModeStunt, 1)]
    public void A_stranded_bus_is_put_at_rest_on_the_route_at_the_last_passed_gate_for_ten_seconds(int mode, int level)
    {
        using var d = new Drive(mode, level);
        d.DriveThroughGates(2);
        var gates = d.Gates();
        var last = gates.FindLast(g => !g.ActiveSelf)!;
        float gateAlong = OnRoute(d.Route.Points, last.Transform.Position).Along;

        d.Overturn();
        d.Host.StepSeconds(0.5);
        double before = d.Timer;
        d.PressRecover();
        Assert.Equal(1, d.Recovery.RecoveryCount);
        Assert.InRange(before - d.Timer, BackOnTheRoad.Cost, BackOnTheRoad.Cost + 0.1);
        Assert.True(d.Host.Get("RecoverMessage").ActiveInHierarchy);
        Assert.Equal(BackOnTheRoad.DoneText, d.Host.LabelText("RecoverMessageText"));

        // On the route, in its lane, at the gate or a few steps back from it, facing the way the route runs.
        var (along, off, direction) = OnRoute(d.Route.Points, d.Bus.Transform.Position);
        Assert.True(off < 0.3f, $"the bus stands {off:F2} m off the route");
        Assert.InRange(along, gateAlong - 32.5f, gateAlong + 0.5f);
        Assert.True(Vector3.Dot(FlatForward(d.Bus), direction) > 0.97f, "the bus does not face along the route");

        // It settles on its wheels and stays put, and the level goes on.
        d.Host.StepSeconds(2);
        Assert.Equal(4, d.Bus.GroundedWheels);
        Assert.True(d.Bus.Uprightness > 0.97f, $"the bus leans (uprightness {d.Bus.Uprightness:F3})");
        Assert.True(d.Body.Velocity.Length() < 0.3f, $"the bus still moves at {d.Body.Velocity.Length():F2} m/s");
        Assert.True(OnRoute(d.Route.Points, d.Bus.Transform.Position).Off < 0.5f);
        Assert.False(d.Host.Get("FailedPanel").ActiveSelf);
        Assert.Equal(1f, GameManager.parkinghealth);
        d.Host.StepSeconds(1.2);
        Assert.False(d.Host.Get("RecoverMessage").ActiveInHierarchy, "the note stayed up");
    }

    /// <summary>
    /// Career level 3 runs straight up the avenue (x -3.25, z 0 to 575) with its first stops at z 40 (DepotStop) and
    /// z 150 (FuelStop); its gates stand at z 28, 73, 118, 163 and on. However far on the bus has got, it is put back
    /// short of the first stop it has not served.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)]     // no gate passed yet: the route's start
    [InlineData(4, false, 28f)]    // the depot not served: the last gate before it
    [InlineData(4, true, 118f)]    // the depot served: the last gate short of the fuel stop
    [InlineData(2, true, 73f)]     // the last gate passed lies short of the next stop
    public void The_bus_is_never_put_past_a_stop_it_has_still_to_serve(int passedGates, bool depotServed, float expectedZ)
    {
        using var d = new Drive(PrefKeys.ModeCareer, 3);
        d.ClearTraffic(); // so that the bus is put down exactly where the stops allow, not further back for a car
        var gates = d.Gates();
        for (int i = 0; i < passedGates; i++) gates[i].SetActive(false);
        var depot = d.Host.Get("DepotStop");
        if (depotServed) depot.GetComponent<BoxCollider>()!.Enabled = false;
        // The bus got far up the avenue.
        d.Body.Teleport(new Vector3(-3.25f, 0.1f, 200f), Quaternion.Identity);
        d.Host.Step();

        d.PressRecover();
        Assert.Equal(1, d.Recovery.RecoveryCount);
        var p = d.Bus.Transform.Position;
        Assert.InRange(p.X, -3.55f, -2.95f);
        Assert.InRange(p.Z, expectedZ - 0.3f, expectedZ + 0.3f);

        if (depotServed) return;
        // The depot still serves: driving on, the bus is held at its line.
        var pilot = new Autopilot(d.Route.Points, d.Route.CruiseKmh, d.Route.Halts);
        Assert.True(d.Host.StepUntil(() =>
        {
            pilot.Steer(d.Input, d.Bus);
            return d.Body.IsFrozen;
        }, 30), "the bus was never held at the depot");
        Assert.False(depot.GetComponent<BoxCollider>()!.Enabled);
        Assert.InRange(d.Bus.Transform.Position.Z + d.Bus.Model.Length / 2, 39.5f, 41f);
    }

    public enum InTheWay { Stall, StandingCar, CarComingBehind }

    /// <summary>Career level 3 with the depot served and two gates passed: the way back leads to the gate at z 73.</summary>
    [Theory]
    [InlineData(InTheWay.Stall)]
    [InlineData(InTheWay.StandingCar)]
    [InlineData(InTheWay.CarComingBehind)]
    public void A_spot_that_is_taken_is_given_up_for_one_a_few_metres_back(InTheWay what)
    {
        using var d = new Drive(PrefKeys.ModeCareer, 3);
        var spawner = d.ClearTraffic();
        var gates = d.Gates();
        gates[0].SetActive(false);
        gates[1].SetActive(false);
        d.Host.Get("DepotStop").GetComponent<BoxCollider>()!.Enabled = false;
        d.Body.Teleport(new Vector3(-3.25f, 0.1f, 100f), Quaternion.Identity);
        d.Host.Step();

        var spot = new Vector3(-3.25f, 0.02f, 73f);
        TrafficCar? car = null;
        if (what == InTheWay.Stall)
        {
            var stall = d.Host.Scene.CreateObject("Test stall");
            stall.Transform.Position = spot + new Vector3(0, 1.2f, 0);
            stall.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2.4f, 2.5f);
        }
        else
        {
            var lane = spawner.Network.NearestRoadLane(spot, out float along)!;
            Assert.True(lane.DirectionAt(along).Z > 0.9f, "the lane runs the wrong way");
            car = what == InTheWay.StandingCar
                ? spawner.SpawnAt(lane, along, 0f, cruiseSpeed: 0f)
                : spawner.SpawnAt(lane, along - 18f, 11f, cruiseSpeed: 11f);
        }
        d.Host.Step();

        d.PressRecover();
        Assert.Equal(1, d.Recovery.RecoveryCount);
        var landed = d.Bus.Transform.Position;
        Assert.InRange(landed.X, -3.55f, -2.95f);
        Assert.InRange(landed.Z, spot.Z - 32.3f, spot.Z - 7.7f);

        // Nothing runs into the bus where it was put down.
        d.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(landed, d.Bus.Transform.Position) < 0.5f, $"the bus was shoved to {d.Bus.Transform.Position}");
        if (car != null) Assert.Equal(0, car.HitCount);
    }

    [Fact]
    public void The_prompt_comes_up_when_the_bus_is_pinned_with_the_accelerator_held_and_goes_once_it_moves()
    {
        using var d = new Drive(PrefKeys.ModeStunt, 1);
        // A wall just in front of the bus's nose.
        var p = d.Bus.Transform.Position;
        var fwd = FlatForward(d.Bus);
        var wall = d.Host.Scene.CreateObject("Test wall");
        wall.Transform.Position = p + fwd * (d.Bus.Model.Length / 2 + 0.8f) + new Vector3(0, 2f, 0);
        wall.Transform.Rotation = MathUtil.LookRotation(fwd);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 4f, 1f);

        d.Input.SetKey(Key.W, true);
        d.Host.StepSeconds(2.5);
        // A pause on the way holds the count: 2.5 s before it and 1 s after make 3.5 s pinned.
        var manager = d.Host.FindComponent<GameManage2>()!;
        manager.PauseBtn();
        d.Host.StepSeconds(3);
        manager.Resumebtn();
        d.Host.StepSeconds(1);
        Assert.False(d.Recovery.PromptShown, "the prompt came up before 4 s");
        d.Host.StepSeconds(1);
        Assert.True(d.Recovery.PromptShown, $"the prompt did not come up with the bus pinned; it moved {Vector3.Distance(p, d.Bus.Transform.Position):F2} m");
        Assert.Contains("Press R", d.Host.LabelText("RecoverPromptText"));
        Assert.True(d.Host.Get("RecoverPrompt").ActiveInHierarchy);

        // Backing away from the wall takes the offer back.
        d.Input.SetKey(Key.W, false);
        d.Input.SetKey(Key.S, true);
        Assert.True(d.Host.StepUntil(() => !d.Recovery.PromptShown, 6), "the prompt stayed up with the bus moving");
        Assert.True(d.Bus.ForwardSpeed < -0.2f, "the prompt went without the bus backing away");
    }

    [Fact]
    public void The_prompt_comes_up_when_the_bus_leans_over_and_goes_when_it_is_put_back()
    {
        using var d = new Drive(PrefKeys.ModeStunt, 1);
        d.Host.StepSeconds(0.5);
        Assert.False(d.Recovery.PromptShown, "the prompt came up on a bus standing on its wheels");
        d.Overturn();
        d.Host.StepSeconds(1.5);
        Assert.False(d.Recovery.PromptShown, "the prompt came up before 2 s");
        d.Host.StepSeconds(0.8);
        Assert.True(d.Recovery.PromptShown, "the prompt did not come up with the bus on its side");

        d.PressRecover();
        Assert.False(d.Recovery.PromptShown);
        d.Host.StepSeconds(1);
        Assert.True(d.Bus.Uprightness > 0.97f);
        Assert.False(d.Recovery.PromptShown);
    }

    public enum Refusal { HeldAtStop, Paused, Completed, TooLittleTime }

    [Theory]
    [InlineData(Refusal.HeldAtStop)]
    [InlineData(Refusal.Paused)]
    [InlineData(Refusal.Completed)]
    [InlineData(Refusal.TooLittleTime)]
    public void The_way_back_is_refused_while_the_bus_is_held_paused_or_finished(Refusal refusal)
    {
        using var d = new Drive(PrefKeys.ModeCareer, 3);
        var manager = d.Host.FindComponent<GameManager>()!;
        d.Body.Teleport(new Vector3(-3.25f, 0.1f, 12f), Quaternion.Identity);
        d.Host.Step();
        switch (refusal)
        {
            case Refusal.HeldAtStop:
                var pilot = new Autopilot(d.Route.Points, d.Route.CruiseKmh, d.Route.Halts);
                Assert.True(d.Host.StepUntil(() => { pilot.Steer(d.Input, d.Bus); return d.Body.IsFrozen; }, 30));
                d.Input.ReleaseAll();
                break;
            case Refusal.Paused:
                manager.PauseBtn();
                break;
            case Refusal.Completed:
                GameManager.storymodemissioncomplete = 1;
                break;
            case Refusal.TooLittleTime:
                manager.timer = BackOnTheRoad.Cost - 1;
                break;
        }
        d.Host.Step();
        var at = d.Bus.Transform.Position;
        double before = manager.timer;
        d.PressRecover();
        Assert.Equal(0, d.Recovery.RecoveryCount);
        Assert.True(Vector3.Distance(at, d.Bus.Transform.Position) < 0.5f, "the bus was moved");
        Assert.True(before - manager.timer < 1, "the countdown was charged");
        if (refusal == Refusal.TooLittleTime)
            Assert.Equal(BackOnTheRoad.NoTimeText, d.Host.LabelText("RecoverMessageText"));
        else
            Assert.False(d.Host.Get("RecoverMessage").ActiveInHierarchy);

        if (refusal != Refusal.Paused) return;
        // The pause panel's button resumes the level and puts the bus back on the road.
        d.Host.PressButton("PauseRecover");
        Assert.False(d.Host.Get("PausePanel").ActiveSelf);
        Assert.Equal(1f, d.Host.Context.Clock.TimeScale);
        Assert.Equal(1, d.Recovery.RecoveryCount);
        Assert.InRange(before - manager.timer, BackOnTheRoad.Cost, BackOnTheRoad.Cost + 0.1);
    }

    /// <summary>
    /// Career level 1 opens with its cutscene (the bus hidden), career level 6 with a flight along the route and hill
    /// level 1 with a fly-over (the bus waiting, its controls off).
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeCareer, 1)]
    [InlineData(PrefKeys.ModeCareer, 6)]
    [InlineData(PrefKeys.ModeHillDrive, 1)]
    public void The_way_back_is_refused_while_the_level_opens(int mode, int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, mode);
        host.Context.Store.SetInt(mode == PrefKeys.ModeCareer ? PrefKeys.Career : PrefKeys.HillDriving, level);
        host.Context.Store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons");
        host.StepSeconds(2);
        var bus = host.FindWithTag("Player")?.GetComponent<BusVehicle>();
        Assert.False(bus is { DrivingControlsOn: true } && !RouteShot.flying, "the level's opening is already over");
        var at = bus?.Transform.Position;
        host.PressKey(Key.R);
        host.StepSeconds(0.5);
        Assert.Equal(0, host.FindComponent<BackOnTheRoad>()!.RecoveryCount);
        Assert.False(host.Get("RecoverMessage").ActiveInHierarchy);
        if (bus != null) Assert.True(Vector3.Distance(at!.Value, bus.Transform.Position) < 0.5f, "the waiting bus was moved");
    }
}
