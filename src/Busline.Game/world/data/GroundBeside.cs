using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world.data;

/// <summary>
/// What a bus that leaves a road finds there, read from the world file as the builders will build it: every 10 m
/// along each road, on its pavements and a few metres off both edges, the highest drawn surface and the highest solid
/// one under it, unless a wall or rail between the road and the spot keeps the bus out. Where the solid ground lies
/// well under what is drawn and under the road (a drawn deck or bank with nothing under it, water, nothing at all),
/// the bus would fall there: through something that looks solid (a fault of the world), or into water or out of the
/// world (which every level played there must cover with a failure zone, so the player is told why).
/// </summary>
public static class GroundBeside
{
    /// <summary>How far off a road's edge (its pavement's, where it has one) the spots are, in metres.</summary>
    public static readonly float[] Offsets = { 1.5f, 4f };

    /// <summary>Spacing of the spots along a road, in metres.</summary>
    public const float Every = 10f;

    /// <summary>How far the solid ground may lie under what is drawn: a pond, a flower bed, a bank of snow.</summary>
    public const float Sink = 0.6f;

    /// <summary>How far under the road the solid ground may lie wherever it is drawn over (a stream a bus wades through).</summary>
    public const float Wade = 1f;

    /// <summary>How high over the road a surface may stand and still be ground a bus can come onto.</summary>
    private const float Reach = 1.5f;

    /// <summary>Height over the road at which a wall or rail keeps the bus out.</summary>
    private const float WallHeight = 0.6f;

    /// <summary>A spot off a road where the bus would fall.</summary>
    /// <param name="Field">The field of what is drawn there and not solid ("boxes[3]", "roads[2].pavement"); empty when nothing is drawn.</param>
    /// <param name="What">What is drawn there, for a message ("\"Canal\"", "the pavement"; "nothing" when nothing is).</param>
    /// <param name="Solid">Height of the solid ground under it (negative infinity when there is none).</param>
    /// <param name="Top">Height of what is drawn there (the road's height when nothing is).</param>
    public readonly record struct Spot(Vector3 At, string Road, string Field, string What, bool Water, float Solid, float Top)
    {
        /// <summary>"(x, z)" for a message.</summary>
        public string Where => string.Create(CultureInfo.InvariantCulture, $"({At.X:0.#}, {At.Z:0.#})");
    }

    /// <summary>The spots of a world where a bus falls through something drawn, and those where it drops into water or out of the world.</summary>
    public sealed class Report
    {
        public List<Spot> Sinks { get; } = new();
        public List<Spot> Drops { get; } = new();
    }

    private static readonly ConditionalWeakTable<WorldData, Report> Reports = new();

    /// <summary>The report of a checked world (worked out once per world read).</summary>
    public static Report Of(WorldData world) => Reports.GetValue(world, Build);

    private sealed class Surface
    {
        public required Vector3 Centre;
        public required Quaternion ToLocal;
        public required Vector3 Half;
        public required bool Solid;
        public required bool Water;
        public bool Road;
        public required string Field;
        public required string Name;
    }

