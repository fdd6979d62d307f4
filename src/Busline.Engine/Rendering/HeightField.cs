using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// A regular grid of ground heights: samples every <see cref="CellSize"/> metres from <see cref="Origin"/> along +X and +Z.
/// Each cell is two triangles split along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner,
/// the same split the terrain meshes use, so <see cref="HeightAt"/> is the height of the drawn ground.
/// </summary>
public sealed class HeightField
{
    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin = default)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A height field needs at least 2 x 2 samples.");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }

    /// <summary>World position of sample (0, 0) at height 0; heights add to its Y.</summary>
    public Vector3 Origin { get; }

    /// <summary>Row-major heights: index = z * SamplesX + x.</summary>
    public float[] Heights { get; }

    /// <summary>Cells where no ground is drawn (index = z * CellsX + x); null: none. Heights and casts ignore it.</summary>
    public bool[]? Holes { get; set; }

    /// <summary>
    /// Cells along whose edges no skirt hangs down (index = z * CellsX + x); null: none. Over a tunnel a skirt
    /// would hang through the tube even where the ground stands well above it.
    /// </summary>
    public bool[]? NoSkirts { get; set; }

    /// <summary>True when any cell of the block from (x0, z0) up to (x1, z1), ends excluded, is a hole.</summary>
    public bool AnyHole(int x0, int z0, int x1, int z1) => Any(Holes, x0, z0, x1, z1);

    /// <summary>True when a skirt may not hang in the block (a hole or a cell without skirts in it).</summary>
    public bool AnyNoSkirt(int x0, int z0, int x1, int z1) => Any(NoSkirts, x0, z0, x1, z1) || Any(Holes, x0, z0, x1, z1);

    private bool Any(bool[]? cells, int x0, int z0, int x1, int z1)
    {
        if (cells == null) return false;
        for (int z = Math.Max(0, z0); z < Math.Min(z1, CellsZ); z++)
            for (int x = Math.Max(0, x0); x < Math.Min(x1, CellsX); x++)
                if (cells[z * CellsX + x]) return true;
        return false;
    }

    public int CellsX => SamplesX - 1;
    public int CellsZ => SamplesZ - 1;
    public float Width => CellsX * CellSize;
    public float Depth => CellsZ * CellSize;

    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(z, 0, SamplesZ - 1) * SamplesX + Math.Clamp(x, 0, SamplesX - 1)];
        set => Heights[z * SamplesX + x] = value;
    }

    /// <summary>A field filled from a function of the world X and Z of each sample.</summary>
    public static HeightField FromFunction(int samplesX, int samplesZ, float cellSize, Vector3 origin, Func<float, float, float> height)
    {
        var f = new HeightField(samplesX, samplesZ, cellSize, origin);
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                f.Heights[z * samplesX + x] = height(origin.X + x * cellSize, origin.Z + z * cellSize);
        return f;
    }

    /// <summary>World position of a sample.</summary>
    public Vector3 SamplePosition(int x, int z) => new(Origin.X + x * CellSize, Origin.Y + this[x, z], Origin.Z + z * CellSize);

    /// <summary>Height of the ground under a world point (clamped to the edges of the field).</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSize, 0, CellsX);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0, CellsZ);
        int x = Math.Min((int)fx, CellsX - 1), z = Math.Min((int)fz, CellsZ - 1);
        float u = fx - x, v = fz - z;
        float h00 = this[x, z], h10 = this[x + 1, z], h01 = this[x, z + 1], h11 = this[x + 1, z + 1];
        float h = u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v      // triangle (00, 11, 10)
            : h00 + (h01 - h00) * v + (h11 - h01) * u;     // triangle (00, 01, 11)
        return Origin.Y + h;
    }

    /// <summary>
    /// Where a straight line from one point to another first passes through the ground's surface, from above or from
    /// below (out of a tunnel under the ground, through a face of it), as a fraction of the way along; false when it
    /// never does over the field. Samples the line about every quarter cell and then narrows each crossing down.
    /// </summary>
    public bool FirstCrossing(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 1f;
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        int steps = Math.Clamp((int)MathF.Ceiling(flat / (CellSize * 0.25f)), 1, 256);
        bool inside = Contains(from.X, from.Z);
        float before = inside ? from.Y - HeightAt(from.X, from.Z) : 0f;
        float a = 0f;
        for (int i = 1; i <= steps; i++)
        {
            float b = i / (float)steps;
            var p = from + d * b;
            if (!Contains(p.X, p.Z)) { inside = false; a = b; continue; }
            float above = p.Y - HeightAt(p.X, p.Z);
            if (inside && (above >= 0) != (before >= 0))
            {
                // Narrow the crossing down between the two samples.
                float lo = a, hi = b;
                for (int k = 0; k < 8; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var m = from + d * mid;
                    if ((m.Y - HeightAt(m.X, m.Z) >= 0) == (before >= 0)) lo = mid; else hi = mid;
                }
                fraction = lo;
                return true;
            }
            inside = true;
            before = above;
            a = b;
        }
        return false;
    }

    /// <summary>Smooth upward normal at a sample (from its neighbours).</summary>
    public Vector3 NormalAt(int x, int z)
    {
        float dx = (this[x + 1, z] - this[x - 1, z]) / ((Math.Min(x + 1, SamplesX - 1) - Math.Max(x - 1, 0)) * CellSize);
        float dz = (this[x, z + 1] - this[x, z - 1]) / ((Math.Min(z + 1, SamplesZ - 1) - Math.Max(z - 1, 0)) * CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }

    public bool Contains(float worldX, float worldZ) =>
        worldX >= Origin.X && worldZ >= Origin.Z && worldX <= Origin.X + Width && worldZ <= Origin.Z + Depth;
}
