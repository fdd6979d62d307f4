using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.scenes;
using Busline.Game.Tests.Content;
using Busline.Game.world.data;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Where each hill level begins and ends, as its built scene's solid ground has it. The bus starts on the road; the goal box stands on solid, nearly flat
/// ground over its whole length and the width a bus drives in, and past it the road (or a lay-by at a road's end)
/// goes on solid, without a step or a drop, for room to stop in the 4.5 s before the level completes.
/// </summary>
[Collection("ClassWide")]
public class HillGoalTests(ITestOutputHelper output)
{
    /// <summary>Room beyond the goal box, in metres along the road.</summary>
    private const float Room = 30f;

    /// <summary>Steepest ground under the goal box: a grade of about 14 %, as on the straight climbs.</summary>
    private const float FlatNormal = 0.99f;

    /// <summary>Steepest ground in the room beyond: the mountain's 20 % climbs and a little more.</summary>
    private const float RoadNormal = 0.97f;

    [Theory]
    [MemberData(nameof(ContentCases.HillLevels), MemberType = typeof(ContentCases))]
    public void The_goal_stands_on_flat_solid_ground_with_room_to_stop(int level)
    {
        var goal = ContentCatalog.Current.Hill[level - 1].Level!.Goal;
        var world = ContentCatalog.Current.Worlds["mountain"];
        using var host = Open(level, out var physics);

        var centre = ContentCheck.V3(goal.Position);
        var size = ContentCheck.V3(goal.Size);
        var (along, across) = Axes(goal.Heading);
        float floor = centre.Y - size.Y / 2;
        // The width a bus drives in, either lane: a metre in from each side of the box.
        float side = size.X / 2 - 1f;
        float steepest = 1f;
        for (float z = -size.Z / 2; z <= size.Z / 2 + 0.01f; z += 2.5f)
            for (float x = -side; x <= side + 0.01f; x += side)
            {
                var p = centre + along * z + across * x;
                var hit = Ground(physics, p, floor, $"under the goal box at {p:0.0}");
                Assert.True(MathF.Abs(hit.Point.Y - floor) < 1f, $"the ground under the goal box at {p:0.0} is at {hit.Point.Y:0.00}, the box's floor at {floor:0.00}");
                steepest = MathF.Min(steepest, hit.Normal.Y);
            }
        Assert.True(steepest >= FlatNormal, $"the goal box stands on a slope of {Grade(steepest):P0}");

        // The road on from the goal's far end, followed along its centre line (round a hairpin too).
        var road = RoadUnder(world, centre);
        float lastHeight = floor, roomSteepest = 1f;
        for (float s = size.Z / 2; s <= size.Z / 2 + Room; s += 2f)
        {
            var (p, way) = AlongRoad(road, centre, along, s);
            var right = Vector3.Normalize(Vector3.Cross(way, Vector3.UnitY));
            float height = lastHeight;
            for (int lane = -1; lane <= 1; lane++)
            {
                var q = p + right * (lane * 3f);
                q.Y = lastHeight;
                var hit = Ground(physics, q, lastHeight, $"{s - size.Z / 2:0} m past the goal at {q:0.0}");
                Assert.True(MathF.Abs(hit.Point.Y - lastHeight) < 1.5f, $"{s - size.Z / 2:0} m past the goal at {q:0.0} the ground steps from {lastHeight:0.00} to {hit.Point.Y:0.00}");
                roomSteepest = MathF.Min(roomSteepest, hit.Normal.Y);
                if (lane == 0) height = hit.Point.Y;
            }
            lastHeight = height;
        }
        Assert.True(roomSteepest >= RoadNormal, $"past the goal the road tilts {Grade(roomSteepest):P0}");
        output.WriteLine($"hill {level}: goal on \"{road.Id}\", grade under it {Grade(steepest):P0}, steepest in the {Room:0} m past it {Grade(roomSteepest):P0}");
    }

