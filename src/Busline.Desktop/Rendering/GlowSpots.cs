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

    /// <summary>Forgets every mesh seen (those of a scene that has gone).</summary>
    public void Clear() => _known.Clear();

    public Vector3[] Of(EngineMesh mesh)
    {
        if (_known.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Spots;
        var spots = Find(mesh.Positions, mesh.Indices);
        _known[mesh] = (mesh.Version, spots);
        return spots;
    }

    // Working space kept from mesh to mesh: the first sight of a district's lamps while driving allocates only its answer.
    private int[] _parent = Array.Empty<int>();
    private readonly Dictionary<Vector3, int> _first = new();
    private readonly Dictionary<int, (Vector3 Min, Vector3 Max)> _boxes = new();

    private Vector3[] Find(Vector3[] positions, ushort[] indices)
    {
        if (_parent.Length < positions.Length) _parent = new int[positions.Length * 2];
        var parent = _parent;
        for (int i = 0; i < positions.Length; i++) parent[i] = i;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Join(parent, indices[t], indices[t + 1]);
            Join(parent, indices[t], indices[t + 2]);
        }
        // A box's faces have vertices of their own, meeting at its corners.
        _first.Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            if (_first.TryGetValue(positions[i], out int other)) Join(parent, i, other);
            else _first[positions[i]] = i;
        }
        _boxes.Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            int root = Root(parent, i);
            var p = positions[i];
            _boxes[root] = _boxes.TryGetValue(root, out var b) ? (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)) : (p, p);
        }
        var spots = new Vector3[_boxes.Count];
        int n = 0;
        foreach (var b in _boxes.Values) spots[n++] = (b.Min + b.Max) * 0.5f;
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
