using System.Numerics;
using System.Runtime.InteropServices;
using Busline.Desktop.Rendering;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Busline.Engine.Rendering.Color;
using EngineMaterial = Busline.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Busline.Desktop;

/// <summary>
/// Draws a scene's 3D world through Raylib from the scene's current camera: lit and fogged by one shader,
/// meshes uploaded once per scene, invisible and far things culled, repeated meshes instanced, terrain chunks at
/// the detail their distance needs, the sky as a gradient into the fog colour, and the sun's shadows (a shadow
/// picture near the camera, or blobs under vehicles and people) as the quality level and the hour ask. A quality
/// level below full render scale draws into a smaller texture that is stretched over the window.
/// </summary>
public sealed unsafe class WorldRenderer : IWorldRenderer
{
    private static readonly EngineColor DefaultBackground = DayLight.DefaultHorizon;

    private LitShaders? _shaders;
    private PatternTextures? _textures;
    // Painted on background threads once the first frame is up (start-up has the processor to itself until then).
    private Task<RlColor[]?[]>? _painting;
    private RlMaterial _perDraw;
    private RlMaterial _instanced;
    private bool _ready;
    private bool _disposed;
    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;
    private Scene? _stateScene;
    private SceneDrawState? _state;
    private int _frame;
    private RenderStats _stats;
    private readonly LampLights _lamps = new();
    private readonly BlobShadows _blobs = new();
    private ShadowMap? _shadowMap;
    private bool _sunShadow;
    private int _samples;
    private FrameLight _frameLight;
    private LitShaders.Program? _perDrawProgram, _instancedProgram;

    /// <summary>Smallest batch drawn with one instanced call (smaller batches draw one call per object).</summary>
    public int InstancingThreshold { get; set; } = 2;

    /// <summary>Objects smaller on screen than this many pixels are not drawn.</summary>
    public float MinScreenPixels { get; set; } = 0.75f;

    public RenderStats LastFrame => _stats;

    /// <summary>When set, the next frame's submissions are copied into it (and it is then cleared again).</summary>
    public DrawList? Recording { get; set; }

    private RlColor _surfaceColor;

    /// <summary>Render scale to use instead of the quality level's (null: the quality level decides).</summary>
    public float? RenderScaleOverride { get; set; }

    /// <summary>GPU meshes alive across all scenes (those of unloaded scenes are freed).</summary>
    public static int LiveGpuMeshes => GpuMeshCache.Live;

