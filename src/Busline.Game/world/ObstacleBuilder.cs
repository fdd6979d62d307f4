using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// What a level puts in the bus's way, tagged "parkhurdle" so that the hill buses count each hit: parked vehicles and
/// fallen rock, fixed where they stand; and traffic cones, light enough that the bus knocks them aside and drives on
/// while they tumble and come to rest.
/// </summary>
public static class ObstacleBuilder
{
    public const string HurdleTag = "parkhurdle";

    /// <summary>A cone's height, the side of its square foot and its weight in kilograms.</summary>
    public const float ConeHeight = 0.75f, ConeFoot = 0.4f, ConeMass = 4f;

    /// <summary>Width of the cone's solid: a little under its foot, so a cone on its side fits under a bus's floor.</summary>
    public const float ConeWidth = 0.32f;

    private static readonly Material ConeLook = new("cone-painted", Color.White);
    private static readonly Mesh ConeMesh = BuildConeMesh();

    public static void Build(SceneObject level, List<ObstacleData> obstacles)
    {
        foreach (var o in obstacles)
            WorldKit.Box(level, o.Name, ContentCheck.V3(o.Center), ContentCheck.V3(o.Size), WorldBuilder.Material(o.Material), yawDegrees: o.Heading).Tag = HurdleTag;
    }

    /// <summary>
    /// A traffic cone standing on the ground at a point: a light body that falls asleep where it rests (it costs the
    /// physics nothing until something knocks it). The bus's wheels never stand on it, only its body pushes it.
    /// </summary>
    public static SceneObject Cone(SceneObject parent, string name, Vector3 groundPoint)
    {
        var cone = parent.CreateChild(name);
        cone.Tag = HurdleTag;
        cone.Transform.Position = groundPoint;
        MeshRenderer.Add(cone, ConeMesh, ConeLook);
        var body = cone.AddComponent<RigidBody>();
        body.Mass = ConeMass;
        // Weighted low, as a cone's heavy foot is: it stands up to a nudge and rocks back.
        body.CenterOfMass = new Vector3(0, 0.22f, 0);
        body.Friction = 0.7f;
        body.Restitution = 0.1f;
        body.AngularDamping = 0.02f;
        var solid = cone.AddComponent<BoxCollider>();
        solid.Size = new Vector3(ConeWidth, ConeHeight, ConeWidth);
        solid.Center = new Vector3(0, ConeHeight / 2, 0);
        cone.AddComponent<ConeKnock>();
        return cone;
    }

    /// <summary>An orange cone with a white band on a dark square foot, its origin at the middle of the foot's underside.</summary>
    private static Mesh BuildConeMesh()
    {
        var orange = new Color(1f, 0.45f, 0.05f);
        var white = new Color(0.95f, 0.95f, 0.93f);
        var foot = new Color(0.12f, 0.12f, 0.13f);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<ushort>();

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color colour)
        {
            var first = (ushort)pos.Count;
            pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
            for (int i = 0; i < 4; i++) { nrm.Add(n); col.Add(colour); }
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
            idx.Add(first); idx.Add((ushort)(first + 1)); idx.Add((ushort)(first + 2));
            idx.Add(first); idx.Add((ushort)(first + 2)); idx.Add((ushort)(first + 3));
        }

        // The foot: a flat square slab.
        const float footTop = 0.04f;
        float h = ConeFoot / 2;
        Quad(new(-h, footTop, -h), new(-h, footTop, h), new(h, footTop, h), new(h, footTop, -h), Vector3.UnitY, foot);
        Quad(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h), -Vector3.UnitY, foot);
        for (int s = 0; s < 4; s++)
        {
            var n = s switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => -Vector3.UnitZ };
            var t = Vector3.Cross(Vector3.UnitY, n);
            var c = n * h;
            Quad(c - t * h, c + t * h, c + t * h + new Vector3(0, footTop, 0), c - t * h + new Vector3(0, footTop, 0), n, foot);
        }

        // The body: a tapering round in three bands, orange, white and orange, closed at the tip.
        const int segments = 12;
        float bottomRadius = 0.16f, topRadius = 0.035f;
        float[] heights = { footTop, 0.36f, 0.5f, ConeHeight };
        Color[] bands = { orange, white, orange };
        float slope = (bottomRadius - topRadius) / (ConeHeight - footTop);
        for (int band = 0; band < 3; band++)
        {
            float y0 = heights[band], y1 = heights[band + 1];
            float r0 = bottomRadius - slope * (y0 - footTop), r1 = bottomRadius - slope * (y1 - footTop);
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var mid = Vector3.Normalize(d0 + d1);
                var n = Vector3.Normalize(mid + new Vector3(0, slope, 0));
                Quad(d0 * r0 + new Vector3(0, y0, 0), d1 * r0 + new Vector3(0, y0, 0), d1 * r1 + new Vector3(0, y1, 0), d0 * r1 + new Vector3(0, y1, 0), n, bands[band]);
            }
        }
        var tip = new Vector3(0, ConeHeight, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * topRadius, ConeHeight, MathF.Cos(a0) * topRadius);
            var p1 = new Vector3(MathF.Sin(a1) * topRadius, ConeHeight, MathF.Cos(a1) * topRadius);
            Quad(tip, p0, p1, tip, Vector3.UnitY, orange);
        }
        return new Mesh("traffic-cone", pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), col.ToArray());
    }
}
