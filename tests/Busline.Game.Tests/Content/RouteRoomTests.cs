using System.Numerics;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Content;

/// <summary>
/// A route leaves the bus room: over a narrow way (a plank, a narrow bridge) it runs along the way's middle, so a
/// bus on the gates' line has its wheels on the boards with room to spare on both sides; past a block standing on
/// the road (a slalom's) it keeps the bus's side a metre clear; and no road or rail of a world doubles back on
/// itself, where its slabs would overlap and a rail's beam would twist open.
/// </summary>
public class RouteRoomTests
{
    /// <summary>Roads narrower than this are narrow ways, in metres: a bus and a little more.</summary>
    private const float Narrow = 6f;

    /// <summary>How far the route may run from a narrow way's centre line, in metres.</summary>
    private const float OffMiddle = 0.3f;

    [Fact]
    public void Over_a_narrow_way_the_route_keeps_to_its_middle()
    {
        var catalog = ContentLoader.Load(ContentFilesTests.RepositoryContent());
        var faults = new List<string>();
        int onNarrow = 0;
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in catalog.Levels(mode))
            {
                if (slot.Level is not { } level) continue;
                var route = level.Route;
                var world = catalog.Worlds[level.World];
                for (int i = 0; i + 1 < route.Points.Count; i++)
                {
                    var a = ContentCheck.V3(route.Points[i]);
                    var b = ContentCheck.V3(route.Points[i + 1]);
                    int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b)));
                    for (int k = 0; k <= steps; k++)
                    {
                        var p = Vector3.Lerp(a, b, k / (float)steps);
                        // Only where no wider road holds the route too (a widening laid beside a road is not a way of its own).
                        var (narrowest, miss) = Ways(world, p);
                        if (narrowest == null) continue;
                        onNarrow++;
                        if (miss > OffMiddle)
                        {
                            faults.Add($"{level.Mode} {level.Number}: the route at ({p.X:0.0}, {p.Z:0.0}) runs {miss:0.00} m off the middle of \"{narrowest.Id}\" ({narrowest.Width} m wide)");
                            break;
                        }
                    }
                }
            }
        Assert.True(onNarrow > 0, "no route crosses a narrow way");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The narrow way under a point and the point's distance from its centre line, or none where a wider road holds it too.</summary>
    private static (RoadData? Way, float Miss) Ways(WorldData world, Vector3 p)
    {
        RoadData? way = null;
        float miss = float.MaxValue;
        foreach (var road in world.Roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                float t = Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(a.X, a.Z) + ab * t);
                if (d > road.Width / 2 || MathF.Abs(a.Y + (b.Y - a.Y) * t - p.Y) > 2f) continue;
                if (road.Width >= Narrow) return (null, 0);
                if (d < miss) (way, miss) = (road, d);
            }
        return (way, miss);
    }

    /// <summary>Half a bus's width and a metre more, in metres.</summary>
    private static readonly float Clear = new Busline.Driving.Vehicle.BusModel().Width / 2 + 1f;

    [Fact]
    public void Past_a_block_on_the_road_the_route_keeps_the_bus_a_metre_clear()
    {
        var catalog = ContentLoader.Load(ContentFilesTests.RepositoryContent());
        var faults = new List<string>();
        int passed = 0;
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in catalog.Levels(mode))
            {
                if (slot.Level is not { } level) continue;
                var world = catalog.Worlds[level.World];
                // Every half metre along the route, but for its last few metres: the bus stops short of what stands at its end.
                var route = level.Route.Points.ConvertAll(ContentCheck.V3);
                var samples = new List<Vector3>();
                for (int i = 0; i + 1 < route.Count; i++)
                {
                    int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(route[i], route[i + 1]) * 2));
                    for (int k = 0; k < steps; k++) samples.Add(Vector3.Lerp(route[i], route[i + 1], k / (float)steps));
                }
                samples.RemoveRange(Math.Max(0, samples.Count - 8), Math.Min(8, samples.Count));
                foreach (var box in world.Boxes)
                {
                    if (!box.Solid || !OnRoad(world, box)) continue;
                    float nearest = float.MaxValue;
                    foreach (var p in samples) nearest = MathF.Min(nearest, Outside(box, p));
                    // The route runs over it (a ramp, a table-top) or nowhere near it.
                    if (nearest <= 0 || nearest > 10f) continue;
                    passed++;
                    if (nearest < Clear) faults.Add($"{level.Mode} {level.Number}: the route passes {nearest:0.00} m from \"{box.Name}\"");
                }
            }
        Assert.True(passed > 0, "no route passes a block on a road");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether a box stands on a road: its middle over the road's surface, its top above the asphalt, its foot not far over it.</summary>
    private static bool OnRoad(WorldData world, BoxData box)
    {
        var c = ContentCheck.V3(box.Center);
        foreach (var road in world.Roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                float t = Math.Clamp(Vector2.Dot(new Vector2(c.X - a.X, c.Z - a.Z), ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                float y = a.Y + (b.Y - a.Y) * t;
                if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(a.X, a.Z) + ab * t) <= road.Width / 2
                    && c.Y + box.Size[1] / 2 > y + 0.3f && c.Y - box.Size[1] / 2 < y + 0.5f) return true;
            }
        return false;
    }

    /// <summary>How far a point lies outside a box's footprint on the ground (0 inside it).</summary>
    private static float Outside(BoxData box, Vector3 p)
    {
        float yaw = box.Heading * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var rel = new Vector2(p.X - box.Center[0], p.Z - box.Center[2]);
        float x = MathF.Max(0, MathF.Abs(Vector2.Dot(rel, new Vector2(along.Y, -along.X))) - box.Size[0] / 2);
        float z = MathF.Max(0, MathF.Abs(Vector2.Dot(rel, along)) - box.Size[2] / 2);
        return MathF.Sqrt(x * x + z * z);
    }

    [Fact]
    public void No_road_or_rail_doubles_back_on_itself()
    {
        var catalog = ContentLoader.Load(ContentFilesTests.RepositoryContent());
        var faults = new List<string>();
        foreach (var (name, world) in catalog.Worlds)
        {
            foreach (var road in world.Roads) Check($"{name}: road \"{road.Id}\"", road.Points, faults);
            for (int r = 0; r < world.Rails.Count; r++) Check($"{name}: rails[{r}]", world.Rails[r].Points, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A line of points turns back at a point when its way on there is more than 150 degrees from its way in.</summary>
    private static void Check(string what, List<float[]> points, List<string> faults)
    {
        for (int i = 1; i + 1 < points.Count; i++)
        {
            var wayIn = new Vector2(points[i][0] - points[i - 1][0], points[i][2] - points[i - 1][2]);
            var wayOn = new Vector2(points[i + 1][0] - points[i][0], points[i + 1][2] - points[i][2]);
            if (Vector2.Dot(wayIn, wayOn) < -0.866f * wayIn.Length() * wayOn.Length())
                faults.Add($"{what} turns back on itself at points[{i}] ({points[i][0]}, {points[i][1]}, {points[i][2]})");
        }
    }
}