    public void DrawWorld(Scene scene, int width, int height)
    {
        // A window minimised or resized to nothing has nowhere to draw.
        if (_disposed || width <= 0 || height <= 0) return;
        _frame++;
        _stats = default;
        if (_frame > 1 && !_ready) _painting ??= PatternTextures.PaintAll();
        var state = StateFor(scene);
        var camera = Camera.Current(scene);
        Preload(scene.Context.Director.PreparedScene, scene);
        // Scenes without a world (the splash, menus drawn in 2D) only need their background: shaders and textures
        // are made when the first world is drawn, so that the first frame comes up sooner.
        if (!_ready && !state.HasWorld(scene))
        {
            Raylib.ClearBackground(ToRl(camera?.Background ?? DefaultBackground));
            return;
        }
        if (!_ready) CreateResources();
        state.Refresh(scene);
        var quality = scene.Context.Quality.Current;
        var lighting = state.Lighting;
        var light = DayLight.For(lighting, camera?.Background);
        _textures!.SetFiltering(quality.Filtering);

        float scale = Math.Clamp(RenderScaleOverride ?? quality.RenderScale, 0.25f, 1f);
        bool scaled = scale < 0.999f;
        int w = width, h = height;
        if (scaled)
        {
            w = Math.Max(1, (int)(width * scale));
            h = Math.Max(1, (int)(height * scale));
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(_target);
        }
        Raylib.ClearBackground(ToRl(light.Fog));
        if (camera != null) DrawFromCamera(scene, state, camera, quality, lighting, light, w, h, scaled);
        if (scaled)
        {
            Raylib.EndTextureMode();
            // Copied as it is: see-through things leave the picture's alpha below one, and blending it would let the
            // last frame's menus and labels show through the sky.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        _stats.GpuMeshes = state.Meshes.Count;
        _stats.ListRefreshes = state.Refreshes;
    }

    private void DrawFromCamera(Scene scene, SceneDrawState state, Camera camera, QualityLevel quality, SceneLighting? lighting, in DayLight light,
        int w, int h, bool scaled)
    {
        float drawDistance = quality.DrawDistance, fogStart = quality.FogStart, fogEnd = quality.FogEnd;
        int detail = quality.Detail;
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        float fov = Math.Clamp(camera.FieldOfView, 5f, 170f) * MathUtil.Deg2Rad;
        float aspect = (float)w / h;
        float fogScale = lighting?.FogScale ?? 1f;
        bool fogOn = lighting?.FogEnabled ?? true;
        float fogNear = fogStart * fogScale, fogFar = fogEnd * fogScale;
        float reach = MathF.Min(camera.FarClip, drawDistance);
        // Beyond the end of the fog everything is the fog's colour: nothing there needs drawing.
        if (fogOn) reach = MathF.Min(reach, fogFar);
        float near = Math.Clamp(camera.NearClip, 0.01f, 10f);
        float far = MathF.Max(reach * 1.05f, near + 1f);

        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        var frustum = ViewFrustum.FromViewProjection(view * proj);

        SkyPainter.Draw(w, h, forward, fov, light, view * proj, detail);
        if (Recording != null)
        {
            Recording.Clear();
            Recording.Camera = new Camera3D(eye, eye + forward, up, fov * MathUtil.Rad2Deg, CameraProjection.Perspective);
            Recording.Background = ToRl(light.Fog);
            Recording.Near = near;
            Recording.Far = far;
        }

        float pixelsPerUnitAtOne = h * 0.5f / MathF.Tan(fov * 0.5f);
        // Lamps light the scene only as it gets dark.
        _lamps.Begin(light.Night > 0.05f ? quality.LampLights : 0);
        var shadows = quality.ShadowsAt(light.Night);
        _sunShadow = shadows == ShadowMode.Map && quality.ShadowMapSize > 0 && (_shadowMap ??= new ShadowMap()).Valid;
        if (_sunShadow)
        {
            // The picture covers the ground in front of the camera, where the bus and the street ahead are.
            var flat = new Vector3(forward.X, 0f, forward.Z);
            flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            var focus = eye + flat * (quality.ShadowReach * 0.55f) - new Vector3(0f, 2f, 0f);
            _shadowMap!.Begin(focus, light.SunDirection, quality.ShadowMapSize, quality.ShadowReach);
        }
        Gather(state, eye, reach, frustum, pixelsPerUnitAtOne, TerrainRenderer.DetailScale(detail), light.Night);
        if (_sunShadow)
        {
            _shadowMap!.Render(state.Meshes);
            // Back to the picture being drawn.
            if (scaled) Rlgl.EnableFramebuffer(_target.Id);
            Rlgl.Viewport(0, 0, scaled ? w : Rlgl.GetFramebufferWidth(), scaled ? h : Rlgl.GetFramebufferHeight());
            _stats.ShadowCasters = _shadowMap.CasterCount;
            _stats.DrawCalls += _shadowMap.DrawCalls;
            _stats.ShadowDrawCalls = _shadowMap.DrawCalls;
            _stats.ShadowTriangles = _shadowMap.Triangles;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(fov, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.EnableDepthTest();
        _frameLight.SunDir = light.SunDirection;
        _frameLight.SunColor = ToVector3(light.SunColor);
        _frameLight.AmbientSky = ToVector3(light.SkyAmbient);
        _frameLight.AmbientGround = ToVector3(light.GroundAmbient);
        _frameLight.ViewPos = eye;
        _frameLight.FogColor = ToVector3(light.Fog);
        _frameLight.FogRange = fogOn ? new Vector2(fogNear, fogFar) : new Vector2(1e7f, 2e7f);
        _frameLight.Night = light.Night;
        if (_sunShadow)
        {
            _frameLight.ShadowViewProj = _shadowMap!.ViewProj;
            _frameLight.ShadowTexel = _shadowMap.Texel;
            _frameLight.ShadowTexelMetres = _shadowMap.TexelMetres;
            _frameLight.ShadowBias = _shadowMap.DepthBias;
        }
        // The lamps' loop and the shadow's samples only run in the variants of the shaders that have them.
        _samples = _sunShadow ? quality.ShadowSamples : 0;
        if (_lamps.Count > 0)
        {
            _shaders!.Get(false, true, _samples);
            _shaders.Get(true, true, _samples);
        }
        _perDrawProgram = _shaders!.Get(false, false, _samples);
        _instancedProgram = _shaders.Get(true, false, _samples);
        _shaders.SetFrame(_frameLight);
        var shadowTexture = _sunShadow ? _shadowMap!.Texture : default;
        _perDraw.Maps[(int)MaterialMapIndex.Brdf].Texture = shadowTexture;
        _instanced.Maps[(int)MaterialMapIndex.Brdf].Texture = shadowTexture;
        _stats.Lamps = _lamps.Count;

        DrawBatches(state);
        DrawTerrains(state, eye, reach, frustum, TerrainRenderer.DetailScale(detail));
        if (shadows == ShadowMode.Blobs) DrawShadows(scene, eye, frustum, detail);
        DrawTransparent(state);

        Raylib.EndMode3D();
    }

    /// <summary>Blob shadows under vehicles and people, over the ground and under everything see-through.</summary>
    private void DrawShadows(Scene scene, Vector3 eye, in ViewFrustum frustum, int detail)
    {
        _blobs.Gather(scene, eye, frustum, detail);
        if (_blobs.Count == 0) return;
        var state = StateFor(scene);
        ref var gpu = ref state.Meshes.Get(BlobShadows.Quad);
        // Shadows darken what is under them but hide nothing: no depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool instanced = _shaders!.InstancingValid;
        if (instanced)
        {
            Surface(true, BlobShadows.Material, EngineColor.White, NoBoxMin, NoBoxMax, white: false);
            Raylib.DrawMeshInstanced(gpu, _instanced, _blobs.Transforms, _blobs.Count);
            _stats.DrawCalls++;
        }
        else
        {
            Surface(false, BlobShadows.Material, EngineColor.Black, NoBoxMin, NoBoxMax, white: false);
            for (int i = 0; i < _blobs.Count; i++) Raylib.DrawMesh(gpu, _perDraw, _blobs.Transforms[i] with { M41 = 0, M42 = 0, M43 = 0 });
            _stats.DrawCalls += _blobs.Count;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _stats.Shadows = _blobs.Count;
        _stats.Triangles += 2L * _blobs.Count;
    }

    private void Gather(SceneDrawState state, Vector3 eye, float reach, in ViewFrustum frustum, float pixelsPerUnitAtOne, float detailScale, float night)
    {
        state.FrameBatches.Clear();
        state.TransparentCount = 0;
        if (_sunShadow)
        {
            if (state.ShadowCasters.PreparedFor != state.Refreshes) state.ShadowCasters.Prepare(state.Renderers, state.Refreshes);
            _shadowMap!.Use(state.ShadowCasters);
        }
        var list = state.Renderers;
        float minPixels = MinScreenPixels;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible) continue;
            var mesh = r.Mesh!;
            var world = r.Transform.WorldMatrix;
            ViewFrustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, world, out var min, out var max);
            float d = ViewFrustum.Distance(eye, min, max);
            bool inView = d <= reach && frustum.Intersects(min, max);
            // Things out of view may still cast a shadow into it.
            if (!inView && !_sunShadow) { _stats.Culled++; continue; }
            var material = r.Material!;
            if (r.Lods != null)
            {
                var coarse = r.MeshAt(d, detailScale);
                if (coarse == null) { _stats.Culled++; continue; }
                mesh = coarse;
            }
            if (_sunShadow && !material.Transparent && r.Tint.A >= 0.999f) _shadowMap!.Offer(mesh, Matrix4x4.Transpose(world), min, max);
            if (!inView) { _stats.Culled++; continue; }
            float radius = Vector3.Distance(min, max) * 0.5f;
            if (radius * pixelsPerUnitAtOne < minPixels * d) { _stats.Culled++; continue; }
            if (material.Unlit && _lamps.Limit > 0 && !material.Transparent)
            {
                var glow = material.Color * r.Tint;
                _lamps.OfferGlow(r.Mesh!, world, r.IsStatic, eye, material.LightRadius > 0 ? material.LightRadius : 7f, new Vector3(glow.R, glow.G, glow.B) * (night * 1.4f));
            }
            if (material.Transparent || r.Tint.A < 0.999f)
            {
                state.AddTransparent(r, mesh, Vector3.Distance(eye, (min + max) * 0.5f), min, max);
                continue;
            }
            var batch = state.BatchFor(mesh, material, _frame);
            batch.Add(Matrix4x4.Transpose(world), material.Color * r.Tint);
            if (d < batch.Nearest) batch.Nearest = d;
            batch.Min = Vector3.Min(batch.Min, min);
            batch.Max = Vector3.Max(batch.Max, max);
        }
    }

    private void DrawBatches(SceneDrawState state)
    {
        var batches = state.FrameBatches;
        // Nearest first: hidden pixels behind them fail the depth test before any shading.
        CollectionsMarshal.AsSpan(batches).Sort(SceneDrawState.NearFirst);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var gpu = state.Meshes.Get(b.Mesh);
            bool instanced = b.Count >= InstancingThreshold && _shaders!.InstancingValid;
            if (instanced)
            {
                // The colours travel with the instances.
                Surface(true, b.Material, EngineColor.White, b.Min, b.Max, white: true);
                Raylib.DrawMeshInstanced(gpu, _instanced, b.Transforms, b.Count);
                Recording?.Add(gpu, b.Transforms, b.Count, _surfaceColor, true);
                _stats.DrawCalls++;
                _stats.InstancedCalls++;
                _stats.Instances += b.Count;
            }
            else
            {
                for (int k = 0; k < b.Count; k++)
                {
                    var m = SceneDrawState.Batch.Unpack(b.Transforms[k], out var color);
                    Surface(false, b.Material, color, b.Min, b.Max, white: true);
                    Raylib.DrawMesh(gpu, _perDraw, m);
                    Recording?.Add(gpu, m, _surfaceColor);
                }
                _stats.DrawCalls += b.Count;
            }
            _stats.Triangles += (long)b.Mesh.TriangleCount * b.Count;
        }
    }

