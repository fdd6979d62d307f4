using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Builds a world from its file under a root object: ground, roads (with pavements, bend pads, guard rails and the
/// rock under ridge roads), buildings, trees, other boxes and the traffic on its lane network.
/// </summary>
public static class WorldBuilder
{
    public static Material Material(string name) => name switch
    {
        "asphalt" => WorldKit.Asphalt,
        "kerb" => WorldKit.Kerb,
        "grass" => WorldKit.Grass,
        "rock" => WorldKit.Rock,
        "water" => WorldKit.Water,
        "brick" => WorldKit.Brick,
        "glass" => WorldKit.Glass,
        "concrete" => WorldKit.Slab,
        "wood" => WorldKit.Wood,
        "ramp" => WorldKit.Ramp,
        "steel" => WorldKit.Steel,
        "container" => WorldKit.Container,
        "crane" => WorldKit.CraneYellow,
        "snow" => WorldKit.Snow,
        _ => throw new ArgumentException($"No material \"{name}\".", nameof(name)),
    };

    /// <summary>The facade of a building style: brick, glass or concrete with rows of windows.</summary>
    public static Material Facade(string style) => style switch
    {
        "glass" => WorldKit.Glass,
        "concrete" => WorldKit.Concrete,
        _ => WorldKit.Brick,
    };

    public static Color Colour(float[] c) => new(c[0], c[1], c[2]);

    private static readonly Dictionary<(string, Color), Material> Painted = new();

    /// <summary>A material in another paint: the same pattern and scale in the given colour (none keeps the material).</summary>
    public static Material Paint(Material material, float[]? colour)
    {
        if (colour == null) return material;
        var key = (material.Name, Colour(colour));
        lock (Painted)
        {
            if (!Painted.TryGetValue(key, out var painted))
            {
                painted = new Material($"{material.Name} {key.Item2.R8:X2}{key.Item2.G8:X2}{key.Item2.B8:X2}", key.Item2, material.Pattern)
                    { TextureScale = material.TextureScale };
                Painted.Add(key, painted);
            }
            return painted;
        }
    }

    /// <summary>The world's light and air: its fog and sky colours.</summary>
    public static void Lighting(Scene scene, WorldData world) => WorldKit.Lighting(scene, Colour(world.Fog), Colour(world.SkyTop));

    public static void Build(SceneObject root, WorldData world)
    {
        foreach (var g in world.Ground)
            WorldKit.Ground(root, g.Name, ContentCheck.V3(g.Center), new Vector2(g.Size[0], g.Size[1]), Material(g.Material));
        foreach (var road in world.Roads) Road(root, road);
        RoadMeetings(root, world.Roads);
        for (int i = 0; i < world.Buildings.Count; i++)
        {
            var b = world.Buildings[i];
            var f = b.Footprint;
            WorldKit.Box(root, $"Building {i}", new Vector3(f[0], b.Height / 2, f[1]), new Vector3(f[2], b.Height, f[3]), Paint(Facade(b.Style), b.Colour),
                yawDegrees: b.Heading);
        }
        for (int i = 0; i < world.Trees.Count; i++) WorldKit.Tree(root, "Tree " + i, ContentCheck.V3(world.Trees[i].Position), world.Trees[i].Scale);
        foreach (var b in world.Boxes)
        {
            var material = Paint(Material(b.Material), b.Colour);
            if (b.Shape == "heap") Heap.Add(root, b.Name, ContentCheck.V3(b.Center), ContentCheck.V3(b.Size), material, b.Solid, b.Heading, b.Pitch);
            else WorldKit.Box(root, b.Name, ContentCheck.V3(b.Center), ContentCheck.V3(b.Size), material, b.Solid, b.Heading, b.Pitch);
        }
        foreach (var x in world.Crossings) PedestrianCrossing.Add(root, ContentCheck.V3(x.Position), x.Heading, x.RoadWidth);
        if (world.Traffic != null) Traffic(root, world.Traffic);
        if (world.Ambience != null)
            Ambience.Add(root, world.Ambience switch { "mountains" => AmbienceKind.Mountains, "park" => AmbienceKind.Park, _ => AmbienceKind.City });
        PropBuilder.Build(root, world.Props);
        if (TerrainBuilder.Build(root, world) is { } ground) TerrainBuilder.Verges(root, world, ground);
        RailBuilder.Build(root, world);
    }

    private static void Road(SceneObject root, RoadData road)
    {
        if (road.Bank > 0 || road.Supports > 0 || road.Surface != null) { RaisedTrackBuilder.Build(root, road); return; }
        var points = road.Points;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = ContentCheck.V3(points[i]);
            var b = ContentCheck.V3(points[i + 1]);
            string name = points.Count == 2 ? road.Id : $"{road.Id} {i}";
            WorldKit.Road(root, name, a, b, road.Width, road.Dashes);
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            var mid = (a + b) / 2;
            var side = horizontal > 0 ? new Vector3(d.Z, 0, -d.X) / horizontal : Vector3.UnitX;
            bool flat = MathF.Abs(d.Y) < 0.01f;

            // A pad covers the joint where a level road turns (on a slope a pad would stick up).
            if (i + 2 < points.Count && flat && MathF.Abs(points[i + 2][1] - b.Y) < 0.01f)
                WorldKit.Box(root, $"{road.Id} bend {i}", b - new Vector3(0, 0.25f, 0), new Vector3(road.Width + 1, 0.5f, road.Width + 1), WorldKit.Asphalt);
            else if (i + 2 < points.Count) SlopeJoint(root, $"{road.Id} joint {i}", a, b, ContentCheck.V3(points[i + 2]), road.Width);

            if (road.Pavement > 0)
                foreach (float s in Sides)
                    WorldKit.Box(root, $"{name} pavement {s}", mid + side * (s * (road.Width + road.Pavement) / 2) + new Vector3(0, 0.01f, 0),
                        new Vector3(road.Pavement, 0.06f, horizontal), WorldKit.Kerb, solid: false, yawDegrees: yaw);

            if (road.GuardRails && flat)
                foreach (float s in Sides)
                    WorldKit.Box(root, $"{name} rail {s}", mid + side * (s * (road.Width / 2 + 0.3f)) + new Vector3(0, 0.45f, 0),
                        new Vector3(0.15f, 0.7f, horizontal), WorldKit.Steel, yawDegrees: yaw);

            if (road.Ridge > 0)
            {
                // The rock under the road, down to the valley floor.
                float top = MathF.Min(a.Y, b.Y) - 1.2f;
                float floor = road.RidgeFloor;
                WorldKit.Box(root, $"{road.Id} ridge {i}", new Vector3(mid.X, (top + floor) / 2, mid.Z), new Vector3(road.Ridge, top - floor, horizontal + 8),
                    WorldKit.Rock, solid: false, yawDegrees: yaw);
            }
        }
    }

    private static readonly float[] Sides = { -1f, 1f };

    /// <summary>Where one road runs on from the end of another (the lower and upper pass roads), its first joint is filled like the rest.</summary>
    private static void RoadMeetings(SceneObject root, List<RoadData> roads)
    {
        foreach (var road in roads)
        {
            if (road.Bank > 0 || road.Supports > 0 || road.Surface != null || road.Points.Count < 2) continue;
            var end = ContentCheck.V3(road.Points[^1]);
            foreach (var next in roads)
            {
                if (ReferenceEquals(next, road) || next.Points.Count < 2 || Vector3.Distance(ContentCheck.V3(next.Points[0]), end) > 0.01f) continue;
                if (MathF.Abs(next.Width - road.Width) > 0.01f && MathF.Abs(road.Points[^2][1] - end.Y) < 0.01f) continue;
                SlopeJoint(root, $"{road.Id} to {next.Id}", ContentCheck.V3(road.Points[^2]), end, ContentCheck.V3(next.Points[1]), MathF.Max(road.Width, next.Width));
            }
        }
    }

    /// <summary>
    /// Where a road turns at a joint on a slope, the two straight slabs leave a wedge open on the outside of the turn
    /// that a wheel could drop into: a short pad along the middle way between them, tilted to their mean grade and a
    /// couple of centimetres under their surface, fills it without a bump. Turns sharper than a right angle are
    /// left alone.
    /// </summary>
    private static void SlopeJoint(SceneObject root, string name, Vector3 a, Vector3 b, Vector3 c, float width)
    {
        var inWay = new Vector2(b.X - a.X, b.Z - a.Z);
        var outWay = new Vector2(c.X - b.X, c.Z - b.Z);
        float inLength = inWay.Length(), outLength = outWay.Length();
        if (inLength < 0.01f || outLength < 0.01f) return;
        inWay /= inLength;
        outWay /= outLength;
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(inWay, outWay), -1f, 1f));
        // Nothing to fill on a straight, and a road doubling back on itself (a hairpin's first metre) has no middle way.
        if (turn < 2f * MathUtil.Deg2Rad || turn > 100f * MathUtil.Deg2Rad) return;
        var middle = Vector2.Normalize(inWay + outWay);
        float yaw = MathF.Atan2(middle.X, middle.Y) * MathUtil.Rad2Deg;
        float grade = ((b.Y - a.Y) / inLength + (c.Y - b.Y) / outLength) / 2;
        float pitch = -MathF.Atan(grade) * MathUtil.Rad2Deg;
        float length = MathF.Min(width * MathF.Tan(turn / 2) + 1f, width);
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var centre = b - Vector3.Transform(new Vector3(0, 0.27f, 0), rot);
        WorldKit.Box(root, name, centre, new Vector3(width, 0.5f, length), WorldKit.Asphalt, true, yaw, pitch);
    }

    private static void Traffic(SceneObject worldRoot, TrafficData data)
    {
        var (net, lights) = Lanes(data);

        var root = worldRoot.CreateChild(CityTraffic.RootName);
        foreach (var junction in lights) TrafficLight.Create(root, junction, data.PoleOffset);
        var traffic = TrafficSpawner.Create(root, net, data.Cars);
        traffic.CarsPerKilometre = data.CarsPerKilometre;
        traffic.SpawnRadius = data.SpawnRadius;
        traffic.DespawnRadius = data.DespawnRadius;
        traffic.Seed = data.Seed;
    }

    /// <summary>The traffic's lane network, built (it throws when its lanes do not fit together), and its lit junctions.</summary>
    public static (LaneNetwork Network, List<Junction> Lights) Lanes(TrafficData data)
    {
        var net = new LaneNetwork();
        var nodes = new Dictionary<string, Junction>(StringComparer.Ordinal);
        var lights = new List<Junction>();
        foreach (var n in data.Nodes)
        {
            var at = ContentCheck.V3(n.Position);
            var node = n.Junction is float r ? net.AddJunction(n.Id, at, r) : net.AddDeadEnd(n.Id, at);
            nodes[n.Id] = node;
            if (n.Lights) lights.Add(node);
        }
        foreach (var l in data.Links)
        {
            var link = net.AddRoad(nodes[l.From], nodes[l.To], l.LaneOffset);
            if (l.StopLineAtFrom is float s) link.StopLineAtA = s;
            if (l.StopLineAtTo is float e) link.StopLineAtB = e;
        }
        net.Build();
        return (net, lights);
    }
}