    private static Report Build(WorldData world)
    {
        var index = new SurfaceIndex(Surfaces(world));
        var field = world.Terrain is { } t ? TerrainBuilder.Field(t, world.Roads, out _) : null;
        var report = new Report();
        foreach (var road in world.Roads)
        {
            float reach = road.Width / 2 + road.Pavement;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
                float length = flat.Length();
                if (length < 1f) continue;
                var side = new Vector3(flat.Z, 0, -flat.X) / length;
                for (float s = 0; s <= length; s += Every)
                {
                    var centre = Vector3.Lerp(a, b, s / length);
                    for (int sign = -1; sign <= 1; sign += 2)
                        for (int o = road.Pavement > 0 ? -1 : 0; o < Offsets.Length; o++)
                        {
                            float offset = o < 0 ? -road.Pavement / 2 : Offsets[o];
                            var p = centre + side * (sign * (reach + offset));
                            if (o >= 0 && index.OnRoad(p)) continue;
                            var edge = centre + side * (sign * (road.Width / 2 - 0.5f));
                            if (Walled(index, field, edge, p, centre.Y + WallHeight)) continue;
                            if (Judge(index, field, p, centre.Y, road.Id) is { } spot)
                                (spot.Water || spot.Field.Length == 0 ? report.Drops : report.Sinks).Add(spot);
                        }
                }
            }
        }
        return report;
    }

    /// <summary>The spot when the bus would fall there, else null.</summary>
    private static Spot? Judge(SurfaceIndex index, HeightField? field, Vector3 p, float road, string roadId)
    {
        float limit = road + Reach;
        float drawn = float.NegativeInfinity, solid = float.NegativeInfinity;
        Surface? top = null;
        var near = index.Near(p.X, p.Z);
        foreach (var s in near)
        {
            if (!Column(s, p.X, p.Z, out float bottom, out float up)) continue;
            if (up > limit)
            {
                // Standing inside something solid that rises over the road: a wall, not ground.
                if (s.Solid && bottom < limit) return null;
                continue;
            }
            if (up > drawn) (drawn, top) = (up, s);
            if (s.Solid) solid = MathF.Max(solid, up);
        }
        if (field != null && Terrain(field, p.X, p.Z, out float ground))
        {
            if (ground > limit) return null;
            if (ground > drawn) (drawn, top) = (ground, null);
            solid = MathF.Max(solid, ground);
        }
        if (solid >= drawn - Sink || solid >= road - Wade) return null;
        if (top == null)
            return new Spot(p with { Y = road }, roadId, "", "nothing", false, solid, road);
        if (top.Water) return new Spot(p with { Y = drawn }, roadId, top.Field, top.Name, true, solid, drawn);
        // Blame the lowest drawn surface that should have carried the bus (a deck under a pavement), not the water under it.
        var blame = top;
        float lowest = drawn;
        foreach (var s in near)
            if (!s.Solid && !s.Water && Column(s, p.X, p.Z, out _, out float up) && up <= limit && up > solid + Sink && up < lowest) (blame, lowest) = (s, up);
        return new Spot(p with { Y = lowest }, roadId, blame.Field, blame.Name, false, solid, lowest);
    }

    /// <summary>Whether a wall or rail, or ground rising over the road, stands between the road's edge and the spot at the given height.</summary>
    private static bool Walled(SurfaceIndex index, HeightField? field, Vector3 edge, Vector3 spot, float height)
    {
        var from = edge with { Y = height };
        var to = spot with { Y = height };
        foreach (var s in index.Along(from, to))
            if (s.Solid && Crosses(s, from, to)) return true;
        if (field == null) return false;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.5f));
        for (int k = 0; k <= steps; k++)
        {
            var q = Vector3.Lerp(from, to, k / (float)steps);
            if (Terrain(field, q.X, q.Z, out float ground) && ground > height) return true;
        }
        return false;
    }

    /// <summary>The drawn ground's height at (x, z): false outside the field and over the cells left open.</summary>
    private static bool Terrain(HeightField field, float x, float z, out float height)
    {
        height = 0;
        if (!field.Contains(x, z)) return false;
        int cx = Math.Min((int)((x - field.Origin.X) / field.CellSize), field.CellsX - 1);
        int cz = Math.Min((int)((z - field.Origin.Z) / field.CellSize), field.CellsZ - 1);
        if (field.Holes != null && field.Holes[cz * field.CellsX + cx]) return false;
        height = field.HeightAt(x, z);
        return true;
    }

    /// <summary>Where a vertical line through (x, z) enters and leaves a box, as heights.</summary>
    private static bool Column(Surface s, float x, float z, out float bottom, out float top)
    {
        var origin = Vector3.Transform(new Vector3(x, 0, z) - s.Centre, s.ToLocal);
        var way = Vector3.Transform(Vector3.UnitY, s.ToLocal);
        return Slab(origin, way, s.Half, out bottom, out top);
    }

    /// <summary>Whether the segment between two points passes through a box.</summary>
    private static bool Crosses(Surface s, Vector3 from, Vector3 to)
    {
        var origin = Vector3.Transform(from - s.Centre, s.ToLocal);
        var way = Vector3.Transform(to - from, s.ToLocal);
        return Slab(origin, way, s.Half, out float enter, out float leave) && leave >= 0 && enter <= 1;
    }

    /// <summary>The stretch of the line origin + t * way inside the box of half sizes <paramref name="half"/> round the origin.</summary>
    private static bool Slab(Vector3 origin, Vector3 way, Vector3 half, out float enter, out float leave)
    {
        enter = float.NegativeInfinity;
        leave = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? origin.X : k == 1 ? origin.Y : origin.Z;
            float d = k == 0 ? way.X : k == 1 ? way.Y : way.Z;
            float h = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(d) < 1e-7f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }
        return enter <= leave;
    }

    /// <summary>The world's boxes as its builders place them: ground, roads with their pavements, rails and ridges, buildings, boxes, guard rails.</summary>
    private static List<Surface> Surfaces(WorldData world)
    {
        var list = new List<Surface>();
        void Add(Vector3 centre, Vector3 size, float yaw, float pitch, bool solid, bool water, string field, string name) =>
            list.Add(new Surface
            {
                Centre = centre, ToLocal = Quaternion.Inverse(MathUtil.Euler(pitch, yaw, 0)), Half = size / 2, Solid = solid, Water = water,
                Field = field, Name = name,
            });

        for (int i = 0; i < world.Ground.Count; i++)
        {
            var g = world.Ground[i];
            Add(ContentCheck.V3(g.Center) - new Vector3(0, 0.5f, 0), new Vector3(g.Size[0], 1f, g.Size[1]), 0, 0, true, false, $"ground[{i}]", $"\"{g.Name}\"");
        }
        for (int i = 0; i < world.Boxes.Count; i++)
        {
            var b = world.Boxes[i];
            Add(ContentCheck.V3(b.Center), ContentCheck.V3(b.Size), b.Heading, b.Pitch, b.Solid, b.Material == "water", $"boxes[{i}]", $"\"{b.Name}\"");
        }
        for (int i = 0; i < world.Buildings.Count; i++)
        {
            var f = world.Buildings[i].Footprint;
            float h = world.Buildings[i].Height;
            Add(new Vector3(f[0], h / 2, f[1]), new Vector3(f[2], h, f[3]), world.Buildings[i].Heading, 0, true, false, $"buildings[{i}]", $"building {i}");
        }
        for (int r = 0; r < world.Roads.Count; r++)
        {
            var road = world.Roads[r];
            bool raised = road.Bank > 0 || road.Supports > 0 || road.Surface != null;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var d = b - a;
                float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (horizontal < 0.01f) continue;
                float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
                float pitch = -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;
                var mid = (a + b) / 2;
                var side = new Vector3(d.Z, 0, -d.X) / horizontal;
                var rot = MathUtil.Euler(pitch, yaw, 0);
                Add(mid - Vector3.Transform(new Vector3(0, 0.25f, 0), rot), new Vector3(road.Width, 0.5f, d.Length() + 0.5f), yaw, pitch, true, false,
                    $"roads[{r}]", $"\"{road.Id}\"");
                list[^1].Road = true;
                if (road.Pavement > 0 && !raised)
                    for (int s = -1; s <= 1; s += 2)
                        Add(mid + side * (s * (road.Width + road.Pavement) / 2) + new Vector3(0, 0.01f, 0), new Vector3(road.Pavement, 0.06f, horizontal),
                            yaw, 0, false, false, $"roads[{r}].pavement", "the pavement");
                bool rails = road.GuardRails && (raised || MathF.Abs(d.Y) < 0.01f);
                if (rails)
                    for (int s = -1; s <= 1; s += 2)
                        Add(mid + Vector3.Transform(new Vector3(s * (road.Width / 2 + 0.3f), 0.35f, 0), rot), new Vector3(0.15f, 0.7f, horizontal), yaw, pitch,
                            true, false, $"roads[{r}].guardRails", "the guard rail");
                if (road.Ridge > 0 && !raised)
                {
                    float top = MathF.Min(a.Y, b.Y) - 1.2f, floor = road.RidgeFloor;
                    Add(new Vector3(mid.X, (top + floor) / 2, mid.Z), new Vector3(road.Ridge, top - floor, horizontal + 8), yaw, 0, false, false,
                        $"roads[{r}].ridge", "the rock under the road");
                }
            }
        }
        for (int r = 0; r < world.Rails.Count; r++)
        {
            var points = world.Rails[r].Points;
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var a = ContentCheck.V3(points[i]);
                var b = ContentCheck.V3(points[i + 1]);
                var d = b - a;
                float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (horizontal < 0.01f) continue;
                Add((a + b) / 2 + new Vector3(0, (RailBuilder.Bottom + RailBuilder.Top) / 2, 0), new Vector3(RailBuilder.Thickness, RailBuilder.Top - RailBuilder.Bottom, d.Length()),
                    MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg, true, false, $"rails[{r}]", $"rail {r}");
            }
        }
        return list;
    }

    /// <summary>The surfaces by the squares of ground their footprints reach into.</summary>
    private sealed class SurfaceIndex
    {
        private const float Cell = 16f;
        private readonly Dictionary<(int, int), List<Surface>> _cells = new();
        private readonly List<Surface> _found = new();
        private readonly HashSet<Surface> _seen = new();

        public SurfaceIndex(List<Surface> surfaces)
        {
            foreach (var s in surfaces)
            {
                // The box's reach over the ground: its half sizes turned back into the world.
                var toWorld = Quaternion.Inverse(s.ToLocal);
                var reach = Vector3.Zero;
                for (int k = 0; k < 3; k++)
                {
                    var axis = Vector3.Transform(k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ, toWorld);
                    float h = k == 0 ? s.Half.X : k == 1 ? s.Half.Y : s.Half.Z;
                    reach += new Vector3(MathF.Abs(axis.X), 0, MathF.Abs(axis.Z)) * h;
                }
                int x0 = Key(s.Centre.X - reach.X), x1 = Key(s.Centre.X + reach.X);
                int z0 = Key(s.Centre.Z - reach.Z), z1 = Key(s.Centre.Z + reach.Z);
                // A box over the whole world (a valley floor, the bedrock) is kept once, for every square.
                if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096) { _everywhere.Add(s); continue; }
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new List<Surface>();
                        list.Add(s);
                    }
            }
        }

        private readonly List<Surface> _everywhere = new();

        private static int Key(float v) => (int)MathF.Floor(v / Cell);

        public List<Surface> Near(float x, float z)
        {
            _found.Clear();
            _found.AddRange(_everywhere);
            if (_cells.TryGetValue((Key(x), Key(z)), out var list)) _found.AddRange(list);
            return _found;
        }

        /// <summary>Whether the point lies on a road's slab, seen from above.</summary>
        public bool OnRoad(Vector3 p)
        {
            if (_cells.TryGetValue((Key(p.X), Key(p.Z)), out var list))
                foreach (var s in list)
                    if (s.Road && Column(s, p.X, p.Z, out _, out _)) return true;
            return false;
        }

        public List<Surface> Along(Vector3 from, Vector3 to)
        {
            int x0 = Key(MathF.Min(from.X, to.X)), z0 = Key(MathF.Min(from.Z, to.Z));
            if (x0 == Key(MathF.Max(from.X, to.X)) && z0 == Key(MathF.Max(from.Z, to.Z))) return Near(from.X, from.Z);
            _found.Clear();
            _seen.Clear();
            _found.AddRange(_everywhere);
            for (int x = Key(MathF.Min(from.X, to.X)); x <= Key(MathF.Max(from.X, to.X)); x++)
                for (int z = Key(MathF.Min(from.Z, to.Z)); z <= Key(MathF.Max(from.Z, to.Z)); z++)
                    if (_cells.TryGetValue((x, z), out var list))
                        foreach (var s in list)
                            if (_seen.Add(s)) _found.Add(s);
            return _found;
        }
    }
}
