using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>Building blocks of the worlds: static boxes with colliders, road surfaces, trigger volumes, markers.</summary>
public static class WorldKit
{
    public static readonly Material Asphalt = new("asphalt", new Color(0.23f, 0.24f, 0.26f), TexturePattern.Asphalt) { TextureScale = 0.25f };
    public static readonly Material Lines = new("road-lines", new Color(0.95f, 0.93f, 0.85f));
    public static readonly Material Kerb = new("kerb", new Color(0.66f, 0.66f, 0.64f), TexturePattern.Kerb) { TextureScale = 0.5f };
    public static readonly Material Grass = new("grass", new Color(0.33f, 0.55f, 0.24f), TexturePattern.Grass) { TextureScale = 0.1f };
    public static readonly Material Rock = new("rock", new Color(0.47f, 0.43f, 0.38f), TexturePattern.Rock) { TextureScale = 0.12f };
    public static readonly Material Water = new("water", new Color(0.18f, 0.42f, 0.62f), TexturePattern.Water) { TextureScale = 0.08f };
    public static readonly Material Brick = new("brick", new Color(0.66f, 0.36f, 0.28f), TexturePattern.Brick) { TextureScale = 0.3f };
    public static readonly Material Glass = new("windows", new Color(0.62f, 0.74f, 0.82f), TexturePattern.GlassFacade) { TextureScale = 1f / 14f };
    public static readonly Material Concrete = new("concrete", new Color(0.8f, 0.78f, 0.73f), TexturePattern.ConcreteFacade) { TextureScale = 1f / 14f };
    public static readonly Material Wood = new("wood", new Color(0.55f, 0.38f, 0.22f));
    public static readonly Material Ramp = new("ramp", new Color(0.92f, 0.55f, 0.12f), TexturePattern.Stripes) { TextureScale = 0.5f };
    public static readonly Material Steel = new("steel", new Color(0.55f, 0.58f, 0.62f));
    /// <summary>Bare concrete for yards, pillars and slabs (the facade with windows is for buildings).</summary>
    public static readonly Material Slab = new("concrete-slab", new Color(0.72f, 0.71f, 0.68f), TexturePattern.Kerb) { TextureScale = 0.2f };
    public static readonly Material Container = new("container", new Color(0.72f, 0.2f, 0.14f), TexturePattern.Stripes) { TextureScale = 0.8f };
    public static readonly Material CraneYellow = new("crane", new Color(0.95f, 0.78f, 0.1f));
    public static readonly Material Cone = new("cone", new Color(1f, 0.45f, 0.05f));
    public static readonly Material Leaves = new("leaves", new Color(0.2f, 0.45f, 0.18f));
    public static readonly Material GoalGlow = new("goal", new Color(0.2f, 1f, 0.35f, 0.35f)) { Unlit = true };
    public static readonly Material DangerGlow = new("danger", new Color(1f, 0.2f, 0.15f, 0.25f)) { Unlit = true };
    public static readonly Material ParkGlow = new("parking", new Color(0.25f, 0.6f, 1f, 0.45f)) { Unlit = true };
    /// <summary>The glowing head of a street lamp: lights the road around it after dark.</summary>
    public static readonly Material StreetLamp = new("street-lamp", new Color(1f, 0.9f, 0.68f)) { Unlit = true, LightRadius = 16f };
    public static readonly Material Roof = new("roof", new Color(0.5f, 0.49f, 0.47f), TexturePattern.Roof) { TextureScale = 0.1f };
    public static readonly Material Snow = new("snow", new Color(0.95f, 0.96f, 0.98f), TexturePattern.Snow) { TextureScale = 0.1f };

    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "unit-box");
    private static readonly Mesh UnitCylinder = MeshFactory.Cylinder(0.5f, 1f, 12, "unit-cylinder");

    /// <summary>A drawn box (scaled unit box), optionally solid.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 center, Vector3 size, Material material,
        bool solid = true, float yawDegrees = 0, float pitchDegrees = 0)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathUtil.Euler(pitchDegrees, yawDegrees, 0);
        var visual = obj.CreateChild(name + " mesh");
        visual.Transform.LocalScale = size;
        MeshRenderer.Add(visual, UnitBox, material).IsStatic = true;
        if (solid) obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>An upright drawn cylinder (posts, trunks, tanks), optionally solid (with a box collider).</summary>
    public static SceneObject Cylinder(SceneObject parent, string name, Vector3 baseCenter, float radius, float height, Material material, bool solid = true)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Position = baseCenter + new Vector3(0, height / 2, 0);
        var visual = obj.CreateChild(name + " mesh");
        visual.Transform.LocalScale = new Vector3(radius * 2, height, radius * 2);
        MeshRenderer.Add(visual, UnitCylinder, material).IsStatic = true;
        if (solid) obj.AddComponent<BoxCollider>().Size = new Vector3(radius * 1.6f, height, radius * 1.6f);
        return obj;
    }

    /// <summary>
    /// Flat ground whose top is at the given height, solid. Its drawn top lies 2 cm lower, so a road laid on the
    /// ground at the same height never flickers through it.
    /// </summary>
    public static SceneObject Ground(SceneObject parent, string name, Vector3 topCenter, Vector2 size, Material material)
    {
        var ground = Box(parent, name, topCenter - new Vector3(0, 0.5f, 0), new Vector3(size.X, 1f, size.Y), material);
        ground.GetChild(0).Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        return ground;
    }

    /// <summary>
    /// A straight road slab between two points of its centre line (top surface through them), with a dashed centre line.
    /// Solid, so it carries the bus on slopes and bridges.
    /// </summary>
    public static SceneObject Road(SceneObject parent, string name, Vector3 from, Vector3 to, float width, bool dashes = true)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float pitch = -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var mid = (from + to) / 2 - Vector3.Transform(new Vector3(0, 0.25f, 0), rot);
        var road = Box(parent, name, mid, new Vector3(width, 0.5f, length + 0.5f), Asphalt, true, yaw, pitch);
        if (dashes)
        {
            int count = (int)(length / 8f);
            for (int i = 0; i < count; i++)
            {
                var dash = road.CreateChild(name + " dash " + i);
                dash.Transform.LocalPosition = new Vector3(0, 0.26f, -length / 2 + 4f + i * 8f);
                dash.Transform.LocalScale = new Vector3(0.2f, 0.02f, 3f);
                MeshRenderer.Add(dash, UnitBox, Lines).IsStatic = true;
            }
        }
        return road;
    }

    /// <summary>An invisible trigger volume with a component of its own.</summary>
    public static T Trigger<T>(SceneObject parent, string name, Vector3 center, Vector3 size, Material? glow = null, float yawDegrees = 0)
        where T : Component, new()
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        if (glow != null)
        {
            var visual = obj.CreateChild(name + " glow");
            visual.Transform.LocalScale = size;
            MeshRenderer.Add(visual, UnitBox, glow);
        }
        return obj.AddComponent<T>();
    }

    /// <summary>A traffic cone the bus must not touch (tagged "parkhurdle"): a light one the bus knocks aside.</summary>
    public static SceneObject Hurdle(SceneObject parent, string name, Vector3 groundPoint) => ObstacleBuilder.Cone(parent, name, groundPoint);

    /// <summary>A simple tree: trunk and crown.</summary>
    public static void Tree(SceneObject parent, string name, Vector3 groundPoint, float size = 1f)
    {
        Cylinder(parent, name + " trunk", groundPoint, 0.25f * size, 2.5f * size, Wood);
        Box(parent, name + " crown", groundPoint + new Vector3(0, 3.6f * size, 0), new Vector3(2.6f, 2.4f, 2.6f) * size, Leaves, solid: false);
    }

    /// <summary>A lit world: sun, ambient and fog colours.</summary>
    public static void Lighting(Scene scene, Color fog, Color skyTop)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.FogColor = fog;
        lighting.SkyTop = skyTop;
    }
}
