using System.Numerics;
using Busline.Engine.Rendering;
using EngineMesh = Busline.Engine.Rendering.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One scene's things that cast into the sun's shadow picture, by mesh: each mesh's placements of the frame. Kept
/// with the scene, so that room for every placement is made while it loads, not in its first frame.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>The placements of one mesh among a frame's casters (raylib's matrix layout).</summary>
    internal sealed class Placements
    {
        public Matrix4x4[] Transforms = new Matrix4x4[4];
        public int Count;
        public int LastFrame = -1;
    }

    public readonly Dictionary<EngineMesh, Placements> ByMesh = new();

    /// <summary>The reading of the scene's renderers that room was last made for (-1: none yet).</summary>
    public int PreparedFor { get; private set; } = -1;

    /// <summary>The placements of a mesh, made on its first use.</summary>
    public Placements For(EngineMesh mesh)
    {
        if (!ByMesh.TryGetValue(mesh, out var c))
        {
            c = new Placements();
            ByMesh.Add(mesh, c);
        }
        return c;
    }

    /// <summary>
    /// Makes room for every mesh the renderers draw (and each placement of it), so that the casters met while
    /// driving allocate nothing; <paramref name="reading"/> says which reading of the renderers this was.
    /// </summary>
    public void Prepare(List<MeshRenderer> renderers, int reading)
    {
        PreparedFor = reading;
        foreach (var c in ByMesh.Values) c.Count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null) continue;
            For(r.Mesh).Count++;
            var lods = r.Lods;
            if (lods == null) continue;
            for (int l = 0; l < lods.Count; l++)
                if (lods[l].Mesh is { } m) For(m).Count++;
        }
        foreach (var c in ByMesh.Values)
        {
            if (c.Transforms.Length < c.Count) Array.Resize(ref c.Transforms, c.Count);
            c.Count = 0;
        }
    }
}
