using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// Triangle geometry as data: positions, normals, texture coordinates, optional vertex colours and 16-bit indices
/// (the drawing side uploads it once and again after each change).
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may hold (indices are 16-bit).</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh \"{name}\" has {positions.Length} vertices; at most {MaxVertices}.");
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh \"{name}\": every vertex needs a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh \"{name}\": index count must be a multiple of 3.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public Color[]? Colors { get; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped when the data changed and must be uploaded again.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the drawing side keeps for this mesh (its GPU copy).</summary>
    public object? GpuHandle { get; set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
