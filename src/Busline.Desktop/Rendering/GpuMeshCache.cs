using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Busline.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>The GPU copy of one engine mesh.</summary>
internal sealed class GpuMesh
{
    public RlMesh Handle;
    public int Version;
    public GpuMeshCache? Owner;
    public bool Freed;
}

/// <summary>
/// The GPU meshes uploaded for one scene. A mesh is uploaded on first use and again after its data changed;
/// everything is freed when the scene is unloaded (meshes of surviving objects upload again in the next scene).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _meshes = new();
    private bool _disposed;

    /// <summary>GPU meshes alive across every scene (uploaded and not yet freed).</summary>
    public static int Live { get; private set; }

    public int Count => _meshes.Count;

    public long UploadedBytes { get; private set; }

    /// <summary>The mesh's GPU copy, uploading it (again) when needed.</summary>
    public ref RlMesh Get(EngineMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && !g.Freed && g.Owner == this)
        {
            if (g.Version != mesh.Version)
            {
                // Same size: rewrite the buffers in place; otherwise build the GPU copy anew.
                if (!UpdateInPlace(ref g.Handle, mesh))
                {
                    Raylib.UnloadMesh(g.Handle);
                    g.Handle = Upload(mesh);
                }
                g.Version = mesh.Version;
            }
            return ref g.Handle;
        }
        var made = new GpuMesh { Handle = Upload(mesh), Version = mesh.Version, Owner = this };
        mesh.GpuHandle = made;
        _meshes.Add(made);
        Live++;
        return ref made.Handle;
    }

    private static unsafe bool UpdateInPlace(ref RlMesh h, EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        if (h.VboId == null || h.Indices == null || h.VertexCount != n || h.TriangleCount != mesh.TriangleCount) return false;
        fixed (System.Numerics.Vector3* p = mesh.Positions) Raylib.UpdateMeshBuffer(h, 0, p, n * 12, 0);
        fixed (System.Numerics.Vector2* t = mesh.Uvs) Raylib.UpdateMeshBuffer(h, 1, t, n * 8, 0);
        fixed (System.Numerics.Vector3* q = mesh.Normals) Raylib.UpdateMeshBuffer(h, 2, q, n * 12, 0);
        byte* colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        FillColors(colors, mesh);
        Raylib.UpdateMeshBuffer(h, 3, colors, n * 4, 0);
        Raylib.MemFree(colors);
        MemoryMarshal.AsBytes(mesh.Indices.AsSpan()).CopyTo(new Span<byte>(h.Indices, mesh.Indices.Length * 2));
        Rlgl.UpdateVertexBufferElements(h.VboId[6], h.Indices, mesh.Indices.Length * 2, 0);
        return true;
    }

    private static unsafe void FillColors(byte* dst, EngineMesh mesh)
    {
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            byte* c = dst + i * 4;
            if (colors == null) { c[0] = c[1] = c[2] = c[3] = 255; continue; }
            var col = colors[i];
            c[0] = col.R8; c[1] = col.G8; c[2] = col.B8; c[3] = col.A8;
        }
    }

    private unsafe RlMesh Upload(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        var rm = new RlMesh(n, mesh.TriangleCount);
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * 2));
        MemoryMarshal.AsBytes(mesh.Positions.AsSpan()).CopyTo(new Span<byte>(rm.Vertices, n * 12));
        MemoryMarshal.AsBytes(mesh.Normals.AsSpan()).CopyTo(new Span<byte>(rm.Normals, n * 12));
        MemoryMarshal.AsBytes(mesh.Uvs.AsSpan()).CopyTo(new Span<byte>(rm.TexCoords, n * 8));
        MemoryMarshal.AsBytes(mesh.Indices.AsSpan()).CopyTo(new Span<byte>(rm.Indices, mesh.Indices.Length * 2));
        FillColors(rm.Colors, mesh);
        Raylib.UploadMesh(ref rm, false);
        // The GPU holds the vertex data now; only the indices stay (raylib draws indexed when they are there).
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        UploadedBytes += n * 36L + mesh.Indices.Length * 2L;
        return rm;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        bool live = Raylib.IsWindowReady();
        foreach (var g in _meshes)
        {
            if (live && !g.Freed) Raylib.UnloadMesh(g.Handle);
            if (!g.Freed) Live--;
            g.Freed = true;
        }
        _meshes.Clear();
    }
}
