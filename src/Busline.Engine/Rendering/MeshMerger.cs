using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>One mesh made by the merger: the pieces of one material (and one region) baked into shared vertices.</summary>
public sealed class MergedMesh
{
    internal MergedMesh(Material material, Mesh mesh, int regionX, int regionZ, int pieceCount)
    {
        Material = material;
        Mesh = mesh;
        RegionX = regionX;
        RegionZ = regionZ;
        PieceCount = pieceCount;
    }

    public Material Material { get; }

    public Mesh Mesh { get; }

    /// <summary>Grid cell of the region (0, 0 when the merger does not split by region).</summary>
    public int RegionX { get; }

    public int RegionZ { get; }

    public int PieceCount { get; }

    /// <summary>The coarser meshes of the same pieces for distance (see <see cref="MeshMerger.DetailLevels"/>).</summary>
    public IReadOnlyList<MeshLod> Lods { get; internal set; } = Array.Empty<MeshLod>();
}

/// <summary>One distance level of merged geometry: from <see cref="Distance"/> on, only pieces at least
/// <see cref="MinPieceSize"/> metres across are kept.</summary>
public readonly record struct DetailLevel(float Distance, float MinPieceSize);

/// <summary>
/// Merges many static pieces (a mesh, its world matrix and a colour) into as few meshes as possible: one group per
/// material, and per square region of the ground when a region size is given (so far regions can be culled).
/// A group is split into several meshes when it would exceed the 16-bit vertex limit. The piece's colour becomes
/// the vertex colour (multiplied by the piece mesh's own vertex colours).
/// </summary>
public sealed class MeshMerger
{
    private readonly record struct Piece(Mesh Mesh, Matrix4x4 World, Color Color, float Size);

    private sealed class Group
    {
        public Group(Material material, int rx, int rz) { Material = material; RegionX = rx; RegionZ = rz; }
        public readonly Material Material;
        public readonly int RegionX, RegionZ;
        public readonly List<Piece> Pieces = new();
    }

    private readonly Dictionary<(Material, int, int), Group> _groups = new();
    private readonly List<Group> _order = new();

    /// <param name="regionSize">Side of the square ground regions in metres; 0 keeps each material in one group.</param>
    public MeshMerger(float regionSize = 0f)
    {
        if (regionSize < 0 || float.IsNaN(regionSize)) throw new ArgumentOutOfRangeException(nameof(regionSize));
        RegionSize = regionSize;
    }

    public float RegionSize { get; }

    /// <summary>
    /// Stretches texture coordinates with each piece's scale, so a unit box scaled to a 7 m x 12 m wall shows
    /// 7 x 12 metres of texture instead of one stretched tile. The face's axes follow the box layout: faces across
    /// X tile along Z and Y, faces across Y along X and Z, faces across Z along X and Y.
    /// </summary>
    public bool ScaleTexturesWithPieces { get; init; }

    /// <summary>
    /// Coarser versions of each merged mesh for the distance, farthest last: each keeps only the pieces that are
    /// still big enough to see from there. None by default.
    /// </summary>
    public IReadOnlyList<DetailLevel>? DetailLevels { get; init; }

    /// <summary>Levels that keep pieces about 20 pixels across on a 720-line screen (3 cm per metre of distance).</summary>
    public static IReadOnlyList<DetailLevel> ScreenSizeLevels(params float[] distances)
    {
        var levels = new DetailLevel[distances.Length];
        for (int i = 0; i < distances.Length; i++) levels[i] = new DetailLevel(distances[i], distances[i] * 0.03f);
        return levels;
    }

    public int PieceCount { get; private set; }

    public void Add(Mesh mesh, Matrix4x4 world, Material material) => Add(mesh, world, material, Color.White);

