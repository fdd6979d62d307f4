using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// The ground of a world from its height samples: grass where it is flat, bare rock on steep slopes and snow above the
/// snow line, solid as it is drawn, so a bus that leaves the road rolls on the grass it sees, and rising to meet the
/// roads' edges as verges it can roll back up from. Roads, rock faces and rails carry and hold the bus where they stand.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>A pale rock texture that the ground's own colours tint.</summary>
    public static readonly Material Ground = new("terrain", new Color(1f, 1f, 1f), TexturePattern.Rock) { TextureScale = 0.08f };

    private static readonly Vector3 Grass = new(0.36f, 0.56f, 0.26f);
    private static readonly Vector3 Forest = new(0.25f, 0.42f, 0.2f);
    private static readonly Vector3 Bare = new(0.52f, 0.48f, 0.43f);
    private static readonly Vector3 White = new(0.95f, 0.96f, 0.99f);

    /// <summary>Samples per side at most (a 10 m grid over 10 km).</summary>
    public const int MaxSamples = 1025;

    public static void Check(TerrainData t, ContentCheck c)
    {
        c.Point("terrain.origin", t.Origin);
        c.Range("terrain.cellSize", t.CellSize, 1, 200);
        bool sized = c.Range("terrain.samplesX", t.SamplesX, 2, MaxSamples) & c.Range("terrain.samplesZ", t.SamplesZ, 2, MaxSamples);
        if (sized && t.Heights.Length != t.SamplesX * t.SamplesZ)
            c.Fault("terrain.heights", $"needs samplesX x samplesZ = {t.SamplesX * t.SamplesZ} numbers, has {t.Heights.Length}");
        for (int i = 0; i < t.Heights.Length; i++)
            if (!float.IsFinite(t.Heights[i]) || t.Heights[i] < -2000 || t.Heights[i] > 5000)
            {
                c.Range($"terrain.heights[{i}]", t.Heights[i], -2000, 5000);
                break;
            }
        c.Range("terrain.snowLine", t.SnowLine, -2000, 10000);
        for (int i = 0; i < t.Holes.Count; i++)
        {
            var h = t.Holes[i];
            c.Point($"terrain.holes[{i}].center", h.Center);
            c.Numbers($"terrain.holes[{i}].size", h.Size, 2, 0.5f, 5000f);
            c.Range($"terrain.holes[{i}].heading", h.Heading, -360, 360);
        }
    }

    /// <summary>The world's ground, drawn and solid; returns its height field (none when the world has no terrain).</summary>
    public static HeightField? Build(SceneObject root, WorldData world)
    {
        if (world.Terrain is not { } t) return null;
        var field = Field(t, world.Roads, out int chunkCells);
        float snowLine = t.SnowLine;
        var terrain = TerrainRenderer.Create(root.Scene, "Terrain", field, Ground, chunkCells, 3, (p, n) => Tint(p, n, snowLine), root);
        Solid(terrain.SceneObject, field);
        return field;
    }

    /// <summary>
    /// The ground as it is drawn: the file's samples, pulled down under the roads, with the cells over tunnels left
    /// out; and the chunk size the drawing uses.
    /// </summary>
    public static HeightField Field(TerrainData t, IReadOnlyList<RoadData> roads, out int chunkCells)
    {
        var field = new HeightField(t.SamplesX, t.SamplesZ, t.CellSize, ContentCheck.V3(t.Origin));
        Array.Copy(t.Heights, field.Heights, field.Heights.Length);
        chunkCells = ChunkCells(field, roads);
        SinkUnder(field, roads);
        ClearRoads(field, t.Heights, roads, t.Holes);
        if (t.Holes.Count > 0) (field.Holes, field.NoSkirts) = Holes(field, t.Holes);
        return field;
    }

    /// <summary>
    /// A static collider of the drawn cells, triangle for triangle as they are drawn (the same samples and the same
    /// diagonal, facing up); the cells left open over a tunnel stay open.
    /// </summary>
    private static void Solid(SceneObject terrain, HeightField field)
    {
        var vertices = new Vector3[field.SamplesX * field.SamplesZ];
        for (int z = 0; z < field.SamplesZ; z++)
            for (int x = 0; x < field.SamplesX; x++)
                vertices[z * field.SamplesX + x] = terrain.Transform.InverseTransformPoint(field.SamplePosition(x, z));
        int cells = 0;
        for (int i = 0; i < field.CellsX * field.CellsZ; i++)
            if (field.Holes == null || !field.Holes[i]) cells++;
        var indices = new int[cells * 6];
        int k = 0;
        for (int z = 0; z < field.CellsZ; z++)
            for (int x = 0; x < field.CellsX; x++)
            {
                if (field.Holes != null && field.Holes[z * field.CellsX + x]) continue;
                int a = z * field.SamplesX + x, b = a + 1, c = a + field.SamplesX, d = c + 1;
                // (x, z) to (x + 1, z + 1) as the drawn meshes split it, each triangle wound to face up.
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
            }
        terrain.AddComponent<MeshCollider>().SetTriangles(vertices, indices);
    }

    /// <summary>Width of a verge, from the road's edge out to where it has come down under the ground, in metres.</summary>
    public const float VergeWidth = 2f;

    /// <summary>How far under the road a verge's outer edge lies where the ground beside is level with it or higher.</summary>
    public const float VergeDrop = 0.55f;

    /// <summary>Where the ground falls away, the verge runs on down to it as a bank at most this steep (fall over run)...</summary>
    public const float BankSlope = 0.5f;

    /// <summary>...and at most this far out from the road's edge, in metres; ground lower still is a drop, left as it is.</summary>
    public const float BankWidest = 6f;

    /// <summary>Length of the pieces a verge is made of along its road, in metres (at most).</summary>
    private const float VergePiece = 4f;

    /// <summary>
    /// The ground lies a kerb's step under the roads, and a wheel that drops over the slab's edge at a shallow angle
    /// would ride along its side and never climb back. Along both edges of every road on the ground the ground comes
    /// up to meet the asphalt as a verge: a strip sloping from just under the road's edge down under the ground
    /// beside, or down to it as a bank where the ground falls away, or into the foot of a rock face standing beside
    /// the road; drawn in the ground's colours and solid as drawn, so a bus that runs wide rolls down it and back up.
    /// Not over a drop, in a tunnel or over the cells left open above one.
    /// </summary>
    public static void Verges(SceneObject root, WorldData world, HeightField field)
    {
        if (world.Terrain is not { } t) return;
        var raw = new HeightField(field.SamplesX, field.SamplesZ, field.CellSize, field.Origin);
        Array.Copy(t.Heights, raw.Heights, raw.Heights.Length);
        var line = new List<Vector3>();
        foreach (var road in world.Roads)
        {
            if (road.Bank > 0 || road.Supports > 0 || road.Surface != null) continue;
            VergeLine(road.Points, line);
            if (line.Count < 2) continue;
            foreach (float side in Sides)
                Verge(root, $"{road.Id} verge {(side > 0 ? "L" : "R")}", line, road.Width / 2, side, field, raw, t, world.Boxes);
        }
    }

    /// <summary>
    /// A road's centre line as its verges follow it: points closer than a metre to the last one, or doubling back on
    /// the way there, are left out.
    /// </summary>
    private static void VergeLine(List<float[]> points, List<Vector3> line)
    {
        line.Clear();
        foreach (var q in points)
        {
            var p = ContentCheck.V3(q);
            if (line.Count > 0 && Flat(p - line[^1]).Length() < 1f) continue;
            if (line.Count > 1 && Vector2.Dot(Flat(p - line[^1]), Flat(line[^1] - line[^2])) < 0) line.RemoveAt(line.Count - 1);
            line.Add(p);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static readonly float[] Sides = { 1f, -1f };

    /// <summary>One verge along one side of a road (side +1: on the left going the way its points run, -1: on the right).</summary>
    private static void Verge(SceneObject root, string name, List<Vector3> line, float half, float side, HeightField field, HeightField raw,
        TerrainData t, List<BoxData> boxes)
    {
        // The road's edge at each point, mitred between the slabs meeting there.
        int n = line.Count;
        var across = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var before = SideOf(line[Math.Max(i, 1) - 1], line[Math.Max(i, 1)]);
            var after = SideOf(line[Math.Min(i, n - 2)], line[Math.Min(i, n - 2) + 1]);
            var mitre = Vector3.Normalize(before + after);
            across[i] = mitre * MathF.Min(1f / MathF.Max(Vector3.Dot(mitre, after), 0.5f), 2f) * side;
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var indices = new List<int>();
        bool lastOk = false;
        Vector3 lastInner = default, lastOuter = default;
        for (int i = 0; i + 1 < n; i++)
        {
            int pieces = Math.Max(1, (int)MathF.Ceiling(Flat(line[i + 1] - line[i]).Length() / VergePiece));
            for (int k = i == 0 ? 0 : 1; k <= pieces; k++)
            {
                float f = k / (float)pieces;
                var centre = Vector3.Lerp(line[i], line[i + 1], f);
                var way = Vector3.Lerp(across[i], across[i + 1], f);
                var inner = centre + way * half - new Vector3(0, 0.03f, 0);
                bool ok = VergeFoot(centre, way, half, field, boxes, out var outer)
                    && raw.HeightAt(centre.X, centre.Z) <= centre.Y + TunnelCover
                    && !InHole(t.Holes, Flat(inner)) && !InHole(t.Holes, Flat(outer));
                if (ok && lastOk) VergeQuad(lastInner, lastOuter, outer, inner, t.SnowLine, positions, normals, uvs, colours, indices);
                lastOk = ok;
                lastInner = inner;
                lastOuter = outer;
            }
        }
        if (indices.Count == 0) return;

        var verge = root.CreateChild(name);
        var local = new Vector3[positions.Count];
        for (int i = 0; i < local.Length; i++) local[i] = verge.Transform.InverseTransformPoint(positions[i]);
        var drawn = new ushort[indices.Count];
        for (int i = 0; i < drawn.Length; i++) drawn[i] = (ushort)indices[i];
        MeshRenderer.Add(verge, new Mesh(name, local, normals.ToArray(), uvs.ToArray(), drawn, colours.ToArray()), Ground).IsStatic = true;
        verge.AddComponent<MeshCollider>().SetTriangles(local, indices.ToArray());
    }

    /// <summary>
    /// The verge's outer edge across from a point of the road's centre line: under the ground <see cref="VergeWidth"/>
    /// out where the ground (or a shoulder laid on it) is near the road's height or higher, or where a rock face or
    /// wall stands there; else down on the ground as a bank no steeper than <see cref="BankSlope"/>. False over a
    /// drop too deep for a bank.
    /// </summary>
    private static bool VergeFoot(Vector3 centre, Vector3 way, float half, HeightField field, List<BoxData> boxes, out Vector3 foot)
    {
        for (float width = VergeWidth; ; width = MathF.Min(width + 1f, BankWidest))
        {
            foot = centre + way * (half + width);
            if (!field.Contains(foot.X, foot.Z)) return false;
            float ground = MathF.Max(field.HeightAt(foot.X, foot.Z), BoxTop(boxes, foot));
            if (ground >= centre.Y - VergeDrop)
            {
                foot = centre + way * (half + VergeWidth);
                foot.Y = centre.Y - VergeDrop;
                return true;
            }
            if (centre.Y - ground <= width * BankSlope)
            {
                foot.Y = ground - 0.05f;
                return true;
            }
            if (width >= BankWidest) return false;
        }
    }

    /// <summary>The top of the highest solid box standing at a point of the ground (a rock face, a wall, a shoulder); -infinity where none does.</summary>
    private static float BoxTop(List<BoxData> boxes, Vector3 p)
    {
        float top = float.NegativeInfinity;
        foreach (var b in boxes)
        {
            if (!b.Solid) continue;
            float yaw = b.Heading * MathF.PI / 180f;
            var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var rel = Flat(p) - new Vector2(b.Center[0], b.Center[2]);
            if (MathF.Abs(Vector2.Dot(rel, new Vector2(along.Y, -along.X))) <= b.Size[0] / 2
                && MathF.Abs(Vector2.Dot(rel, along)) <= b.Size[2] / 2 * MathF.Cos(b.Pitch * MathF.PI / 180f))
                top = MathF.Max(top, b.Center[1] + b.Size[1] / 2);
        }
        return top;
    }

    /// <summary>The ground direction to the left of the way from one point to the next.</summary>
    private static Vector3 SideOf(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
    }

    /// <summary>One piece of a verge: four corners in order around it, two triangles facing up, in the ground's colours.</summary>
    private static void VergeQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float snowLine, List<Vector3> positions, List<Vector3> normals,
        List<Vector2> uvs, List<Color> colours, List<int> indices)
    {
        var normal = Vector3.Cross(c - a, b - a);
        if (normal.LengthSquared() < 1e-10f) return;
        normal = Vector3.Normalize(normal);
        bool turned = normal.Y < 0;
        if (turned) normal = -normal;
        int first = positions.Count;
        Span<Vector3> corners = stackalloc Vector3[] { a, b, c, d };
        foreach (var p in corners)
        {
            positions.Add(p);
            normals.Add(normal);
            uvs.Add(new Vector2(p.X, p.Z));
            colours.Add(Tint(p, normal, snowLine));
        }
        foreach (int o in turned ? UpFromAbc : UpFromAcb) indices.Add(first + o);
    }

    /// <summary>The two triangles of a piece, wound to face up, when a-b-c turns one way or the other seen from above.</summary>
    private static readonly int[] UpFromAbc = { 0, 1, 2, 0, 2, 3 }, UpFromAcb = { 0, 2, 1, 0, 3, 2 };

    /// <summary>How deep the ground stands over a road for the road to count as in a tunnel, in metres.</summary>
    private const float TunnelCover = 8f;

    /// <summary>
    /// Cells per side of a terrain chunk: 32 or the nearest multiple of 4 such that no chunk's edge crosses a road where it runs under
    /// the ground (a tunnel). Each chunk hangs a skirt down from its edges to hide the cracks between detail levels,
    /// and inside a tunnel that skirt would stand across the road as a wall of grass.
    /// </summary>
    public static int ChunkCells(HeightField field, IReadOnlyList<RoadData> roads)
    {
        var buried = new List<(Vector3 At, float HalfWidth)>();
        foreach (var road in roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 2f));
                for (int k = 0; k <= steps; k++)
                {
                    var c = Vector3.Lerp(a, b, k / (float)steps);
                    if (field.HeightAt(c.X, c.Z) > c.Y + TunnelCover) buried.Add((c, road.Width / 2 + 2f));
                }
            }
        // Multiples of 4, for the three detail levels: 32, 28, 36, 24, 40, ...
        for (int offset = 0; offset <= 16; offset += 4)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int cells = 32 + sign * offset;
                if (Misses(field, cells, buried)) return cells;
                if (offset == 0) break;
            }
        return 32;
    }

    /// <summary>Whether every buried road point keeps its half width clear of the lines between chunks of this many cells.</summary>
    private static bool Misses(HeightField field, int cells, List<(Vector3 At, float HalfWidth)> buried)
    {
        float size = cells * field.CellSize;
        foreach (var (at, half) in buried)
        {
            float x = (at.X - field.Origin.X) / size, z = (at.Z - field.Origin.Z) / size;
            if (MathF.Abs(x - MathF.Round(x)) * size < half || MathF.Abs(z - MathF.Round(z)) * size < half) return false;
        }
        return true;
    }

    /// <summary>
    /// The height samples are coarser than a road, so between two of them the drawn ground can rise over the
    /// asphalt. Samples near a road and less than a few metres above it are pulled down to lie just under the road
    /// where it passes nearest them, so the road always shows and the grass beside it, up a slope too, is a kerb's
    /// step down; ground standing well above it (the hill over a tunnel) is left.
    /// </summary>
    private static void SinkUnder(HeightField field, IReadOnlyList<RoadData> roads)
    {
        const float Below = 0.4f, Over = 8f;
        var nearest = new float[field.Heights.Length];
        var under = new float[field.Heights.Length];
        Array.Fill(nearest, float.MaxValue);
        foreach (var road in roads)
        {
            float reach = road.Width * 0.5f + field.CellSize;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                float lengthSq = ab.LengthSquared();
                int x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, b.X) - reach - field.Origin.X) / field.CellSize));
                int x1 = Math.Min(field.SamplesX - 1, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + reach - field.Origin.X) / field.CellSize));
                int z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, b.Z) - reach - field.Origin.Z) / field.CellSize));
                int z1 = Math.Min(field.SamplesZ - 1, (int)MathF.Ceiling((MathF.Max(a.Z, b.Z) + reach - field.Origin.Z) / field.CellSize));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(field.Origin.X + x * field.CellSize, field.Origin.Z + z * field.CellSize);
                        float t = lengthSq > 1e-6f ? Math.Clamp(Vector2.Dot(p - new Vector2(a.X, a.Z), ab) / lengthSq, 0f, 1f) : 0f;
                        float d = Vector2.Distance(p, new Vector2(a.X, a.Z) + ab * t);
                        // The nearest road edge decides, so a sample between two roads follows the one beside it.
                        float fromEdge = d - road.Width * 0.5f;
                        int k = z * field.SamplesX + x;
                        if (d > reach || fromEdge >= nearest[k]) continue;
                        nearest[k] = fromEdge;
                        under[k] = a.Y + (b.Y - a.Y) * t - field.Origin.Y - Below;
                    }
            }
        }
        for (int k = 0; k < field.Heights.Length; k++)
        {
            if (nearest[k] == float.MaxValue) continue;
            float h = field.Heights[k], top = under[k];
            if (h > top && h < top + Below + Over) field.Heights[k] = top;
        }
    }

    /// <summary>
    /// Between two samples the ground is a flat triangle, and where a road runs along a steep hillside a triangle
    /// from a sample under the road to one high up the slope can still rise through the asphalt. Over every road's
    /// width and a little beyond its edges, outside tunnels, the ground is brought down to lie under it: each
    /// triangle still standing through the road lowers its corners that stand higher, each in proportion to how
    /// high, so no corner comes down further than the road and the slope beside stays where it was.
    /// </summary>
    private static void ClearRoads(HeightField field, float[] fileHeights, IReadOnlyList<RoadData> roads, List<TerrainHoleData> holes)
    {
        const float Below = 0.3f, Beyond = 0.5f, Along = 1f, Across = 0.5f;
        var raw = new HeightField(field.SamplesX, field.SamplesZ, field.CellSize, field.Origin);
        Array.Copy(fileHeights, raw.Heights, raw.Heights.Length);
        for (int pass = 0; pass < 12; pass++)
        {
            bool lowered = false;
            foreach (var road in roads)
                for (int i = 0; i + 1 < road.Points.Count; i++)
                {
                    var a = ContentCheck.V3(road.Points[i]);
                    var b = ContentCheck.V3(road.Points[i + 1]);
                    var flat = new Vector2(b.X - a.X, b.Z - a.Z);
                    float length = flat.Length();
                    if (length < 1e-3f) continue;
                    var side = new Vector2(flat.Y, -flat.X) / length;
                    float half = road.Width / 2 + Beyond;
                    int steps = Math.Max(1, (int)MathF.Ceiling(length / Along));
                    int across = (int)MathF.Ceiling(2 * half / Across);
                    for (int k = 0; k <= steps; k++)
                    {
                        var c = Vector3.Lerp(a, b, k / (float)steps);
                        // Under a hill or over a tunnel's tube the road is in a tunnel: the hill stays.
                        if (raw.HeightAt(c.X, c.Z) > c.Y + TunnelCover) continue;
                        for (int j = 0; j <= across; j++)
                        {
                            float s = -half + 2 * half * j / across;
                            var q = new Vector2(c.X + side.X * s, c.Z + side.Y * s);
                            if (!InHole(holes, q)) lowered |= Lower(field, q.X, q.Y, c.Y - Below);
                        }
                    }
                }
            if (!lowered) break;
        }
    }

    /// <summary>Whether (x, z) lies in one of the footprints kept open over a tunnel.</summary>
    private static bool InHole(List<TerrainHoleData> holes, Vector2 p)
    {
        foreach (var h in holes)
        {
            float yaw = h.Heading * MathF.PI / 180f;
            var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var rel = p - new Vector2(h.Center[0], h.Center[2]);
            if (MathF.Abs(Vector2.Dot(rel, new Vector2(along.Y, -along.X))) <= h.Size[0] / 2 && MathF.Abs(Vector2.Dot(rel, along)) <= h.Size[1] / 2) return true;
        }
        return false;
    }

    /// <summary>Brings the drawn ground at (x, z) down to at most <paramref name="top"/>; true when it was higher.</summary>
    private static bool Lower(HeightField field, float x, float z, float top)
    {
        if (!field.Contains(x, z)) return false;
        float excess = field.HeightAt(x, z) - top;
        if (excess <= 1e-3f) return false;
        // The triangle under the point, as the height field splits its cell, and each corner's share of the height there.
        float fx = Math.Clamp((x - field.Origin.X) / field.CellSize, 0, field.CellsX);
        float fz = Math.Clamp((z - field.Origin.Z) / field.CellSize, 0, field.CellsZ);
        int cx = Math.Min((int)fx, field.CellsX - 1), cz = Math.Min((int)fz, field.CellsZ - 1);
        float u = fx - cx, v = fz - cz;
        Span<(int X, int Z, float W)> corners = stackalloc (int, int, float)[3];
        corners[0] = (cx, cz, 1 - (u >= v ? u : v));
        corners[1] = (cx + 1, cz + 1, u >= v ? v : u);
        corners[2] = u >= v ? (cx + 1, cz, u - v) : (cx, cz + 1, v - u);
        float local = top - field.Origin.Y, weighted = 0;
        foreach (var (cornerX, cornerZ, w) in corners) weighted += w * MathF.Max(0, field[cornerX, cornerZ] - local);
        if (weighted <= 0) return false;
        float share = MathF.Min(1f, (excess + 1e-3f) / weighted);
        foreach (var (cornerX, cornerZ, _) in corners)
        {
            float h = field[cornerX, cornerZ];
            if (h > local) field[cornerX, cornerZ] = h - share * (h - local);
        }
        return true;
    }

    /// <summary>
    /// The cells left undrawn: those that touch a hole's footprint and whose lowest corner is under the hole's
    /// height (the ground there would show inside the tube). Ground standing over the tunnel is kept, but hangs no
    /// skirt down through it.
    /// </summary>
    private static (bool[] Holes, bool[] NoSkirts) Holes(HeightField field, List<TerrainHoleData> holes)
    {
        var cells = new bool[field.CellsX * field.CellsZ];
        var noSkirts = new bool[cells.Length];
        foreach (var h in holes)
        {
            var centre = ContentCheck.V3(h.Center);
            float yaw = h.Heading * MathF.PI / 180f;
            // The footprint's axes: across (x) and along (z) at the heading.
            var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var across = new Vector2(along.Y, -along.X);
            // A cell counts when its square reaches into the footprint: the footprint grown by half a cell's diagonal.
            float grow = field.CellSize * 0.71f;
            float halfX = h.Size[0] * 0.5f + grow, halfZ = h.Size[1] * 0.5f + grow;
            for (int z = 0; z < field.CellsZ; z++)
                for (int x = 0; x < field.CellsX; x++)
                {
                    var mid = new Vector2(field.Origin.X + (x + 0.5f) * field.CellSize - centre.X, field.Origin.Z + (z + 0.5f) * field.CellSize - centre.Z);
                    if (MathF.Abs(Vector2.Dot(mid, across)) > halfX || MathF.Abs(Vector2.Dot(mid, along)) > halfZ) continue;
                    noSkirts[z * field.CellsX + x] = true;
                    float low = MathF.Min(MathF.Min(field[x, z], field[x + 1, z]), MathF.Min(field[x, z + 1], field[x + 1, z + 1])) + field.Origin.Y;
                    if (low < centre.Y) cells[z * field.CellsX + x] = true;
                }
        }
        return (cells, noSkirts);
    }

    /// <summary>
    /// Lifts a camera path (all but its last point, where the shot hands over to the driving view) so that it
    /// stays at least <paramref name="margin"/> metres above the drawn ground
    /// (the curve through them, as the camera flies it).
    /// </summary>
    public static void KeepAbove(Scene scene, Vector3[] path, float margin)
    {
        var terrain = scene.FindComponent<TerrainRenderer>(includeInactive: true);
        if (terrain?.Field is not { } field || path.Length < 2) return;
        int last = path.Length - 1;
        for (int pass = 0; pass < 4; pass++)
            for (int k = 0; k <= 100; k++)
            {
                float t = k / 100f;
                var p = presentation.CameraShot.Sample(path, t);
                float lack = field.HeightAt(p.X, p.Z) + margin - p.Y;
                if (lack <= 0) continue;
                // Lift the two points the curve runs between here.
                int i = Math.Min((int)(t * last), last - 1);
                path[i].Y += lack;
                if (i + 1 < last) path[i + 1].Y += lack;
            }
    }

    /// <summary>The ground's colour at a point: grass, darker under the trees of the lower slopes, rock where steep, snow up high.</summary>
    private static Color Tint(Vector3 p, Vector3 normal, float snowLine)
    {
        float steep = MathUtil.Clamp01((0.9f - normal.Y) / 0.15f);
        float forest = MathUtil.Clamp01((p.Y - 20f) / 40f) * (1f - MathUtil.Clamp01((p.Y - snowLine + 60f) / 40f));
        var c = Vector3.Lerp(Vector3.Lerp(Grass, Forest, forest), Bare, steep);
        // The snow thins out on the steepest faces.
        float snow = MathUtil.Clamp01((p.Y - snowLine) / 12f) * (1f - 0.6f * steep);
        c = Vector3.Lerp(c, White, snow);
        return new Color(c.X, c.Y, c.Z);
    }
}
