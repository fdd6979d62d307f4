using System.Numerics;

namespace Busline.Engine.Rendering;

public static partial class MeshFactory
{
    /// <summary>
    /// Splits a height field into square chunks of <paramref name="chunkCells"/> cells, each its own meshes at
    /// <paramref name="levels"/> detail levels (level n samples every 2^n cells). Texture coordinates are world metres.
    /// </summary>
    /// <param name="skirtDepth">How far the edge skirts hang down, in metres (0: no skirts).</param>
    /// <param name="colorize">Optional vertex colour from the position and normal (grass on the flat, rock on slopes).</param>
    public static List<TerrainChunk> TerrainChunks(HeightField field, int chunkCells = 32, int levels = 3,
        float skirtDepth = 2f, Func<Vector3, Vector3, Color>? colorize = null, string name = "terrain")
    {
        ArgumentNullException.ThrowIfNull(field);
        if (levels < 1) throw new ArgumentOutOfRangeException(nameof(levels), "A terrain needs at least one detail level.");
        if (chunkCells < 1 || (chunkCells & ((1 << (levels - 1)) - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(chunkCells), $"Chunk size {chunkCells} must be a multiple of {1 << (levels - 1)} for {levels} detail levels.");
        if ((chunkCells + 1) * (chunkCells + 1) + 8 * (chunkCells + 1) > Mesh.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(chunkCells), $"Chunk size {chunkCells} makes meshes beyond {Mesh.MaxVertices} vertices.");
        var chunks = new List<TerrainChunk>();
        for (int z0 = 0, cz = 0; z0 < field.CellsZ; z0 += chunkCells, cz++)
            for (int x0 = 0, cx = 0; x0 < field.CellsX; x0 += chunkCells, cx++)
            {
                int x1 = Math.Min(x0 + chunkCells, field.CellsX), z1 = Math.Min(z0 + chunkCells, field.CellsZ);
                var meshes = new Mesh[levels];
                for (int l = 0; l < levels; l++)
                    meshes[l] = TerrainChunkMesh(field, x0, z0, x1, z1, 1 << l, skirtDepth, colorize, $"{name}[{cx},{cz}]/{l}");
                chunks.Add(new TerrainChunk(cx, cz, meshes));
            }
        return chunks;
    }

    private static List<int> SampleSteps(int from, int to, int step)
    {
        var list = new List<int>();
        for (int i = from; i < to; i += step) list.Add(i);
        list.Add(to);
        return list;
    }

    private static Mesh TerrainChunkMesh(HeightField field, int x0, int z0, int x1, int z1, int step, float skirtDepth,
        Func<Vector3, Vector3, Color>? colorize, string name)
    {
        var xs = SampleSteps(x0, x1, step);
        var zs = SampleSteps(z0, z1, step);
        int nx = xs.Count, nz = zs.Count;
        var pos = new List<Vector3>(nx * nz + 4 * (nx + nz));
        var nrm = new List<Vector3>(pos.Capacity);
        var uv = new List<Vector2>(pos.Capacity);
        var col = colorize != null ? new List<Color>(pos.Capacity) : null;
        var idx = new List<ushort>((nx - 1) * (nz - 1) * 6 + 12 * (nx + nz));
        void Vertex(Vector3 p, Vector3 n)
        {
            pos.Add(p);
            nrm.Add(n);
            uv.Add(new Vector2(p.X, p.Z));
            col?.Add(colorize!(p, n));
        }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                Vertex(field.SamplePosition(xs[i], zs[j]), field.NormalAt(xs[i], zs[j]));
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                // A hole anywhere under a coarse quad leaves the whole quad out.
                if (field.AnyHole(xs[i], zs[j], xs[i + 1], zs[j + 1])) continue;
                ushort a = (ushort)(j * nx + i), b = (ushort)(a + 1), c = (ushort)(a + nx), d = (ushort)(c + 1);
                // Same diagonal as the height field: (x, z) to (x + 1, z + 1), counter-clockwise seen from above.
                idx.Add(a); idx.Add(c); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(b);
            }
        if (skirtDepth > 0)
        {
            var centre = (field.SamplePosition(x0, z0) + field.SamplePosition(x1, z1)) * 0.5f;
            void Skirt(int count, Func<int, int> vertexOf, Func<int, bool> hole)
            {
                int first = pos.Count;
                for (int k = 0; k < count; k++)
                {
                    int v = vertexOf(k);
                    Vertex(pos[v] - new Vector3(0, skirtDepth, 0), nrm[v]);
                }
                for (int k = 0; k < count - 1; k++)
                {
                    // No curtain hangs beside a hole or over a tunnel (the cells on both sides of the edge).
                    if (hole(k)) continue;
                    int a = vertexOf(k), b = vertexOf(k + 1), a2 = first + k, b2 = first + k + 1;
                    // Faces point away from the chunk, towards whoever looks at the gap from the neighbour's side.
                    var outward = (pos[a] + pos[b]) * 0.5f - centre;
                    outward.Y = 0;
                    var n = Vector3.Cross(pos[b] - pos[a], pos[b2] - pos[a]);
                    if (Vector3.Dot(n, outward) >= 0) { idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)b2); idx.Add((ushort)a); idx.Add((ushort)b2); idx.Add((ushort)a2); }
                    else { idx.Add((ushort)a); idx.Add((ushort)b2); idx.Add((ushort)b); idx.Add((ushort)a); idx.Add((ushort)a2); idx.Add((ushort)b2); }
                }
            }
            Skirt(nx, k => k, k => field.AnyNoSkirt(xs[k] - 1, zs[0] - 1, xs[k + 1] + 1, zs[0] + 1));                                   // near edge (lowest z)
            Skirt(nx, k => (nz - 1) * nx + k, k => field.AnyNoSkirt(xs[k] - 1, zs[nz - 1] - 1, xs[k + 1] + 1, zs[nz - 1] + 1));         // far edge
            Skirt(nz, k => k * nx, k => field.AnyNoSkirt(xs[0] - 1, zs[k] - 1, xs[0] + 1, zs[k + 1] + 1));                              // left edge (lowest x)
            Skirt(nz, k => k * nx + nx - 1, k => field.AnyNoSkirt(xs[nx - 1] - 1, zs[k] - 1, xs[nx - 1] + 1, zs[k + 1] + 1));           // right edge
        }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), col?.ToArray());
    }
}
