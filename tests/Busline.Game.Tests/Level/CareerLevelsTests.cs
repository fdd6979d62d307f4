using Busline.Driving.Traffic;
using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Busline.Game.Tests.Content;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Every career level in the real gameplay scene with its traffic running: the autopilot drives the route through
/// the bus's keys, pulls in at each stop, closes the tips, and must finish with a fair share of the countdown left
/// (between 20 % and 45 % of its countdown), so a good driver can make it and nobody finishes in no time.
/// </summary>
[Collection("ClassWide")]
public class CareerLevelsTests
{
    private readonly ITestOutputHelper _out;

    public CareerLevelsTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [MemberData(nameof(ContentCases.CareerLevels), MemberType = typeof(ContentCases))]
    public void The_autopilot_completes_the_level_in_traffic_with_a_fair_share_of_the_countdown_left(int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var drive = CareerDrive.Open(host, level);
        Assert.NotNull(drive);
        var bus = drive.Bus;
        Assert.True(System.Numerics.Vector3.Distance(drive.Route.Points[0], bus.Transform.Position) < 2f, "the start point placed the bus");
        Assert.NotNull(host.FindComponent<TrafficSpawner>(includeInactive: false));

        int holds = 0;
        bool wasHeld = false;
        bool done = host.StepUntil(() =>
        {
            drive.Steer();
            if (drive.Body.IsFrozen && !wasHeld) holds++;
            wasHeld = drive.Body.IsFrozen;
            return drive.Completed || drive.Failed;
        }, 400);
        double left = drive.Manager.timer;
        double countdown = drive.Manager.timerAtFirstDrive ?? double.NaN;
        // The clock shows the level's whole countdown when the player can first drive.
        Assert.Equal((double)Busline.Game.world.data.ContentCatalog.Current.Career[level - 1].Level!.Countdown!.Value, countdown);
        _out.WriteLine($"career level {level}: {left:F1} s of {countdown} s left, {countdown - left:F1} s driven ({left / countdown:P0}), {holds} stops served");

        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(drive.Failed, $"the level failed ({Busline.Game.level.LevelOutcome.failureReason}) with the bus at {bus.Transform.Position}, {NearestCar(host, bus.Transform.Position)}");
        Assert.Equal(drive.Route.Halts.Count, holds);
        Assert.Equal(drive.Route.Halts.Count, drive.Pilot.HaltsReached);
        Assert.InRange(left, 0.20 * countdown, 0.45 * countdown);
    }

    /// <summary>Where the nearest traffic car is and what it waits for, and the cars it waits behind (for a level that ran out of time).</summary>
    private static string NearestCar(HeadlessHost host, System.Numerics.Vector3 at)
    {
        var traffic = host.FindComponent<TrafficSpawner>(includeInactive: false)!;
        TrafficCar? nearest = null;
        foreach (var car in traffic.ActiveCars)
            if (nearest == null || System.Numerics.Vector3.Distance(car.Transform.Position, at) < System.Numerics.Vector3.Distance(nearest.Transform.Position, at))
                nearest = car;
        if (nearest == null) return "no car near";
        var text = $"nearest car at {nearest.Transform.Position} waiting for {nearest.Waiting}";
        for (var c = nearest.BlockingCar; c != null && c != nearest && text.Length < 600; c = c.BlockingCar)
            text += $", behind a car at {c.Transform.Position} waiting for {c.Waiting}";
        return text;
    }
}
