using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// Guidance: gates along a level's route that vanish as the bus drives through them (each carries the tag the
/// arrows look for), and the 3D arrow above a bus that turns to the next gate.
/// </summary>
public static class Guidance
{
    /// <summary>Gates are set about this far apart along the route (and at every turn and at its end).</summary>
    public const float Spacing = 45f;

    /// <summary>No gate this close to the start.</summary>
    public const float FirstGate = 28f;

    private static readonly Material GateMaterial = new("guidance-gate", new Color(1f, 0.78f, 0.12f)) { Unlit = true };
    private static readonly Material GateGlow = new("guidance-gate-glow", new Color(1f, 0.82f, 0.2f, 0.22f)) { Unlit = true };
    private static readonly Material ArrowMaterial = new("guidance-arrow", new Color(0.15f, 0.9f, 0.35f));
    private static readonly Material ArrowEdge = new("guidance-arrow-edge", new Color(0.04f, 0.3f, 0.1f));
    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "guidance-box");
    private static Mesh? _arrow;

    /// <summary>
    /// Adds a group of gates along the level's route (from its <see cref="LevelRoute"/>), in route order, each
    /// tagged with the arrow's tag and switched off by <see cref="mes"/> when the bus drives through. Returns the
    /// group (switched on or off as asked) or null when the level has no route.
    /// </summary>
    public static SceneObject? AddGates(SceneObject levelRoot, string tag, bool active, float roadWidth = 12f)
    {
        var route = levelRoot.GetComponent<LevelRoute>();
        if (route == null || route.Points.Count < 2) return null;
        var group = levelRoot.CreateChild("Checkpoints");
        var points = GatePoints(route.Points);
        for (int i = 0; i < points.Count; i++)
        {
            var (pos, dir) = points[i];
            // A gate over a stop's bay or just past it is not drawn, so that its veil does not hide the bay (it still
            // counts the bus through).
            Gate(group, "Checkpoint " + (i + 1), pos, dir, tag, roadWidth, drawn: i + 1 == points.Count || !NearHalt(route, pos));
        }
        // A gate the camera is about to pass through is not drawn.
        var clearance = group.AddComponent<GateClearance>();
        clearance.HalfWidth = GateHalfWidth(roadWidth);
        clearance.Height = GateHeight;
        group.SetActive(active);
        return group;
    }

    /// <summary>A gate this close to a stop's line (metres) would stand over its bay or where the bus pulls in.</summary>
    public const float ClearOfStops = 18f;

    private static bool NearHalt(LevelRoute route, Vector3 gate)
    {
        foreach (var halt in route.Halts)
            if (Vector3.Distance(halt, gate) < ClearOfStops) return true;
        return false;
    }

    /// <summary>Where the gates stand along a route, with the way the route runs there.</summary>
    public static List<(Vector3 Position, Vector3 Direction)> GatePoints(IReadOnlyList<Vector3> route)
    {
        var result = new List<(Vector3, Vector3)>();
        float travelled = 0;
        float next = FirstGate;
        float lastGate = -1000f;
        for (int s = 0; s + 1 < route.Count; s++)
        {
            var a = route[s];
            var b = route[s + 1];
            float length = Vector3.Distance(a, b);
            if (length < 1e-3f) continue;
            var dir = (b - a) / length;
            while (next <= travelled + length)
            {
                float along = next - travelled;
                // Leave room before a turn or the end, where a gate of its own stands.
                if (length - along > Spacing * 0.4f)
                {
                    result.Add((a + dir * along, dir));
                    lastGate = next;
                }
                next += Spacing;
            }
            travelled += length;
            bool end = s + 2 == route.Count;
            if (end || travelled - lastGate > 10f)
            {
                result.Add((b, end ? dir : Vector3.Normalize(route[s + 2] - a)));
                lastGate = travelled;
                next = travelled + Spacing;
            }
        }
        return result;
    }

    private static void Gate(SceneObject parent, string name, Vector3 ground, Vector3 direction, string tag, float width, bool drawn)
    {
        var gate = parent.CreateChild(name);
        gate.Tag = tag;
        gate.Transform.Position = ground;
        gate.Transform.Rotation = MathUtil.LookRotation(CutsceneKit.Flat(direction));
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width + 2f, 7f, 4f);
        box.Center = new Vector3(0, 3f, 0);
        gate.AddComponent<mes>();
        if (!drawn) return;
        float half = GateHalfWidth(width);
        Part(gate, "Post L", new Vector3(-half, 2.6f, 0), new Vector3(0.35f, 5.2f, 0.35f), GateMaterial);
        Part(gate, "Post R", new Vector3(half, 2.6f, 0), new Vector3(0.35f, 5.2f, 0.35f), GateMaterial);
        Part(gate, "Beam", new Vector3(0, 5.3f, 0), new Vector3(2 * half + 0.35f, 0.35f, 0.35f), GateMaterial);
        Part(gate, "Veil", new Vector3(0, 2.6f, 0), new Vector3(2 * half, 5.2f, 0.05f), GateGlow);
    }

    /// <summary>Height of a gate's beam (its top) above the road.</summary>
    private const float GateHeight = 5.5f;

    private static float GateHalfWidth(float roadWidth) => roadWidth / 2 + 0.4f;

    private static void Part(SceneObject parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var part = parent.CreateChild(name, local);
        part.Transform.LocalScale = size;
        MeshRenderer.Add(part, UnitBox, material);
    }

    /// <summary>
    /// The guidance arrow above a bus: a child of the bus that turns towards the goal under the class's tag. Its
    /// model leans back (nose up, at least <paramref name="leanDegrees"/>) so that its face shows to the camera, and it
    /// keeps out of the middle of the picture (<see cref="ArrowPlacement"/>).
    /// </summary>
    public static SceneObject AddArrow<T>(SceneObject bus, float height = 5.6f, float leanDegrees = 20f) where T : Component, new()
    {
        const float scale = 1.5f;
        var arrow = bus.CreateChild("Guidance arrow", new Vector3(0, height, -0.5f));
        arrow.AddComponent<T>();
        var look = arrow.CreateChild("Arrow model");
        look.Transform.LocalScale = new Vector3(scale);
        look.Transform.LocalRotation = MathUtil.Euler(-leanDegrees, 0, 0);
        MeshRenderer.Add(look, _arrow ??= ArrowMesh(), ArrowMaterial);
        var edge = look.CreateChild("Arrow base", new Vector3(0, -0.2f, -0.05f));
        edge.Transform.LocalScale = new Vector3(1.08f, 0.5f, 1.06f);
        MeshRenderer.Add(edge, _arrow, ArrowEdge);
        var place = arrow.AddComponent<ArrowPlacement>();
        place.Model = look.Transform;
        place.Height = height;
        place.Lean = leanDegrees;
        place.ModelScale = scale;
        return arrow;
    }

    /// <summary>A flat arrow pointing along +Z: a shaft and a head, 0.36 m thick, about 3.2 m long.</summary>
    public static Mesh ArrowMesh()
    {
        var outline = new Vector2[]
        {
            new(-0.38f, -1.6f), new(0.38f, -1.6f), new(0.38f, 0.15f), new(1.0f, 0.15f),
            new(0f, 1.6f), new(-1.0f, 0.15f), new(-0.38f, 0.15f),
        };
        const float half = 0.18f;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i = pos.Count;
            pos.Add(a); pos.Add(b); pos.Add(c);
            nrm.Add(n); nrm.Add(n); nrm.Add(n);
            idx.Add((ushort)i); idx.Add((ushort)(i + 1)); idx.Add((ushort)(i + 2));
        }
        Vector3 Top(Vector2 p) => new(p.X, half, p.Y);
        Vector3 Bottom(Vector2 p) => new(p.X, -half, p.Y);
        // Top and bottom: the shaft (a rectangle) and the head (a triangle), wound counter-clockwise seen from outside.
        int[][] pieces = { new[] { 0, 1, 2 }, new[] { 0, 2, 6 }, new[] { 3, 4, 5 } };
        foreach (var p in pieces)
        {
            Tri(Top(outline[p[0]]), Top(outline[p[2]]), Top(outline[p[1]]), Vector3.UnitY);
            Tri(Bottom(outline[p[0]]), Bottom(outline[p[1]]), Bottom(outline[p[2]]), -Vector3.UnitY);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            var n = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            Tri(Bottom(a), Top(a), Top(b), n);
            Tri(Bottom(a), Top(b), Bottom(b), n);
        }
        var uvs = new Vector2[pos.Count];
        return new Mesh("guidance-arrow", pos.ToArray(), nrm.ToArray(), uvs, idx.ToArray());
    }
}
