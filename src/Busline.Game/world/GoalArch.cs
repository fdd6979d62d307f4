using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// A finish arch over a hill-drive goal: two tall white posts beside the road and a green banner across their tops,
/// so that the goal shows from far down the road and over the rock of a hairpin before the goal box itself does.
/// It only shows the goal: nothing of it is solid.
/// </summary>
public static class GoalArch
{
    /// <summary>How high the banner's top stands over the road, in metres.</summary>
    public const float Height = 9f;

    /// <summary>How far the posts reach down below the road, so they stand on the slope beside it.</summary>
    private const float Footing = 4f;

    // Lit like the land around, so the colours read the same in the morning, at noon and in the evening.
    private static readonly Material Banner = new("goal-banner", new Color(0.15f, 0.85f, 0.3f));
    private static readonly Material Post = new("goal-post", new Color(0.92f, 0.92f, 0.9f));

    /// <summary>Puts the arch over the goal (its trigger object, centred on the box of <paramref name="size"/>, turned by <paramref name="yawDegrees"/>).</summary>
    public static void Add(SceneObject goal, Vector3 size, float yawDegrees)
    {
        var centre = goal.Transform.Position;
        var turn = MathUtil.Euler(0, yawDegrees, 0);
        float floor = -size.Y / 2, half = size.X / 2 + 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var at = centre + Vector3.Transform(new Vector3(side * half, floor + (Height - Footing) / 2, 0), turn);
            WorldKit.Box(goal, side < 0 ? "Goal post right" : "Goal post left", at, new Vector3(0.4f, Height + Footing, 0.4f), Post, solid: false, yawDegrees: yawDegrees);
        }
        var banner = centre + Vector3.Transform(new Vector3(0, floor + Height - 0.8f, 0), turn);
        WorldKit.Box(goal, "Goal banner", banner, new Vector3(2 * half + 0.4f, 1.6f, 0.3f), Banner, solid: false, yawDegrees: yawDegrees);
    }
}
