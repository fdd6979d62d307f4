using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while it is active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Multiplies the material's colour for this renderer only (becomes the vertex colour when merged).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Static geometry never moves; the drawing side may cache its placement.</summary>
    public bool IsStatic { get; set; }

    public bool IsVisible => IsActiveAndEnabled && Mesh != null && Material != null;

    /// <summary>Coarser meshes for distance, nearest first; the main mesh is drawn nearer than the first.</summary>
    public IReadOnlyList<MeshLod>? Lods { get; set; }

    /// <summary>The mesh to draw at a distance (distances stretched by the quality level's detail scale).</summary>
    public Mesh? MeshAt(float distance, float detailScale = 1f)
    {
        var lods = Lods;
        if (lods == null) return Mesh;
        Mesh? chosen = Mesh;
        for (int i = 0; i < lods.Count; i++)
        {
            if (distance < lods[i].Distance * detailScale) break;
            chosen = lods[i].Mesh;
        }
        return chosen;
    }

    /// <summary>Adds a renderer for the mesh and material to an object.</summary>
    public static MeshRenderer Add(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
