using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.world;

/// <summary>The way through a level, from its start point to its goal: what guidance and the autopilot follow.</summary>
public sealed class LevelRoute : Component
{
    public readonly List<Vector3> Points = new();

    /// <summary>How fast the autopilot may take each stretch, in km/h.</summary>
    public float CruiseKmh = 40f;

    /// <summary>How fast the autopilot takes each stretch between points, in km/h, where the level says (a jump's run-up).</summary>
    public List<float>? StretchKmh;

    /// <summary>The stop lines on the way, in order: where the bus pulls in and is held (the autopilot slows for them).</summary>
    public readonly List<Vector3> Halts = new();

    /// <summary>Width of the guidance gates, when the level gives one.</summary>
    public float? GateWidth;

    public static LevelRoute Add(SceneObject levelRoot, float cruiseKmh, params Vector3[] points)
    {
        var route = levelRoot.AddComponent<LevelRoute>();
        route.Points.AddRange(points);
        route.CruiseKmh = cruiseKmh;
        return route;
    }
}
