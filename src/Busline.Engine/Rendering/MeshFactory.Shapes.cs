using System.Numerics;

namespace Busline.Engine.Rendering;

public static partial class MeshFactory
{
    /// <summary>
    /// An upright capsule centred on the origin: a cylinder with a half sphere on each end.
    /// The height is the whole length, caps included (never less than the diameter).
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4, string name = "capsule")
    {
        if (segments < 3) segments = 3;
        if (capRings < 1) capRings = 1;
        float half = MathF.Max(height / 2 - radius, 0f);
        int w = segments + 1;
        // Rings from the top pole to the bottom pole; the two equator rings of the caps sit at +half and -half.
        int ringCount = capRings * 2 + 2;
        var pos = new Vector3[ringCount * w];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        float total = MathF.Max(height, 2 * radius);
        for (int r = 0; r < ringCount; r++)
        {
            float phi;
            float yOffset;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOffset = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOffset = -half; }
            float ring = MathF.Sin(phi), y = MathF.Cos(phi);
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Sin(th), y, ring * MathF.Cos(th));
                int i = r * w + s;
                pos[i] = n * radius + new Vector3(0, yOffset, 0);
                nrm[i] = n;
                uv[i] = new Vector2(MathF.Tau * radius * s / segments, (total / 2 - pos[i].Y));
            }
        }
        var idx = new ushort[(ringCount - 1) * segments * 6];
        int k = 0;
        for (int r = 0; r < ringCount - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                ushort a = (ushort)(r * w + s), b = (ushort)(a + w);
                idx[k++] = a; idx[k++] = b; idx[k++] = (ushort)(a + 1);
                idx[k++] = (ushort)(a + 1); idx[k++] = b; idx[k++] = (ushort)(b + 1);
            }
        return new Mesh(name, pos, nrm, uv, idx);
    }

    /// <summary>A copy of a mesh with its vertices moved by a matrix (normals follow; mirroring keeps faces outward).</summary>
    public static Mesh Transformed(Mesh source, Matrix4x4 matrix, string? name = null, Color? color = null)
    {
        var merger = new MeshMerger();
        merger.Add(source, matrix, SharedWhite, color ?? Color.White);
        var built = merger.Build(name ?? source.Name);
        var mesh = built[0].Mesh;
        return color == null && source.Colors == null
            ? new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices)
            : mesh;
    }

    private static readonly Material SharedWhite = new("white", Color.White);
}
