using System.Numerics;
using Busline.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// A static collider made of triangles (roads, terrain). Triangles are solid from the side that their
/// counter-clockwise winding faces, as the meshes of <see cref="MeshFactory"/> are built.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Uses the triangles of a mesh (in the object's local space).</summary>
    public void SetMesh(Mesh mesh)
    {
        var idx = new int[mesh.Indices.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = mesh.Indices[i];
        SetTriangles(mesh.Positions, idx);
    }

    /// <summary>Uses vertices (object-local) and triangle indices, three per triangle.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("The index count must be a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException($"Index {indices[i]} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        MarkGeometryChanged();
    }

    internal override void BuildShapes(Vector3 origin, Quaternion orientation, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        // The static body sits at the object's pose, so only the scale is baked into the vertices.
        var scale = Transform.LossyScale;
        var v = new JVector[_vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = _vertices[i] * scale;
        var mesh = new TriangleMesh(v, _indices, true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }
}
