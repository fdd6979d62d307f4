using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Street furniture and parked cars of a world: lamps along the pavements, give-way and direction signs at the
/// junctions, bus shelters, market stalls and cars left at the kerb or in car parks. All static, so they merge with
/// the rest of the scenery; lamp posts and cars are solid, the rest only drawn.
/// </summary>
public static class PropBuilder
{
    private static readonly Material Post = new("prop-post", new Color(0.3f, 0.32f, 0.34f));
    private static readonly Material SignWhite = new("prop-sign-white", new Color(0.96f, 0.96f, 0.94f));
    private static readonly Material SignRed = new("prop-sign-red", new Color(0.82f, 0.1f, 0.1f));
    private static readonly Material SignGreen = new("prop-sign-green", new Color(0.1f, 0.45f, 0.25f));
    private static readonly Material ShelterGlass = new("prop-shelter-glass", new Color(0.6f, 0.75f, 0.85f, 0.45f));
    private static readonly Material CarGlass = new("prop-car-glass", new Color(0.16f, 0.2f, 0.26f));
    private static readonly Material Tyre = new("prop-tyre", new Color(0.07f, 0.07f, 0.07f));

    /// <summary>Paint of parked cars and awnings of market stalls, picked by a prop's variant.</summary>
    private static readonly Material[] Palette =
    {
        new("prop-paint-red", new Color(0.72f, 0.12f, 0.1f)),
        new("prop-paint-blue", new Color(0.15f, 0.3f, 0.65f)),
        new("prop-paint-white", new Color(0.88f, 0.88f, 0.86f)),
        new("prop-paint-silver", new Color(0.6f, 0.62f, 0.64f)),
        new("prop-paint-green", new Color(0.2f, 0.45f, 0.25f)),
        new("prop-paint-yellow", new Color(0.9f, 0.72f, 0.15f)),
    };

    public static void Build(SceneObject worldRoot, IReadOnlyList<PropData> props)
    {
        if (props.Count == 0) return;
        var root = worldRoot.CreateChild("Props");
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            var at = ContentCheck.V3(p.Position);
            var paint = Palette[p.Variant % Palette.Length];
            var prop = root.CreateChild($"{p.Kind} {i}");
            prop.Transform.Position = at;
            prop.Transform.Rotation = MathUtil.Euler(0, p.Heading, 0);
            switch (p.Kind)
            {
                case "lamp": Lamp(prop); break;
                case "giveway": GiveWay(prop); break;
                case "sign": Sign(prop); break;
                case "shelter": Shelter(prop); break;
                case "stall": Stall(prop, paint); break;
                case "car": Car(prop, paint); break;
            }
        }
    }

    /// <summary>A street lamp: a post with an arm reaching over the road (local +x) and a glowing head.</summary>
    private static void Lamp(SceneObject p)
    {
        Part(p, new Vector3(0, 3.5f, 0), new Vector3(0.16f, 7f, 0.16f), Post, solid: true);
        Part(p, new Vector3(0.8f, 6.95f, 0), new Vector3(1.7f, 0.1f, 0.12f), Post);
        Part(p, new Vector3(1.5f, 6.8f, 0), new Vector3(0.5f, 0.16f, 0.3f), WorldKit.StreetLamp);
    }

    /// <summary>A give-way sign facing the traffic that must give way (local -z): a white plate with a red rim.</summary>
    private static void GiveWay(SceneObject p)
    {
        Part(p, new Vector3(0, 1.2f, 0), new Vector3(0.08f, 2.4f, 0.08f), Post);
        Part(p, new Vector3(0, 2.45f, -0.05f), new Vector3(0.9f, 0.75f, 0.04f), SignRed);
        Part(p, new Vector3(0, 2.48f, -0.08f), new Vector3(0.62f, 0.48f, 0.03f), SignWhite);
    }

    /// <summary>A direction sign: a wide green plate on two posts beside the road.</summary>
    private static void Sign(SceneObject p)
    {
        Part(p, new Vector3(-1.1f, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), Post);
        Part(p, new Vector3(1.1f, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), Post);
        Part(p, new Vector3(0, 3.1f, -0.06f), new Vector3(2.8f, 1.1f, 0.06f), SignGreen);
        Part(p, new Vector3(0, 3.1f, -0.1f), new Vector3(2.2f, 0.12f, 0.02f), SignWhite);
    }

    /// <summary>A bus shelter open towards the road (local +x): roof, glass back, posts and a bench.</summary>
    private static void Shelter(SceneObject p)
    {
        Part(p, new Vector3(0.2f, 2.6f, 0), new Vector3(2.2f, 0.12f, 4.6f), Post);
        Part(p, new Vector3(-0.75f, 1.3f, 0), new Vector3(0.06f, 2.3f, 4.4f), ShelterGlass);
        Part(p, new Vector3(-0.75f, 1.3f, 2.2f), new Vector3(0.1f, 2.6f, 0.1f), Post);
        Part(p, new Vector3(-0.75f, 1.3f, -2.2f), new Vector3(0.1f, 2.6f, 0.1f), Post);
        Part(p, new Vector3(-0.35f, 0.45f, 0), new Vector3(0.5f, 0.08f, 3.2f), WorldKit.Wood);
    }

    /// <summary>A market stall: a table under a coloured awning on four posts.</summary>
    private static void Stall(SceneObject p, Material awning)
    {
        Part(p, new Vector3(0, 0.45f, 0), new Vector3(2.6f, 0.9f, 1.4f), WorldKit.Wood, solid: true);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Part(p, new Vector3(sx * 1.35f, 1.2f, sz * 0.8f), new Vector3(0.08f, 2.4f, 0.08f), Post);
        Part(p, new Vector3(0, 2.45f, 0), new Vector3(3f, 0.12f, 2f), awning);
    }

    /// <summary>A parked car, its nose along local +z.</summary>
    private static void Car(SceneObject p, Material paint)
    {
        Part(p, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.3f), paint, solid: true);
        Part(p, new Vector3(0, 1.25f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), CarGlass);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Part(p, new Vector3(sx * 0.82f, 0.33f, sz * 1.35f), new Vector3(0.25f, 0.66f, 0.66f), Tyre);
    }

    private static void Part(SceneObject prop, Vector3 local, Vector3 size, Material material, bool solid = false)
    {
        // Parts are placed in the world frame: the prop's place turned by its heading.
        var rotation = prop.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        WorldKit.Box(prop, prop.Name + " part", prop.Transform.Position + Vector3.Transform(local, rotation), size, material, solid, yaw);
    }
}
