using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Guard rails that follow a line of points up and down slopes: one steel beam along the whole line, mitred at each
/// bend, drawn and solid as one piece. Its faces run on without a joint, a post or a step the bus's body could catch
/// on, so a bus that runs into a rail at a shallow angle is turned along it and keeps going. Where a road runs past a
/// rail's end, the end turns away from it, so a bus hugging the road's edge meets a slanting face instead of the
/// blunt end of the beam.
/// </summary>
public static class RailBuilder
{
    /// <summary>Heights of the beam's underside and top above the line's points.</summary>
    public const float Bottom = 0.1f, Top = 0.8f;

    /// <summary>Thickness of the beam across the line.</summary>
    public const float Thickness = 0.2f;

    /// <summary>How far a mitre may stretch the beam at a sharp bend, in beam thicknesses.</summary>
    private const float MaxMitre = 3f;

    /// <summary>How far the end of a rail turns away from the road beside it, and over what length.</summary>
    public const float FlareOut = 2f, FlareLength = 6f;

    /// <summary>How near a road's middle must pass a rail's end for the end to turn away from it, in metres.</summary>
    private const float RoadReach = 15f;

    public static void Build(SceneObject root, WorldData world)
    {
        var line = new List<Vector3>();
        for (int r = 0; r < world.Rails.Count; r++)
        {
            line.Clear();
            foreach (var p in world.Rails[r].Points) line.Add(ContentCheck.V3(p));
            if (line.Count >= 2)
            {
                FlareEnd(line, world.Roads, atStart: true);
                FlareEnd(line, world.Roads, atStart: false);
            }
            Rail(root, $"Rail {r}", line);
        }
    }

    /// <summary>
    /// Turns one end of a rail's line away from the nearest road passing it: the end point moves out, and the line
    /// takes up its old course <see cref="FlareLength"/> in. An end with no road beside it, or a first stretch too short
    /// to bend, stays as it is.
    /// </summary>
    private static void FlareEnd(List<Vector3> line, List<RoadData> roads, bool atStart)
    {
        int end = atStart ? 0 : line.Count - 1, next = atStart ? 1 : line.Count - 2;
        var endPoint = line[end];
        var inward = Flat(line[next] - endPoint);
        float stretch = inward.Length();
        if (stretch < FlareLength + 1f) return;
        inward /= stretch;
        if (TowardsRoad(roads, endPoint, inward) is not Vector3 road) return;
        var turnIn = Vector3.Lerp(endPoint, line[next], FlareLength / stretch);
        line[end] = endPoint - road * FlareOut;
        line.Insert(atStart ? 1 : line.Count - 1, turnIn);
    }

