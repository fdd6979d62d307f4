using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A copy of what one frame of the world renderer submitted: the camera and each mesh with its colour and
/// placements. The benchmark draws it again through plain Raylib calls to see what the engine adds.
/// </summary>
public sealed class DrawList
{
    public struct Entry
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4[] Transforms;
        public int Count;
        public Raylib_cs.Color Color;
        public bool Instanced;
    }

    public readonly List<Entry> Entries = new();

    public Camera3D Camera;

    public Raylib_cs.Color Background;

    public float Near = 0.1f, Far = 1000f;

    public void Clear() => Entries.Clear();

    internal void Add(in Raylib_cs.Mesh mesh, Matrix4x4[] transforms, int count, Raylib_cs.Color color, bool instanced) =>
        Entries.Add(new Entry { Mesh = mesh, Transforms = transforms[..count], Count = count, Color = color, Instanced = instanced });

    internal void Add(in Raylib_cs.Mesh mesh, in Matrix4x4 transform, Raylib_cs.Color color) =>
        Entries.Add(new Entry { Mesh = mesh, Transforms = new[] { transform }, Count = 1, Color = color });
}