    private void DrawTerrains(SceneDrawState state, Vector3 eye, float reach, in ViewFrustum frustum, float detailScale)
    {
        var terrains = state.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            if (!terrain.IsVisible) continue;
            var world = terrain.Transform.WorldMatrix;
            var worldRl = Matrix4x4.Transpose(world);
            var chunks = terrain.Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                ViewFrustum.TransformBounds(chunk.BoundsMin, chunk.BoundsMax, world, out var min, out var max);
                float d = ViewFrustum.Distance(eye, min, max);
                if (d > reach || !frustum.Intersects(min, max)) { _stats.Culled++; continue; }
                var mesh = chunk.Levels[terrain.SelectLevel(d, chunk.LevelCount, detailScale)];
                Surface(false, terrain.Material!, EngineColor.White, min, max);
                Raylib.DrawMesh(state.Meshes.Get(mesh), _perDraw, worldRl);
                Recording?.Add(state.Meshes.Get(mesh), worldRl, _surfaceColor);
                _stats.DrawCalls++;
                _stats.TerrainChunks++;
                _stats.Triangles += mesh.TriangleCount;
                _stats.TerrainTriangles += mesh.TriangleCount;
            }
        }
    }

    private void DrawTransparent(SceneDrawState state)
    {
        if (state.TransparentCount == 0) return;
        state.Transparent.AsSpan(0, state.TransparentCount).Sort(SceneDrawState.FarFirst);
        for (int i = 0; i < state.TransparentCount; i++)
        {
            var item = state.Transparent[i];
            var r = item.Renderer;
            Surface(false, r.Material!, r.Tint, item.Min, item.Max);
            Raylib.DrawMesh(state.Meshes.Get(item.Mesh), _perDraw, Matrix4x4.Transpose(r.Transform.WorldMatrix));
            Recording?.Add(state.Meshes.Get(item.Mesh), Matrix4x4.Transpose(r.Transform.WorldMatrix), _surfaceColor);
            _stats.DrawCalls++;
            _stats.Transparent++;
            _stats.Triangles += item.Mesh.TriangleCount;
            state.Transparent[i] = default;
        }
    }

    /// <summary>
    /// Puts a material's colour, textures, tiling and lighting on the material the next draw uses, with the lamps
    /// whose light reaches the box drawn (an empty box: none).
    /// </summary>
    private void Surface(bool instanced, EngineMaterial material, EngineColor tint, Vector3 min, Vector3 max, bool white = false)
    {
        var c = white ? EngineColor.White : material.Color;
        var color = new RlColor(ToByte(c.R * tint.R), ToByte(c.G * tint.G), ToByte(c.B * tint.B), ToByte(c.A * tint.A));
        ref var target = ref instanced ? ref _instanced : ref _perDraw;
        ref var map = ref target.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = color;
        map.Texture = _textures!.Get(material.Pattern);
        _surfaceColor = color;
        bool windows = material.Pattern is TexturePattern.ConcreteFacade or TexturePattern.GlassFacade;
        float uv = material.Pattern == TexturePattern.None ? 1f : material.TextureScale;
        ProgramFor(instanced, min, max).SetSurface(uv, material.Unlit, windows);
    }

    /// <summary>
    /// The shader variant for a draw: the lamps' loop runs per pixel, so it is only in the shader of a draw that a
    /// lamp's light reaches, over the lamps that reach it (far streets and facades skip it).
    /// </summary>
    private LitShaders.Program ProgramFor(bool instanced, Vector3 min, Vector3 max)
    {
        int mask = _lamps.Count > 0 ? _lamps.Touching(min, max) : 0;
        var program = _shaders!.Get(instanced, mask != 0, _samples);
        if (mask != 0) program.SendLamps(mask, _lamps);
        if (instanced)
        {
            _instancedProgram = program;
            if (_shaders.InstancingValid) _instanced.Shader = program.Shader;
        }
        else
        {
            _perDrawProgram = program;
            if (_shaders.Valid) _perDraw.Shader = program.Shader;
        }
        return program;
    }

    private static readonly Vector3 NoBoxMin = new(1f), NoBoxMax = new(-1f);

    /// <summary>Milliseconds a frame spends uploading the meshes of a scene built ahead.</summary>
    public double PreloadBudgetMs { get; set; } = 6;

    /// <summary>While one scene shows, puts the next one's meshes (and the shaders and textures) on the GPU.</summary>
    private void Preload(Scene? next, Scene shown)
    {
        if (next == null || next == shown) return;
        if (!_ready)
        {
            // One frame for the shaders and textures; the meshes follow in the next frames.
            CreateResources();
            return;
        }
        var state = next.GetService(static _ => new SceneDrawState());
        // The shaders first, one variant a frame (the driver compiles each on its first draw), then the meshes.
        if (!WarmShaders(state, shown.Context.Quality.Current) || state.Warmed) return;
        // The frame after the last upload, the renderers are read and placed.
        if (state.Uploaded) state.Warm(next);
        else state.UploadSome(next, PreloadBudgetMs);
    }

    /// <summary>How many of the shader warm-up's steps are done: four pairs of variants, then the shadow picture's.</summary>
    private int _warmStep;

    private const int WarmSteps = 5;

    /// <summary>
    /// Draws a speck with the next variant of the shaders (under whatever the shown scene draws on top), so the
    /// driver has compiled every variant before the first frame that needs it. True once all are done.
    /// </summary>
    private bool WarmShaders(SceneDrawState state, QualityLevel quality)
    {
        if (_warmStep >= WarmSteps) return true;
        int step = _warmStep++;
        if (!_shaders!.InstancingValid)
        {
            _warmStep = WarmSteps;
            return true;
        }
        ref var gpu = ref state.Meshes.Get(BlobShadows.Quad);
        var speck = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateRotationX(-MathF.PI / 2));
        // The variants the current quality level can ask for: with and without lamps, with and without shadows.
        int samples = quality.Shadows == ShadowMode.Map ? quality.ShadowSamples : 0;
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -3), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        if (step < 4)
        {
            _perDraw.Shader = _shaders.Get(false, (step & 1) != 0, (step & 2) != 0 ? samples : 0).Shader;
            _instanced.Shader = _shaders.Get(true, (step & 1) != 0, (step & 2) != 0 ? samples : 0).Shader;
            Raylib.DrawMesh(gpu, _perDraw, speck);
            Raylib.DrawMeshInstanced(gpu, _instanced, new[] { speck }, 1);
        }
        else if (samples > 0 && quality.ShadowMapSize > 0)
        {
            // The sun's shadow picture and its depth shaders too, where the quality level draws one.
            (_shadowMap ??= new ShadowMap()).WarmUp(gpu, speck, quality.ShadowMapSize);
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        }
        Raylib.EndMode3D();
        _perDraw.Shader = _perDrawProgram!.Shader;
        _instanced.Shader = _instancedProgram!.Shader;
        return _warmStep >= WarmSteps;
    }

    private SceneDrawState StateFor(Scene scene)
    {
        if (_stateScene == scene && _state != null) return _state;
        bool changed = _stateScene != null;
        _stateScene = scene;
        _state = scene.GetService(static _ => new SceneDrawState());
        if (changed) SceneChanged();
        return _state;
    }

    /// <summary>Whether a scene change gives the memory of the scene that went back to the system (benchmarks compare without).</summary>
    public bool ReleaseMemoryOnSceneChange { get; set; } = true;

    /// <summary>Memory releases after scene changes so far, and what the last one took.</summary>
    public int MemoryReleases { get; private set; }

    public double LastMemoryReleaseMs { get; private set; }

    /// <summary>
    /// The scene drawn last has been unloaded (its GPU meshes with it): nothing of it stays in what drawing keeps
    /// from frame to frame, and the memory it used goes back to the system, in this frame that already changes scene
    /// rather than in one of the frames that follow. Without the full collection a level tried again and again would
    /// grow by most of a level each time: the collector runs seldom and keeps what it freed for later.
    /// </summary>
    private void SceneChanged()
    {
        _blobs.Forget();
        _lamps.Forget();
        _shadowMap?.Forget();
        if (!ReleaseMemoryOnSceneChange) return;
        LastMemoryReleaseMs = MemoryRelease.Run();
        MemoryReleases++;
    }

    private void CreateResources()
    {
        _ready = true;
        _shaders = new LitShaders();
        _textures = new PatternTextures((_painting ??= PatternTextures.PaintAll()).Result);
        // The pictures are on the GPU now: their pixels need not stay.
        _painting = null;
        _perDraw = Raylib.LoadMaterialDefault();
        _instanced = Raylib.LoadMaterialDefault();
        _perDrawProgram = _shaders.PerDraw;
        _instancedProgram = _shaders.Instanced;
        if (_shaders.Valid) _perDraw.Shader = _shaders.PerDraw.Shader;
        if (_shaders.InstancingValid) _instanced.Shader = _shaders.Instanced.Shader;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _targetWidth == w && _targetHeight == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetWidth = w;
        _targetHeight = h;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _state?.Dispose();
        _state = null;
        _stateScene = null;
        if (!_ready || !Raylib.IsWindowReady()) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        // The materials' maps are ours; the shader and textures are freed by their owners.
        if (_perDraw.Maps != null) Raylib.MemFree(_perDraw.Maps);
        if (_instanced.Maps != null) Raylib.MemFree(_instanced.Maps);
        _perDraw = default;
        _instanced = default;
        _textures?.Dispose();
        _shaders?.Dispose();
        _shadowMap?.Dispose();
    }
}
