using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Game.world;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Every career level in the real gameplay scene with its traffic running: the autopilot drives the route through
/// the bus's keys, pulls in at each stop, closes the tips, and must finish with a fair share of the countdown left
/// (between 20 % and 45 % of the three minutes), so a good driver can make it and nobody finishes in no time.
/// </summary>
[Collection("ClassWide")]
public class CareerLevelsTests
{
    private const double Countdown = 180;

    private readonly ITestOutputHelper _out;

    public CareerLevelsTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_autopilot_completes_the_level_in_traffic_with_a_fair_share_of_the_countdown_left(int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        store.SetInt(PrefKeys.Career, level);
        store.SetInt(PrefKeys.UnlockedCareer, level);
        store.SetInt(PrefKeys.Cash, 1000);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
        Assert.True(host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>() != null, 30), "the bus never came up");

        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var body = bus.SceneObject.GetComponent<RigidBody>()!;
        var root = host.Get("CareerLevel" + level);
        var route = root.GetComponent<LevelRoute>()!;
        Assert.True(System.Numerics.Vector3.Distance(route.Points[0], bus.Transform.Position) < 2f, "the start point placed the bus");
        Assert.NotNull(host.FindComponent<TrafficSpawner>(includeInactive: false));
        var pilot = new Autopilot(route.Points, route.CruiseKmh, route.Halts);
        var manager = host.FindComponent<GameManager>()!;
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        var tips = new List<Component>();
        foreach (var t in root.GetComponentsInChildrenOf(typeof(tipbusservice))) tips.Add(t);
        foreach (var t in root.GetComponentsInChildrenOf(typeof(tipnextcity))) tips.Add(t);

        int holds = 0;
        bool wasHeld = false;
        bool done = host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            foreach (var t in tips)
            {
                var panel = t is tipbusservice s ? s.tip : ((tipnextcity)t).tip;
                if (panel!.ActiveInHierarchy) host.PressButton(panel.Name + "OK");
            }
            if (body.IsFrozen && !wasHeld) holds++;
            wasHeld = body.IsFrozen;
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 200);
        _out.WriteLine($"career level {level}: {manager.timer:F1} s of {Countdown} s left ({manager.timer / Countdown:P0}), {holds} stops served");

        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(failed.ActiveSelf, $"the level failed with the bus at {bus.Transform.Position}, {NearestCar(host, bus)}");
        Assert.Equal(route.Halts.Count, holds);
        Assert.Equal(route.Halts.Count, pilot.HaltsReached);
        Assert.InRange(manager.timer, 0.20 * Countdown, 0.45 * Countdown);
    }

    /// <summary>Where the nearest traffic car is and what it waits for (for a level that ran out of time).</summary>
    private static string NearestCar(HeadlessHost host, BusVehicle bus)
    {
        var traffic = host.FindComponent<TrafficSpawner>(includeInactive: false)!;
        TrafficCar? nearest = null;
        foreach (var car in traffic.ActiveCars)
            if (nearest == null || System.Numerics.Vector3.Distance(car.Transform.Position, bus.Transform.Position) <
                System.Numerics.Vector3.Distance(nearest.Transform.Position, bus.Transform.Position)) nearest = car;
        if (nearest == null) return "no car near";
        var text = $"nearest car at {nearest.Transform.Position} waiting for {nearest.Waiting}";
        for (var c = nearest.BlockingCar; c != null && c != nearest && text.Length < 600; c = c.BlockingCar)
            text += $", behind a car at {c.Transform.Position} waiting for {c.Waiting}";
        return text;
    }
}
