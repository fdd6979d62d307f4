using System.Numerics;
using System.Runtime.InteropServices;
using Busline.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Busline.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The sun's shadows near the camera: a depth picture of the scene seen from the sun, over a square that follows
/// the camera (moved in whole texels, so shadow edges do not crawl as the bus drives), which the lit shader
/// compares each pixel against. Only things that stand up (not roads and ground) and are big enough to show in
/// the picture cast; things with the same mesh go in one instanced draw.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far the picture reaches towards the sun and away from it, from its centre (metres).</summary>
    private const float Depth = 120f;

    /// <summary>Things flatter than this (roads, markings, kerbs, ground) cast nothing worth drawing.</summary>
    private const float MinHeight = 0.3f;

    private const string DepthVertex = @"#version 330
in vec3 vertexPosition; uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    private const string DepthVertexInstanced = @"#version 330
in vec3 vertexPosition; " + LitShaders.InstanceInput + @" uniform mat4 mvp;
void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }";

    private const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    private ShadowCasters _casters = new();
    private readonly List<(EngineMesh Mesh, ShadowCasters.Placements Casters)> _frame = new();
    private int _frameNumber;
    private Shader _depth, _depthInstanced;
    private RlMaterial _material, _materialInstanced;
    private bool _instancing;
    private uint _fbo;
    private Texture2D _texture;
    private int _size;
    private float _reach;
    private ViewFrustum _frustum;
    private float _minRadius;

    /// <summary>The sun's view and projection of the picture (raylib's layout), for the lit shader.</summary>
    public Matrix4x4 ViewProj { get; private set; }

    /// <summary>One texel's size: in the picture's coordinates and in metres.</summary>
    public float Texel => _size > 0 ? 1f / _size : 0f;

    public float TexelMetres => _size > 0 ? 2f * _reach / _size : 0f;

    /// <summary>The depth picture to bind for the lit shader.</summary>
    public Texture2D Texture => _texture;

    /// <summary>False when the driver could not make the picture (shadows are then left out).</summary>
    public bool Valid { get; private set; }

    public int CasterCount { get; private set; }
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public ShadowMap()
    {
        _depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(DepthVertexInstanced, DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _materialInstanced = Raylib.LoadMaterialDefault();
        _material.Shader = _depth;
        _materialInstanced.Shader = _depthInstanced;
        _instancing = Raylib.IsShaderValid(_depthInstanced);
        if (_instancing)
        {
            int attrib = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
            _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
            _materialInstanced.Shader = _depthInstanced;
            _instancing = attrib >= 0;
        }
        Valid = Raylib.IsShaderValid(_depth);
    }

    /// <summary>
    /// Places the picture for this frame: <paramref name="size"/> texels square over 2 x <paramref name="reach"/>
    /// metres around <paramref name="focus"/>, seen along <paramref name="sunDirection"/>; starts a new list of casters.
    /// </summary>
    public void Begin(Vector3 focus, Vector3 sunDirection, int size, float reach)
    {
        EnsureTarget(size);
        _reach = reach;
        _frameNumber++;
        _frame.Clear();
        CasterCount = 0;
        var sun = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The square moves in whole texels as seen from the sun: a shadow's edge falls on the same texels while the
        // camera glides, instead of shimmering.
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        var p = Vector3.Transform(focus, turn);
        float texel = 2f * reach / size;
        p.X = MathF.Round(p.X / texel) * texel;
        p.Y = MathF.Round(p.Y / texel) * texel;
        Matrix4x4.Invert(turn, out var back);
        var centre = Vector3.Transform(p, back);
        var eye = centre - sun * Depth;
        var view = Matrix4x4.CreateLookAt(eye, centre, up);
        var proj = Matrix4x4.CreateOrthographicOffCenter(-reach, reach, -reach, reach, 0.5f, 2f * Depth);
        _frustum = ViewFrustum.FromViewProjection(view * proj);
        _view = Raymath.MatrixLookAt(eye, centre, up);
        _proj = Raymath.MatrixOrtho(-reach, reach, -reach, reach, 0.5f, 2f * Depth);
        ViewProj = Raymath.MatrixMultiply(_view, _proj);
        _minRadius = texel * 1.5f;
    }

    private Matrix4x4 _view, _proj;

    /// <summary>The constant bias of the depth comparison: a few centimetres in the picture's depth range.</summary>
    public float DepthBias => 0.06f / (2f * Depth);

    /// <summary>Offers a solid thing (its world bounds, world matrix in raylib's layout); kept when it casts into the picture.</summary>
    public void Offer(EngineMesh mesh, in Matrix4x4 worldRaylib, Vector3 min, Vector3 max)
    {
        if (max.Y - min.Y < MinHeight) return;
        if (Vector3.Distance(min, max) * 0.5f < _minRadius) return;
        if (!_frustum.Intersects(min, max)) return;
        var c = _casters.For(mesh);
        if (c.LastFrame != _frameNumber)
        {
            c.LastFrame = _frameNumber;
            c.Count = 0;
            _frame.Add((mesh, c));
        }
        if (c.Count == c.Transforms.Length) Array.Resize(ref c.Transforms, c.Count * 2);
        c.Transforms[c.Count++] = worldRaylib;
        CasterCount++;
    }

    /// <summary>Draws this frame's casters into the picture (the drawing target and view are the caller's to restore).</summary>
    public void Render(GpuMeshCache meshes)
    {
        DrawCalls = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        for (int i = 0; i < _frame.Count; i++)
        {
            var (mesh, c) = _frame[i];
            var gpu = meshes.Get(mesh);
            if (c.Count >= 2 && _instancing)
            {
                Raylib.DrawMeshInstanced(gpu, _materialInstanced, c.Transforms, c.Count);
                DrawCalls++;
            }
            else
            {
                for (int k = 0; k < c.Count; k++) Raylib.DrawMesh(gpu, _material, c.Transforms[k]);
                DrawCalls += c.Count;
            }
            Triangles += (long)mesh.TriangleCount * c.Count;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Makes the picture at the given size and draws a speck into it with both depth shaders, so that the first frame
    /// that casts shadows (the first of a drive, after the Loading wait) does not stop to make them. The caller
    /// restores its own view and drawing target.
    /// </summary>
    public void WarmUp(Raylib_cs.Mesh speck, Matrix4x4 speckRaylib, int size)
    {
        EnsureTarget(size);
        if (!Valid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.ClearScreenBuffers();
        Raylib.DrawMesh(speck, _material, speckRaylib);
        if (_instancing) Raylib.DrawMeshInstanced(speck, _materialInstanced, new[] { speckRaylib }, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Lets the casters of a scene that has gone go at once (a scene without shadows to draw takes none in their place).</summary>
    public void Forget()
    {
        _casters = new ShadowCasters();
        _frame.Clear();
    }

    /// <summary>Takes the casters of the scene drawn from now on (those of a scene that is gone are let go).</summary>
    public void Use(ShadowCasters casters)
    {
        if (ReferenceEquals(casters, _casters)) return;
        _casters = casters;
        _frame.Clear();
        if (_frame.Capacity < casters.ByMesh.Count) _frame.Capacity = casters.ByMesh.Count;
    }

    private void EnsureTarget(int size)
    {
        if (_fbo != 0 && size == _size) return;
        ReleaseTarget();
        _size = size;
        _fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!Rlgl.FramebufferComplete(_fbo) || !CompareOnSample(depth)) Valid = false;
    }

    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D,
        GlLessOrEqual = 0x0203, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;

    /// <summary>
    /// Makes the depth picture answer "lit or not" when sampled, blended over the four nearest texels (what raylib
    /// does not set itself: the GL call comes from the system's GL library). False when it cannot be set.
    /// </summary>
    private static bool CompareOnSample(uint texture)
    {
        var setParameter = GlTexParameteri();
        if (setParameter == null) return false;
        Rlgl.EnableTexture(texture);
        setParameter(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        setParameter(GlTexture2D, GlCompareFunc, GlLessOrEqual);
        setParameter(GlTexture2D, GlMinFilter, GlLinear);
        setParameter(GlTexture2D, GlMagFilter, GlLinear);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> _glTexParameteri;
    private static bool _glLooked;

    private static delegate* unmanaged<int, int, int, void> GlTexParameteri()
    {
        if (_glLooked) return _glTexParameteri;
        _glLooked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
            {
                _glTexParameteri = (delegate* unmanaged<int, int, int, void>)fn;
                break;
            }
        }
        return _glTexParameteri;
    }

    private void ReleaseTarget()
    {
        if (_fbo == 0) return;
        Rlgl.UnloadFramebuffer(_fbo);
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _fbo = 0;
        _texture = default;
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        ReleaseTarget();
        if (_material.Maps != null) Raylib.MemFree(_material.Maps);
        if (_materialInstanced.Maps != null) Raylib.MemFree(_materialInstanced.Maps);
        _material = default;
        _materialInstanced = default;
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        if (_depthInstanced.Id != 0) Raylib.UnloadShader(_depthInstanced);
    }
}
