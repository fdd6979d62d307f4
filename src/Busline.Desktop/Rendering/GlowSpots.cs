using System.Numerics;
using EngineMesh = Busline.Engine.Rendering.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The separate glowing pieces of a mesh, by the centres of their bounds in the mesh's own frame: the street lamps
/// of a district merged into one mesh each light the street under their own head. Found once per mesh (and again
/// when it changes): pieces are the vertices joined by triangles or sitting at the same place.
/// </summary>
internal sealed class GlowSpots
{
    private readonly Dictionary<EngineMesh, (int Version, Vector3[] Spots)> _known = new();

    public Vector3[] Of(EngineMesh mesh)
    {
        if (_known.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Spots;
        var spots = Find(mesh.Positions, mesh.Indices);
        _known[mesh] = (mesh.Version, spots);
        return spots;
    }

    internal static Vector3[] Find(Vector3[] positions, ushort[] indices)
    {
        var parent = new int[positions.Length];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Join(parent, indices[t], indices[t + 1]);
            Join(parent, indices[t], indices[t + 2]);
        }
        // A box's faces have vertices of their own, meeting at its corners.
        var first = new Dictionary<Vector3, int>();
        for (int i = 0; i < positions.Length; i++)
        {
            if (first.TryGetValue(positions[i], out int other)) Join(parent, i, other);
            else first[positions[i]] = i;
        }
        var boxes = new Dictionary<int, (Vector3 Min, Vector3 Max)>();
        for (int i = 0; i < positions.Length; i++)
        {
            int root = Root(parent, i);
            var p = positions[i];
            boxes[root] = boxes.TryGetValue(root, out var b) ? (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)) : (p, p);
        }
        var spots = new Vector3[boxes.Count];
        int n = 0;
        foreach (var b in boxes.Values) spots[n++] = (b.Min + b.Max) * 0.5f;
        return spots;
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Join(int[] parent, int a, int b)
    {
        int ra = Root(parent, a), rb = Root(parent, b);
        if (ra != rb) parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
    }
}
