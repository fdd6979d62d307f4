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
        TerrainBuilder.Build(root, world);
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
