using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using EngineMesh = Busline.Engine.Rendering.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>Everything drawing keeps for one scene: its GPU meshes, its renderers and the batches of a frame.</summary>
internal sealed class SceneDrawState : IDisposable
{
    /// <summary>
    /// One mesh in one material, drawn once per placement (instanced when there are several). Each placement
    /// carries its own colour (the material's times the renderer's tint) in the bottom row of its matrix, so
    /// things that differ only in colour (a crowd in different clothes) draw together.
    /// </summary>
    internal sealed class Batch
    {
        public Batch(EngineMesh mesh, Material material) { Mesh = mesh; Material = material; }
        public readonly EngineMesh Mesh;
        public readonly Material Material;
        public Matrix4x4[] Transforms = new Matrix4x4[4];
        public int Count;
        public int LastFrame = -1;
        public float Nearest;
        public int Expected;
        /// <summary>World bounds of this frame's placements (which lamps reach them).</summary>
        public Vector3 Min, Max;

        /// <summary>Adds a placement (a world matrix in raylib's layout) in a colour.</summary>
        public void Add(in Matrix4x4 worldRaylib, Color color)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            var m = worldRaylib;
            m.M41 = color.R;
            m.M42 = color.G;
            m.M43 = color.B;
            Transforms[Count++] = m;
        }