    public void Add(Mesh mesh, Matrix4x4 world, Material material, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (mesh.Positions.Length == 0 || mesh.Indices.Length == 0) return;
        int rx = 0, rz = 0;
        if (RegionSize > 0)
        {
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            rx = (int)MathF.Floor(centre.X / RegionSize);
            rz = (int)MathF.Floor(centre.Z / RegionSize);
        }
        var key = (material, rx, rz);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group(material, rx, rz);
            _groups.Add(key, group);
            _order.Add(group);
        }
        group.Pieces.Add(new Piece(mesh, world, color, WorldSize(mesh, world)));
        PieceCount++;
    }

    /// <summary>Builds the merged meshes, in the order their groups first appeared.</summary>
    public List<MergedMesh> Build(string namePrefix = "merged")
    {
        var result = new List<MergedMesh>();
        foreach (var group in _order)
        {
            bool scaleUvs = ScaleTexturesWithPieces;
            int start = 0;
            while (start < group.Pieces.Count)
            {
                int vertices = 0, indices = 0, end = start;
                while (end < group.Pieces.Count)
                {
                    var m = group.Pieces[end].Mesh;
                    if (end > start && vertices + m.Positions.Length > Mesh.MaxVertices) break;
                    vertices += m.Positions.Length;
                    indices += m.Indices.Length;
                    end++;
                }
                string name = $"{namePrefix}:{group.Material.Name}:{group.RegionX},{group.RegionZ}:{result.Count}";
                var merged = new MergedMesh(group.Material, Bake(group.Pieces, start, end, vertices, indices, name, scaleUvs, 0f),
                    group.RegionX, group.RegionZ, end - start);
                if (DetailLevels != null && DetailLevels.Count > 0)
                {
                    var lods = new MeshLod[DetailLevels.Count];
                    for (int l = 0; l < lods.Length; l++)
                    {
                        var level = DetailLevels[l];
                        int v = 0, k = 0;
                        for (int p = start; p < end; p++)
                            if (group.Pieces[p].Size >= level.MinPieceSize) { v += group.Pieces[p].Mesh.Positions.Length; k += group.Pieces[p].Mesh.Indices.Length; }
                        lods[l] = new MeshLod(level.Distance, v == 0 ? null : Bake(group.Pieces, start, end, v, k, $"{name}/{l + 1}", scaleUvs, level.MinPieceSize));
                    }
                    merged.Lods = lods;
                }
                result.Add(merged);
                start = end;
            }
        }
        return result;
    }

    /// <summary>Largest side of the piece's world bounds.</summary>
    private static float WorldSize(Mesh mesh, Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    private static Vector2 StretchUv(Vector2 uv, Vector3 normal, Vector3 scale)
    {
        var a = Vector3.Abs(normal);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector2(uv.X * scale.Z, uv.Y * scale.Y);
        if (a.Y >= a.Z) return new Vector2(uv.X * scale.X, uv.Y * scale.Z);
        return new Vector2(uv.X * scale.X, uv.Y * scale.Y);
    }

    private static Mesh Bake(List<Piece> pieces, int start, int end, int vertexCount, int indexCount, string name, bool scaleUvs, float minSize)
    {
        var pos = new Vector3[vertexCount];
        var nrm = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var col = new Color[vertexCount];
        var idx = new ushort[indexCount];
        int v = 0, k = 0;
        for (int p = start; p < end; p++)
        {
            var piece = pieces[p];
            if (piece.Size < minSize) continue;
            var m = piece.Mesh;
            var world = piece.World;
            // Normals go through the inverse transpose so that scaled pieces stay lit correctly.
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = world.GetDeterminant() < 0;
            var scale = new Vector3(
                new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length(),
                new Vector3(world.M31, world.M32, world.M33).Length());
            bool stretch = scaleUvs && Vector3.DistanceSquared(scale, Vector3.One) > 1e-6f;
            int baseVertex = v;
            for (int i = 0; i < m.Positions.Length; i++, v++)
            {
                pos[v] = Vector3.Transform(m.Positions[i], world);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                float len = n.Length();
                nrm[v] = len > 1e-12f ? n / len : Vector3.UnitY;
                uv[v] = stretch ? StretchUv(m.Uvs[i], m.Normals[i], scale) : m.Uvs[i];
                var c = piece.Color;
                if (m.Colors != null)
                {
                    var s = m.Colors[i];
                    c = new Color(c.R * s.R, c.G * s.G, c.B * s.B, c.A * s.A);
                }
                col[v] = c;
            }
            var src = m.Indices;
            for (int i = 0; i < src.Length; i += 3)
            {
                idx[k++] = (ushort)(baseVertex + src[i]);
                // A mirroring matrix turns faces inside out; swapping two corners turns them back.
                if (mirrored) { idx[k++] = (ushort)(baseVertex + src[i + 2]); idx[k++] = (ushort)(baseVertex + src[i + 1]); }
                else { idx[k++] = (ushort)(baseVertex + src[i + 1]); idx[k++] = (ushort)(baseVertex + src[i + 2]); }
            }
        }
        return new Mesh(name, pos, nrm, uv, idx, col);
    }
}
