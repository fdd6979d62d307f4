/*
 * Builds box, plane, cylinder and sphere meshes centred on the origin. The four methods are
 * independent and keep no state: each fills position, normal and texture arrays that must stay in
 * step, since one index addresses all three, then passes them with a triangle list to a new Mesh.
 * Triangles run counter-clockwise seen from the side their normals face. Box and plane texture
 * coordinates grow with the size, so a texture repeats once per unit, while the cylinder and
 * sphere stretch one texture from 0 to 1.
 */
using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>Procedural meshes built from primitives.</summary>
public static partial class MeshFactory
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var pos = new List<Vector3>(24);
        var nrm = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<ushort>(36);
        // Faces share no vertices, because a corner needs a different normal on each of its three
        // faces: 6 x 4 = 24 vertices and 6 x 6 = 36 indices.
        void Face(Vector3 n, Vector3 u, Vector3 v, float uLen, float vLen)
        {
            // The normal has one non-zero component, so the product keeps just that half extent:
            // size (2, 4, 6) with -UnitY gives the centre (0, -2, 0).
            var c = n * new Vector3(h.X, h.Y, h.Z);
            int b = pos.Count;
            pos.Add(c - u - v); pos.Add(c + u - v); pos.Add(c + u + v); pos.Add(c - u + v);
            for (int i = 0; i < 4; i++) nrm.Add(n);
            // V runs downwards, from 0 at the +v edge to vLen at the -v edge.
            uv.Add(new Vector2(0, vLen)); uv.Add(new Vector2(uLen, vLen)); uv.Add(new Vector2(uLen, 0)); uv.Add(new Vector2(0, 0));
            idx.Add((ushort)b); idx.Add((ushort)(b + 1)); idx.Add((ushort)(b + 2));
            idx.Add((ushort)b); idx.Add((ushort)(b + 2)); idx.Add((ushort)(b + 3));
        }
        // Each face: outward normal, then two half-extent axes whose cross product is the normal (counter-clockwise seen from outside).
        Face(Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), size.Z, size.Y);
        Face(-Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), size.Z, size.Y);
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), size.X, size.Z);
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), size.X, size.Z);
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), size.X, size.Y);
        Face(-Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), size.X, size.Y);
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A flat plane on the XZ plane centred on the origin, facing up.</summary>
    public static Mesh Plane(float width, float depth, string name = "plane")
    {
        float x = width / 2, z = depth / 2;
        var pos = new[] { new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z) };
        var nrm = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(width, depth), new Vector2(0, depth) };
        // Both triangles go from corner 0 through the higher z first, which makes their cross
        // product point to +Y; swapping two indices would turn the plane face down.
        return new Mesh(name, pos, nrm, uv, new ushort[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>An upright cylinder centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "cylinder")
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        float hy = height / 2;
        // One column more than there are segments: the last repeats the first position but has U =
        // 1, so the final segment doesn't run the texture backwards to 0.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            pos.Add(n * radius + new Vector3(0, -hy, 0)); nrm.Add(n); uv.Add(new Vector2((float)i / segments, 1));
            pos.Add(n * radius + new Vector3(0, hy, 0)); nrm.Add(n); uv.Add(new Vector2((float)i / segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Columns are stored as bottom, top pairs, so b is the bottom vertex of column i, b +
            // 1 its top, and b + 2 and b + 3 the next column's.
            ushort b = (ushort)(i * 2);
            idx.Add(b); idx.Add((ushort)(b + 2)); idx.Add((ushort)(b + 1));
            idx.Add((ushort)(b + 1)); idx.Add((ushort)(b + 2)); idx.Add((ushort)(b + 3));
        }
        // The caps get their own rim vertices, since their normals point up or down while the
        // side's point outwards.
        foreach (var (y, up) in new[] { (hy, 1f), (-hy, -1f) })
        {
            ushort c = (ushort)pos.Count;
            pos.Add(new Vector3(0, y, 0)); nrm.Add(new Vector3(0, up, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                pos.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                nrm.Add(new Vector3(0, up, 0));
                uv.Add(new Vector2(0.5f + MathF.Sin(a) / 2, 0.5f + MathF.Cos(a) / 2));
            }
            for (int i = 0; i < segments; i++)
            {
                // Rim angles run from +Z towards +X, which is counter-clockwise from above, so the
                // bottom cap needs the reverse order.
                if (up > 0) { idx.Add(c); idx.Add((ushort)(c + 1 + i)); idx.Add((ushort)(c + 2 + i)); }
                else { idx.Add(c); idx.Add((ushort)(c + 2 + i)); idx.Add((ushort)(c + 1 + i)); }
            }
        }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, string name = "sphere")
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            // Rows run from the top pole (phi 0) to the bottom pole (phi pi). A pole row still
            // holds segments + 1 vertices at practically one point, each with its own U.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                pos.Add(n * radius); nrm.Add(n); uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex and b the one below it in the next row: with 16 segments w is 17,
                // so row 1, column 0 gives a = 17 and b = 34.
                ushort a = (ushort)(r * w + s), b = (ushort)(a + w);
                idx.Add(a); idx.Add(b); idx.Add((ushort)(a + 1));
                idx.Add((ushort)(a + 1)); idx.Add(b); idx.Add((ushort)(b + 1));
            }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
