using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// Draws a chunked terrain: each chunk is culled on its own and drawn at the detail level its distance asks for
/// (near chunks fine, far chunks coarse), with the quality level's detail stretching or shrinking the distances.
/// </summary>
public sealed class TerrainRenderer : Component
{
    public HeightField? Field { get; set; }

    public IReadOnlyList<TerrainChunk> Chunks { get; set; } = Array.Empty<TerrainChunk>();

    public Material? Material { get; set; }

    /// <summary>Distance in metres up to which level 0 is drawn; each further level doubles it.</summary>
    public float LevelDistance { get; set; } = 90f;

    public bool IsVisible => IsActiveAndEnabled && Material != null && Chunks.Count > 0;

    /// <summary>Detail level for a chunk at a distance; detail scale 1 is the "Good" quality level.</summary>
    public int SelectLevel(float distance, int levelCount, float detailScale = 1f)
    {
        float limit = LevelDistance * detailScale;
        int level = 0;
        while (level < levelCount - 1 && distance > limit)
        {
            level++;
            limit *= 2;
        }
        return level;
    }

    /// <summary>How far the quality level's detail stretches the detail distances (1 at detail 3).</summary>
    public static float DetailScale(int detail) => (Math.Max(detail, 0) + 1) / 4f;

    /// <summary>Builds a terrain object under a parent (or as a root) from a height field.</summary>
    public static TerrainRenderer Create(Scene scene, string name, HeightField field, Material material, int chunkCells = 32,
        int levels = 3, Func<System.Numerics.Vector3, System.Numerics.Vector3, Color>? colorize = null, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        var t = obj.AddComponent<TerrainRenderer>();
        t.Field = field;
        t.Material = material;
        t.Chunks = MeshFactory.TerrainChunks(field, chunkCells, levels, Math.Max(1f, field.CellSize * 2f), colorize, name);
        return t;
    }
}
