using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// A heaped bank (snow ploughed to the roadside) filling a box: a row of rounded mounds of a little different
/// size that overlap along its length, with lower ones leaning out between them, instead of one hard-edged block.
/// One mesh per bank, turned and tilted like the box; solid only when the box is, and then as the box.
/// </summary>
public static class Heap
{
    private const int Rings = 4, Segments = 10;

    public static SceneObject Add(SceneObject parent, string name, Vector3 center, Vector3 size, Material material,
        bool solid, float yawDegrees, float pitchDegrees)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathUtil.Euler(pitchDegrees, yawDegrees, 0);
        var visual = obj.CreateChild(name + " mesh");
        MeshRenderer.Add(visual, Mesh(name, size), material).IsStatic = true;
        if (solid) obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>The mounds of a bank of <paramref name="size"/> (x across, y up, z along), standing on the box's bottom.</summary>
    public static Mesh Mesh(string name, Vector3 size)
    {
        float width = MathF.Max(size.X, 0.1f), height = MathF.Max(size.Y, 0.1f), length = MathF.Max(size.Z, 0.1f);
        int count = Math.Max(1, (int)MathF.Round(length / (width * 2f)));
        float spacing = length / count;
        var mounds = new List<(Vector3 Centre, Vector3 Radii)>();
        float floor = -height / 2;
        for (int i = 0; i < count; i++)
        {
            // A fixed wobble per mound, so every bank looks ploughed by hand but the same each time it is built.
            float a = Wobble(name, i), b = Wobble(name, i + 101), c = Wobble(name, i + 211);
            float z = -length / 2 + spacing * (i + 0.5f) + (count > 1 ? (a - 0.5f) * spacing * 0.35f : 0);
            float along = MathF.Min(spacing * (0.7f + 0.3f * b), length / 2);
            mounds.Add((new Vector3((c - 0.5f) * width * 0.25f, floor, z),
                new Vector3(width * (0.4f + 0.2f * b), height * (0.7f + 0.45f * a), along)));
            if (i + 1 < count)
            {
                // A lower mound in the saddle between two, pushed out to one side or the other.
                float side = c < 0.5f ? 1 : -1;
                mounds.Add((new Vector3(side * width * (0.15f + 0.2f * a), floor, z + spacing * (0.4f + 0.2f * b)),
                    new Vector3(width * (0.3f + 0.15f * c), height * (0.45f + 0.35f * c), spacing * (0.45f + 0.25f * a))));
            }
        }
        int perMound = (Rings + 1) * (Segments + 1);
        var pos = new Vector3[mounds.Count * perMound];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var idx = new ushort[mounds.Count * Rings * Segments * 6];
        int v = 0, k = 0;
        foreach (var (centre, r) in mounds)
        {
            int first = v;
            for (int ring = 0; ring <= Rings; ring++)
            {
                // From the top (0) down to the rim on the ground (a quarter turn).
                float phi = MathF.PI / 2 * ring / Rings;
                float across = MathF.Sin(phi), up = MathF.Cos(phi);
                for (int s = 0; s <= Segments; s++)
                {
                    float th = MathF.Tau * s / Segments;
                    var unit = new Vector3(across * MathF.Sin(th), up, across * MathF.Cos(th));
                    var p = centre + unit * r;
                    pos[v] = p;
                    nrm[v] = Vector3.Normalize(new Vector3(unit.X / r.X, unit.Y / r.Y, unit.Z / r.Z));
                    uv[v] = new Vector2(p.X + p.Y, p.Z);
                    v++;
                }
            }
            for (int ring = 0; ring < Rings; ring++)
                for (int s = 0; s < Segments; s++)
                {
                    ushort p0 = (ushort)(first + ring * (Segments + 1) + s), p1 = (ushort)(p0 + Segments + 1);
                    idx[k++] = p0; idx[k++] = p1; idx[k++] = (ushort)(p0 + 1);
                    idx[k++] = (ushort)(p0 + 1); idx[k++] = p1; idx[k++] = (ushort)(p1 + 1);
                }
        }
        return new Mesh(name, pos, nrm, uv, idx);
    }

    private static float Wobble(string name, int i)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        h = (h ^ (uint)i) * 16777619;
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
