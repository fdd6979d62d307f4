using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// One square piece of a terrain with its meshes from finest (level 0) to coarsest; each coarser level has half the
/// samples along each side. Every level hangs a skirt down from its edges, so neighbours drawn at different levels
/// show no cracks between them.
/// </summary>
public sealed class TerrainChunk
{
    internal TerrainChunk(int x, int z, Mesh[] levels)
    {
        X = x;
        Z = z;
        Levels = levels;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in levels) { min = Vector3.Min(min, m.BoundsMin); max = Vector3.Max(max, m.BoundsMax); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Column and row of the chunk in the terrain's grid of chunks.</summary>
    public int X { get; }

    public int Z { get; }

    public IReadOnlyList<Mesh> Levels { get; }

    public int LevelCount => Levels.Count;

    /// <summary>Bounds in the terrain's own space (all levels, skirts included).</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }
}
