using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// The drawn ground of a world from its height samples: grass where it is flat, bare rock on steep slopes and snow
/// above the snow line. It only shows the land; roads, rock faces and rails carry and hold the bus.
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

    public static void Build(SceneObject root, WorldData world)
    {
        if (world.Terrain is not { } t) return;
        var field = new HeightField(t.SamplesX, t.SamplesZ, t.CellSize, ContentCheck.V3(t.Origin));
        Array.Copy(t.Heights, field.Heights, field.Heights.Length);
        int chunkCells = ChunkCells(field, world.Roads);
        foreach (var road in world.Roads) SinkUnder(field, road);
        if (t.Holes.Count > 0) (field.Holes, field.NoSkirts) = Holes(field, t.Holes);
        float snowLine = t.SnowLine;
        TerrainRenderer.Create(root.Scene, "Terrain", field, Ground, chunkCells, 3, (p, n) => Tint(p, n, snowLine), root);
    }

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
    /// asphalt. Samples near a road and less than a few metres above it are pulled down just under it, so the road
    /// always shows; ground standing well above it (the hill over a tunnel) is left.
    /// </summary>
    private static void SinkUnder(HeightField field, RoadData road)
    {
        const float Below = 0.4f, Over = 8f, Step = 2f;
        float reach = road.Width * 0.5f + field.CellSize;
        int span = (int)MathF.Ceiling(reach / field.CellSize);
        for (int i = 0; i + 1 < road.Points.Count; i++)
        {
            var a = ContentCheck.V3(road.Points[i]);
            var b = ContentCheck.V3(road.Points[i + 1]);
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / Step));
            for (int k = 0; k <= steps; k++)
            {
                var c = Vector3.Lerp(a, b, k / (float)steps);
                int cx = (int)MathF.Round((c.X - field.Origin.X) / field.CellSize);
                int cz = (int)MathF.Round((c.Z - field.Origin.Z) / field.CellSize);
                float top = c.Y - field.Origin.Y - Below;
                for (int z = Math.Max(0, cz - span); z <= Math.Min(field.SamplesZ - 1, cz + span); z++)
                    for (int x = Math.Max(0, cx - span); x <= Math.Min(field.SamplesX - 1, cx + span); x++)
                    {
                        float dx = field.Origin.X + x * field.CellSize - c.X, dz = field.Origin.Z + z * field.CellSize - c.Z;
                        if (dx * dx + dz * dz > reach * reach) continue;
                        float h = field.Heights[z * field.SamplesX + x];
                        if (h > top && h < top + Below + Over) field.Heights[z * field.SamplesX + x] = top;
                    }
            }
        }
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
