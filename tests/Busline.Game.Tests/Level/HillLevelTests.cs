using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Busline.Game.Tests.Content;
using Busline.Game.world.data;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Every hill-drive level with every bus, driven by the autopilot through the bus's keys from the start point into
/// the goal, with the mountain's traffic on: each finishes with between a fifth and a bit under half of the countdown
/// left, and on the levels that climb the wide roads the bus meets cars coming down; no car stands for half a minute.
/// </summary>
[Collection("ClassWide")]
public class HillLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Whether most of the level's route (over half its length) runs along the lanes of its world's traffic, so that
    /// the bus must meet cars coming the other way (the village, valley and forest roads of the first four levels).
    /// </summary>
    private static bool RunsWithTheTraffic(LevelData level)
    {
        var traffic = ContentCatalog.Current.Worlds[level.World].Traffic;
        if (traffic == null) return false;
        var nodes = new Dictionary<string, Vector2>();
        foreach (var node in traffic.Nodes) nodes[node.Id] = new Vector2(node.Position[0], node.Position[2]);
        var points = level.Route.Points;
        float length = 0, along = 0;
        for (int i = 1; i < points.Count; i++)
        {
            var a = new Vector2(points[i - 1][0], points[i - 1][2]);
            var b = new Vector2(points[i][0], points[i][2]);
            int pieces = Math.Max(1, (int)(Vector2.Distance(a, b) / 5f));
            float piece = Vector2.Distance(a, b) / pieces;
            for (int k = 0; k < pieces; k++)
            {
                var p = Vector2.Lerp(a, b, (k + 0.5f) / pieces);
                length += piece;
                foreach (var link in traffic.Links)
                    if (DistanceToSegment(p, nodes[link.From], nodes[link.To]) < 8f) { along += piece; break; }
            }
        }
        return along > 0.5f * length;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }

    [Fact]
    public void The_levels_that_climb_the_roads_of_the_traffic_are_told_apart_from_the_rest()
    {
        // Hill 1 climbs the valley road among the cars; hill 8 comes down to the lake, where none run.
        Assert.True(RunsWithTheTraffic(ContentCatalog.Current.Hill[0].Level!));
        Assert.False(RunsWithTheTraffic(ContentCatalog.Current.Hill[7].Level!));
    }

    [Theory]
    [MemberData(nameof(ContentCases.HillRuns), MemberType = typeof(ContentCases))]
    public void Each_bus_finishes_each_level_with_time_to_spare(int level, int bus)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var drive = HillDrive.Open(host, level, bus);
        var player = drive.Bus;
        var manager = drive.Manager;
        // Where the bus was every ten seconds, to show where a run went wrong.
        var trace = new System.Text.StringBuilder();
        double next = 0;
        var traffic = drive.Traffic;
        Assert.NotNull(traffic);
        // Cars that came past the bus the other way, and cars seen going its way, within a few lanes of it.
        var oncoming = new HashSet<int>();
        var sameWay = new HashSet<int>();
        // The longest any car stood still on the mountain, and where.
        float longestStand = 0;
        string standWhere = "";
        host.StepUntil(() =>
        {
            drive.Steer();
            var at = player.Transform.Position;
            var heading = player.Transform.Forward;
            foreach (var car in traffic.ActiveCars)
            {
                var p = car.Transform.Position;
                if (car.StandingSeconds > longestStand)
                {
                    longestStand = car.StandingSeconds;
                    standWhere = $"car {car.Id} at {p:0} waiting {car.Waiting}, the bus at {at:0}";
                }
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) > 15f || MathF.Abs(p.Y - at.Y) > 3f) continue;
                float dot = Vector3.Dot(car.Transform.Forward, heading);
                if (dot < -0.7f) oncoming.Add(car.Id);
                else if (dot > 0.7f) sameWay.Add(car.Id);
            }
            if (manager.timer < (manager.timerAtFirstDrive ?? 270) - next)
            {
                trace.Append($" {next:0}s {player.Transform.Position:0} {player.SpeedKmh:0}km/h;");
                next += 10;
            }
            return drive.Completed || drive.Failed;
        }, 500);
        double left = manager.timer;
        double countdown = manager.timerAtFirstDrive ?? double.NaN;
        // The clock shows the level's whole countdown when the player can first drive.
        Assert.Equal((double)ContentCatalog.Current.Hill[level - 1].Level!.Countdown!.Value, countdown);
        output.WriteLine($"hill {level} bus {bus}: {left:0.0} s of {countdown} s left ({left / countdown:P0}), {countdown - left:0.0} s driven, met {oncoming.Count} cars coming the other way, {sameWay.Count} going the same way; the longest a car stood: {longestStand:0} s ({standWhere})");
        if (!drive.Completed || drive.Failed) output.WriteLine(trace.ToString());
        Assert.False(drive.Failed, $"the level failed with {left:0} s left, the bus at {player.Transform.Position}");
        Assert.True(drive.Completed, $"the level did not complete; the bus stopped at {player.Transform.Position}");
        Assert.InRange(left / countdown, 0.20, 0.45);
        // A level that climbs the roads where the traffic runs meets cars coming down.
        if (RunsWithTheTraffic(ContentCatalog.Current.Hill[level - 1].Level!)) Assert.NotEmpty(oncoming);
        Assert.True(longestStand < TrafficSoak.CarStandLimit, $"a car stood {longestStand:0} s: {standWhere}");
    }
}