    /// <summary>The ground direction across a rail's end towards the middle of the nearest road beside it, or none.</summary>
    private static Vector3? TowardsRoad(List<RoadData> roads, Vector3 end, Vector3 along)
    {
        float best = RoadReach;
        Vector3? found = null;
        foreach (var road in roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var ab = Flat(b - a);
                float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(Flat(end - a), ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                var middle = a + (b - a) * t;
                if (MathF.Abs(middle.Y - end.Y) > 4f) continue;
                var across = Flat(middle - end);
                float distance = across.Length();
                if (distance >= best) continue;
                across -= along * Vector3.Dot(across, along);
                if (across.LengthSquared() < 0.25f) continue;
                best = distance;
                found = Vector3.Normalize(across);
            }
        return found;
    }

    /// <summary>One rail along a line of points at road level; null when the line has no length.</summary>
    public static SceneObject? Rail(SceneObject parent, string name, IReadOnlyList<Vector3> line)
    {
        // Points closer than a centimetre across the ground make no bend of their own.
        var points = new List<Vector3>(line.Count);
        foreach (var p in line)
            if (points.Count == 0 || Flat(p - points[^1]).LengthSquared() >= 1e-4f) points.Add(p);
        if (points.Count < 2) return null;

        var rail = parent.CreateChild(name);
        var origin = points[0];
        rail.Transform.Position = origin;

        // Four corners at each point, A then B side (A to the right of the line's way), each bottom then top.
        int n = points.Count;
        var corners = new Vector3[n * 4];
        for (int i = 0; i < n; i++)
        {
            var wayIn = Flat(points[Math.Max(i, 1)] - points[Math.Max(i, 1) - 1]);
            var wayOut = Flat(points[Math.Min(i + 1, n - 1)] - points[Math.Min(i + 1, n - 1) - 1]);
            wayIn = Vector3.Normalize(wayIn);
            wayOut = Vector3.Normalize(wayOut);
            var across = Right(wayIn) + Right(wayOut);
            across = across.LengthSquared() < 1e-6f ? Right(wayIn) : Vector3.Normalize(across);
            float stretch = MathF.Min(1f / MathF.Max(Vector3.Dot(across, Right(wayIn)), 1e-3f), MaxMitre);
            var half = across * (Thickness / 2 * stretch);
            var at = points[i] - origin;
            corners[i * 4 + 0] = at + half + new Vector3(0, Bottom, 0);
            corners[i * 4 + 1] = at + half + new Vector3(0, Top, 0);
            corners[i * 4 + 2] = at - half + new Vector3(0, Bottom, 0);
            corners[i * 4 + 3] = at - half + new Vector3(0, Top, 0);
        }

        // The solid: one closed skin over the shared corners, so the faces of neighbouring stretches join edge to edge.
        var solid = new List<int>();
        var look = new MeshBuilder();
        for (int i = 0; i + 1 < n; i++)
        {
            int a = i * 4, b = a + 4;
            var way = Flat(points[i + 1] - points[i]);
            var outA = Right(Vector3.Normalize(way));
            Quad(corners, solid, look, a + 0, b + 0, b + 1, a + 1, outA);
            Quad(corners, solid, look, a + 1, b + 1, b + 3, a + 3, Vector3.UnitY);
            Quad(corners, solid, look, a + 2, a + 3, b + 3, b + 2, -outA);
            Quad(corners, solid, look, a + 0, a + 2, b + 2, b + 0, -Vector3.UnitY);
        }
        var startWay = Vector3.Normalize(Flat(points[1] - points[0]));
        var endWay = Vector3.Normalize(Flat(points[n - 1] - points[n - 2]));
        int last = (n - 1) * 4;
        Quad(corners, solid, look, 0, 1, 3, 2, -startWay);
        Quad(corners, solid, look, last + 0, last + 2, last + 3, last + 1, endWay);

        var collider = rail.AddComponent<MeshCollider>();
        collider.SetTriangles(corners, solid.ToArray());
        MeshRenderer.Add(rail, look.Build(name), WorldKit.Steel).IsStatic = true;
        return rail;
    }

    /// <summary>A four-cornered face, wound so that its front looks along <paramref name="outward"/>.</summary>
    private static void Quad(Vector3[] corners, List<int> solid, MeshBuilder look, int a, int b, int c, int d, Vector3 outward)
    {
        var normal = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
        if (Vector3.Dot(normal, outward) < 0) (b, d) = (d, b);
        solid.Add(a); solid.Add(b); solid.Add(c);
        solid.Add(a); solid.Add(c); solid.Add(d);
        look.Face(corners[a], corners[b], corners[c], corners[d]);
    }

    private static Vector3 Flat(Vector3 d) => new(d.X, 0, d.Z);

    /// <summary>The ground direction to the right of a way along the ground.</summary>
    private static Vector3 Right(Vector3 way) => new(-way.Z, 0, way.X);

    /// <summary>The drawn beam: each face with corners of its own, so its edges stay sharp.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var first = (ushort)_positions.Count;
            float width = Vector3.Distance(a, b), height = Vector3.Distance(a, d);
            _positions.Add(a); _uvs.Add(new Vector2(0, 0));
            _positions.Add(b); _uvs.Add(new Vector2(width, 0));
            _positions.Add(c); _uvs.Add(new Vector2(width, height));
            _positions.Add(d); _uvs.Add(new Vector2(0, height));
            for (int i = 0; i < 4; i++) _normals.Add(normal);
            _indices.Add(first); _indices.Add((ushort)(first + 1)); _indices.Add((ushort)(first + 2));
            _indices.Add(first); _indices.Add((ushort)(first + 2)); _indices.Add((ushort)(first + 3));
        }

        public Mesh Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
    }
}