    /// <summary>
    /// Where each hill level begins: the bus stands with its whole length on the road, not half on the ground beside
    /// or beyond a road's end (hill 1 once started at the village street's end, its back over the grass).
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentCases.HillLevels), MemberType = typeof(ContentCases))]
    public void The_bus_starts_with_its_whole_length_on_the_road(int level)
    {
        var start = ContentCatalog.Current.Hill[level - 1].Level!.Start;
        var world = ContentCatalog.Current.Worlds["mountain"];
        using var host = Open(level, out var physics);

        var centre = ContentCheck.V3(start.Position);
        var (along, across) = Axes(start.Heading);
        // The bus's corners and middle, with a metre to spare behind it for the chase camera's view down.
        foreach (float z in new[] { -7.5f, -6f, 0f, 6f })
            foreach (float x in new[] { -1.3f, 1.3f })
            {
                var p = centre + along * z + across * x;
                var hit = Ground(physics, p, centre.Y, $"under the bus's start at {p:0.0}");
                string name = hit.Collider.SceneObject.Name;
                Assert.True(world.Roads.Any(r => name.StartsWith(r.Id, StringComparison.Ordinal)),
                    $"at {p:0.0}, {z:0.0} m along the bus at its start, it stands on \"{name}\", not on a road");
            }
    }

    /// <summary>The hill level's scene with bus 1, built headless, and its physics.</summary>
    private static HeadlessHost Open(int level, out PhysicsWorld physics)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        HillDrive.Open(host, level, 1);
        physics = PhysicsWorld.Of(host.Scene);
        return host;
    }

    /// <summary>The ways ahead and to the right of something facing the given heading, level.</summary>
    private static (Vector3 Along, Vector3 Across) Axes(float heading)
    {
        var turn = MathUtil.Euler(0, heading, 0);
        return (Vector3.Transform(Vector3.UnitZ, turn), Vector3.Transform(Vector3.UnitX, turn));
    }

    /// <summary>The fixed solid ground straight under a point, looked for from 3 m over the height expected there.</summary>
    private static RaycastHit Ground(PhysicsWorld physics, Vector3 p, float expected, string where)
    {
        var from = new Vector3(p.X, expected + 3f, p.Z);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, 8f, out var hit, fixedOnly: true) && !hit.Collider.IsTriggerVolume,
            $"no solid ground {where}");
        return hit;
    }

    private static float Grade(float normalY) => MathF.Sqrt(1 - normalY * normalY) / normalY;

    /// <summary>The road whose centre line passes nearest the point.</summary>
    private static RoadData RoadUnder(WorldData world, Vector3 p)
    {
        RoadData? best = null;
        float bestDistance = float.MaxValue;
        foreach (var road in world.Roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                float d = Flat(p - Closest(ContentCheck.V3(road.Points[i]), ContentCheck.V3(road.Points[i + 1]), p)).Length();
                if (d < bestDistance) (bestDistance, best) = (d, road);
            }
        return best!;
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres on from the one nearest <paramref name="start"/> along the road's
    /// centre line, going the way the goal faces; past the road's end, straight on. Also the way the road runs there.
    /// </summary>
    private static (Vector3 Point, Vector3 Way) AlongRoad(RoadData road, Vector3 start, Vector3 facing, float distance)
    {
        var points = road.Points.Select(ContentCheck.V3).ToList();
        int nearest = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float d = Flat(start - Closest(points[i], points[i + 1], start)).Length();
            if (d < bestDistance) (bestDistance, nearest) = (d, i);
        }
        if (Vector3.Dot(Flat(points[nearest + 1] - points[nearest]), facing) < 0) points.Reverse();
        if (Vector3.Dot(Flat(points[^1] - points[0]), facing) < 0 && points.Count == 2) points.Reverse();
        // Re-find the stretch in the order the goal faces and walk on from the nearest point.
        int at = 0;
        bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float d = Flat(start - Closest(points[i], points[i + 1], start)).Length();
            if (d < bestDistance) (bestDistance, at) = (d, i);
        }
        var here = Closest(points[at], points[at + 1], start);
        float left = distance;
        for (int i = at; i + 1 < points.Count; i++)
        {
            var next = points[i + 1];
            var way = Vector3.Normalize(Flat(next - points[i]));
            float length = Flat(next - here).Length();
            if (left <= length || i + 2 == points.Count && left > length)
                return left <= length ? (here + way * left, way) : (next + way * (left - length), way);
            left -= length;
            here = next;
        }
        return (here, facing);
    }

    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = Flat(b - a);
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len2, 0, 1);
        return Vector3.Lerp(a, b, t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