        /// <summary>The colour a placement carries, and its matrix without it (for a draw of its own).</summary>
        public static Matrix4x4 Unpack(in Matrix4x4 packed, out Color color)
        {
            color = new Color(packed.M41, packed.M42, packed.M43);
            var m = packed;
            m.M41 = 0;
            m.M42 = 0;
            m.M43 = 0;
            return m;
        }
    }

    internal struct TransparentItem
    {
        public float Distance;
        public MeshRenderer Renderer;
        public EngineMesh Mesh;
        public Vector3 Min, Max;
    }

    // Sorting through a cached delegate: an IComparer would be wrapped in a new delegate on every sort.
    public static readonly Comparison<TransparentItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    public static readonly Comparison<Batch> NearFirst = static (a, b) => a.Nearest.CompareTo(b.Nearest);

    public readonly GpuMeshCache Meshes = new();
    public readonly ShadowCasters ShadowCasters = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<TerrainRenderer> Terrains = new();
    public readonly List<SceneLighting> Lightings = new();
    public readonly Dictionary<(EngineMesh, Material), Batch> Batches = new();
    public readonly List<Batch> FrameBatches = new();
    public TransparentItem[] Transparent = new TransparentItem[16];
    public int TransparentCount;
    private int _structureVersion = -1;

    /// <summary>How often the renderer lists were rebuilt (a steady scene rebuilds them once).</summary>
    public int Refreshes { get; private set; }

    /// <summary>Re-reads the scene's renderers after objects or components came or went.</summary>
    public void Refresh(Scene scene)
    {
        if (scene.StructureVersion == _structureVersion) return;
        // Read while it was built ahead, then joined by the last scene's survivors (in front): only they are read.
        bool survivorsOnly = scene.OnlySurvivorsJoinedSince(_structureVersion);
        _structureVersion = scene.StructureVersion;
        Refreshes++;
        var roots = scene.Roots;
        int renderers, terrains;
        if (survivorsOnly)
        {
            _joined.Clear();
            _joinedTerrains.Clear();
            _joinedLightings.Clear();
            for (int i = 0; i < scene.SurvivorCount && i < roots.Count; i++) Collect(roots[i], _joined, _joinedTerrains, _joinedLightings);
            Renderers.InsertRange(0, _joined);
            Terrains.InsertRange(0, _joinedTerrains);
            Lightings.InsertRange(0, _joinedLightings);
            (renderers, terrains) = (_joined.Count, _joinedTerrains.Count);
        }
        else
        {
            Renderers.Clear();
            Terrains.Clear();
            Lightings.Clear();
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], Renderers, Terrains, Lightings);
            (renderers, terrains) = (Renderers.Count, Terrains.Count);
        }
        // Upload now rather than when a mesh first comes into view: no hitch and no allocation mid-flight.
        for (int i = 0; i < renderers; i++)
        {
            var r = Renderers[i];
            if (r.Mesh == null || r.Material == null) continue;
            Meshes.Get(r.Mesh);
            BatchFor(r.Mesh, r.Material, -1).Expected++;
            var lods = r.Lods;
            if (lods == null) continue;
            for (int l = 0; l < lods.Count; l++)
            {
                var m = lods[l].Mesh;
                if (m == null) continue;
                Meshes.Get(m);
                BatchFor(m, r.Material, -1).Expected++;
            }
        }
        // Room for every placement up front, so a crowd walking into view allocates nothing.
        foreach (var b in Batches.Values)
        {
            // Grown with room to spare: one more car or figure coming along later does not make a new array.
            if (b.Transforms.Length < b.Expected) Array.Resize(ref b.Transforms, Math.Max(b.Expected, 2 * b.Transforms.Length));
            b.Expected = 0;
        }
        if (FrameBatches.Capacity < Batches.Count) FrameBatches.Capacity = 2 * Batches.Count;
        // Room for the pairs first met while driving (a renderer given another material), so the table does not
        // grow mid-drive.
        Batches.EnsureCapacity(2 * Batches.Count);
        for (int i = 0; i < terrains; i++)
        {
            var chunks = Terrains[i].Chunks;
            for (int c = 0; c < chunks.Count; c++)
                for (int l = 0; l < chunks[c].LevelCount; l++) Meshes.Get(chunks[c].Levels[l]);
        }
        FrameBatches.Clear();
    }

    /// <summary>The renderers, terrains and lightings under an object, active or not, in scene order: one walk for all three.</summary>
    private static void Collect(SceneObject obj, List<MeshRenderer> renderers, List<TerrainRenderer> terrains, List<SceneLighting> lightings)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r: renderers.Add(r); break;
                case TerrainRenderer t: terrains.Add(t); break;
                case SceneLighting l: lightings.Add(l); break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], renderers, terrains, lightings);
    }

    private readonly List<MeshRenderer> _joined = new();
    private readonly List<TerrainRenderer> _joinedTerrains = new();
    private readonly List<SceneLighting> _joinedLightings = new();

    /// <summary>True once <see cref="Warm"/> ran.</summary>
    public bool Warmed { get; private set; }

    /// <summary>
    /// Reads a scene built ahead once its meshes are uploaded, works out every renderer's place and makes room for
    /// its shadow casters, so that the first frame that shows it only reads again what its first steps added.
    /// </summary>
    public void Warm(Scene scene)
    {
        Warmed = true;
        Refresh(scene);
        for (int i = 0; i < Renderers.Count; i++) _ = Renderers[i].Transform.WorldMatrix;
        ShadowCasters.Prepare(Renderers, Refreshes);
    }

    /// <summary>True when the scene has anything 3D to draw (a mesh or a terrain, shown or not).</summary>
    public bool HasWorld(Scene scene)
    {
        Refresh(scene);
        return Renderers.Count > 0 || Terrains.Count > 0;
    }

    private List<EngineMesh>? _toUpload;
    private int _uploaded;

    /// <summary>
    /// Uploads a scene's meshes a few at a time while another scene is still shown (the scene is not active, so
    /// nothing in it changes meanwhile); true once every mesh is on the GPU.
    /// </summary>
    public bool UploadSome(Scene scene, double budgetMs)
    {
        if (_toUpload == null)
        {
            _toUpload = new List<EngineMesh>();
            var renderers = new List<MeshRenderer>();
            var terrains = new List<TerrainRenderer>();
            scene.GetComponents(renderers, includeInactive: true);
            scene.GetComponents(terrains, includeInactive: true);
            foreach (var r in renderers)
            {
                if (r.Mesh == null || r.Material == null) continue;
                _toUpload.Add(r.Mesh);
                if (r.Lods == null) continue;
                foreach (var lod in r.Lods)
                    if (lod.Mesh != null) _toUpload.Add(lod.Mesh);
            }
            foreach (var t in terrains)
                foreach (var chunk in t.Chunks)
                    for (int l = 0; l < chunk.LevelCount; l++) _toUpload.Add(chunk.Levels[l]);
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_uploaded < _toUpload.Count)
        {
            Meshes.Get(_toUpload[_uploaded++]);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
        }
        Uploaded = _uploaded >= _toUpload.Count;
        return Uploaded;
    }

    /// <summary>True once <see cref="UploadSome"/> has put every mesh on the GPU.</summary>
    public bool Uploaded { get; private set; }

    public SceneLighting? Lighting
    {
        get
        {
            for (int i = 0; i < Lightings.Count; i++)
                if (Lightings[i].IsActiveAndEnabled) return Lightings[i];
            return null;
        }
    }

    public Batch BatchFor(EngineMesh mesh, Material material, int frame)
    {
        if (!Batches.TryGetValue((mesh, material), out var b))
        {
            b = new Batch(mesh, material);
            Batches.Add((mesh, material), b);
        }
        if (b.LastFrame != frame)
        {
            b.LastFrame = frame;
            b.Count = 0;
            b.Nearest = float.MaxValue;
            b.Min = new Vector3(float.MaxValue);
            b.Max = new Vector3(float.MinValue);
            if (frame >= 0) FrameBatches.Add(b);
        }
        return b;
    }

    public void AddTransparent(MeshRenderer r, EngineMesh mesh, float distance, Vector3 min, Vector3 max)
    {
        if (TransparentCount == Transparent.Length) Array.Resize(ref Transparent, TransparentCount * 2);
        Transparent[TransparentCount++] = new TransparentItem { Distance = distance, Renderer = r, Mesh = mesh, Min = min, Max = max };
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Batches.Clear();
        FrameBatches.Clear();
        Renderers.Clear();
        Terrains.Clear();
    }
}
