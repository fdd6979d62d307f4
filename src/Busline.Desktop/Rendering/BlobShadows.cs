using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using EngineColor = Busline.Engine.Rendering.Color;
using EngineMesh = Busline.Engine.Rendering.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Soft round shadows on the ground under the bus, the traffic and (at higher detail) the people: one instanced
/// draw of a flat quad with a blurred disc. The casters are looked up again only when the scene's structure
/// changes.
/// </summary>
internal sealed class BlobShadows
{
    public static readonly EngineMesh Quad = MeshFactory.Plane(1f, 1f, "blob-shadow");

    /// <summary>Dark and half transparent; texture coordinates unscaled (a negative scale), so one disc per quad.</summary>
    public static readonly Material Material = new("blob-shadow", new EngineColor(0f, 0f, 0f, 0.55f), TexturePattern.Blob) { TextureScale = -1f };

    private const float Reach = 70f;
    private static readonly string[] VehicleTags = { "Player", "TrafficCar" };

    private readonly List<SceneObject> _vehicles = new();
    private readonly List<SceneObject> _tagged = new();
    private readonly List<HumanoidFigure> _figures = new();
    private readonly List<MeshRenderer> _parts = new();
    private readonly List<MeshRenderer?> _firstPart = new();
    private int _version = -1;

    public Matrix4x4[] Transforms = new Matrix4x4[64];
    public int Count;

    /// <summary>Gathers this frame's shadows: vehicles from detail 1, people too from detail 2.</summary>
    public void Gather(Scene scene, Vector3 eye, in ViewFrustum frustum, int detail)
    {
        Count = 0;
        if (detail < 1) return;
        if (scene.StructureVersion != _version) Refresh(scene);
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v.ActiveInHierarchy) continue;
            var box = v.GetComponent<BoxCollider>();
            var size = box?.Size ?? new Vector3(2f, 1.5f, 4.5f);
            Add(v.Transform, new Vector3(size.X * 1.2f, 1f, size.Z * 1.08f), eye, frustum);
        }
        if (detail < 2) return;
        for (int i = 0; i < _figures.Count; i++)
        {
            var f = _figures[i];
            // Hidden people (still on the bus) cast nothing.
            if (!f.SceneObject.ActiveInHierarchy || _firstPart[i] is not { IsVisible: true }) continue;
            Add(f.Transform, new Vector3(0.85f, 1f, 0.85f), eye, frustum);
        }
    }

    private void Add(Transform t, Vector3 size, Vector3 eye, in ViewFrustum frustum)
    {
        var p = t.Position;
        if (Vector3.DistanceSquared(p, eye) > Reach * Reach) return;
        var lo = p - new Vector3(size.X, 0.5f, size.Z);
        var hi = p + new Vector3(size.X, 0.5f, size.Z);
        if (!frustum.Intersects(lo, hi)) return;
        var f = t.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        // A little above the ground the object stands on, so the ground does not cover it.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, p.Y + 0.05f, p.Z);
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        var m = Matrix4x4.Transpose(world);
        // Black: the instance colour in the bottom row.
        m.M41 = 0;
        m.M42 = 0;
        m.M43 = 0;
        Transforms[Count++] = m;
    }

    /// <summary>
    /// Forgets the casters of a scene that has gone: the next scene is looked up afresh even when its structure's
    /// version happens to be the one the last scene had (a level built again counts the same).
    /// </summary>
    public void Forget()
    {
        _version = -1;
        _vehicles.Clear();
        _tagged.Clear();
        _figures.Clear();
        _parts.Clear();
        _firstPart.Clear();
        Count = 0;
    }

    private void Refresh(Scene scene)
    {
        _version = scene.StructureVersion;
        _vehicles.Clear();
        foreach (var tag in VehicleTags)
        {
            _tagged.Clear();
            scene.FindAllWithTag(tag, _tagged, includeInactive: true);
            _vehicles.AddRange(_tagged);
        }
        _figures.Clear();
        _firstPart.Clear();
        scene.GetComponents(_figures, includeInactive: true);
        foreach (var f in _figures)
        {
            _parts.Clear();
            f.GetRenderers(_parts);
            _firstPart.Add(_parts.Count > 0 ? _parts[0] : null);
        }
        if (Transforms.Length < _vehicles.Count + _figures.Count) Array.Resize(ref Transforms, _vehicles.Count + _figures.Count);
    }
}
