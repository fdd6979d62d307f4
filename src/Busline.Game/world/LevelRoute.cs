using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;

namespace Busline.Game.world;

/// <summary>The way through a level, from its start point to its goal: what guidance and the autopilot follow.</summary>
public sealed class LevelRoute : Component, ILaneGuide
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

    /// <summary>The level's bus, when it is already up, takes this route as the lane its steering assist keeps.</summary>
    protected override void Start()
    {
        if (Scene.FindWithTag(BusVehicle.PlayerTag)?.GetComponent<BusVehicle>() is { } bus) bus.LaneGuide = this;
    }

    public static LevelRoute Add(SceneObject levelRoot, float cruiseKmh, params Vector3[] points)
    {
        var route = levelRoot.AddComponent<LevelRoute>();
        route.Points.AddRange(points);
        route.CruiseKmh = cruiseKmh;
        return route;
    }

    /// <summary>How far ahead along the route the assist looks for a corner, in metres.</summary>
    private const float CornerLookAhead = 15f;

    /// <summary>A turn of the route ahead sharper than this (cosine of 20 degrees) is a corner the driver takes.</summary>
    private const float CornerCos = 0.94f;

    /// <summary>
    /// The route as the lane the steering assist keeps the bus in: the nearest stretch running the bus's way (a stretch
    /// more than a few metres above or below, a road over or under this one, does not count). Near a corner (the route
    /// turning by more than 20 degrees within the next 15 m) there is no lane to keep: the turn is the driver's.
    /// </summary>
    public bool TryGuide(Vector3 position, out Vector3 direction, out float offsetRight, Vector3 forward)
    {
        direction = default;
        offsetRight = 0f;
        float best = float.MaxValue;
        int bestSegment = -1;
        float bestT = 0f;
        var p = new Vector2(position.X, position.Z);
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            float lengthSq = ab.LengthSquared();
            if (lengthSq < 1e-4f || ab.X * forward.X + ab.Y * forward.Z <= 0f) continue;
            float t = Math.Clamp(Vector2.Dot(p - new Vector2(a.X, a.Z), ab) / lengthSq, 0f, 1f);
            var near = new Vector2(a.X, a.Z) + ab * t;
            float y = a.Y + (b.Y - a.Y) * t;
            if (MathF.Abs(y - position.Y) > 5f) continue;
            float d = Vector2.DistanceSquared(p, near);
            if (d >= best) continue;
            best = d;
            bestSegment = i;
            bestT = t;
            var along = Vector2.Normalize(ab);
            direction = new Vector3(along.X, 0, along.Y);
            // The bus's right is the lane direction turned clockwise seen from above: (-z, x) in the ground plane.
            var toLane = near - p;
            offsetRight = toLane.X * -along.Y + toLane.Y * along.X;
        }
        return bestSegment >= 0 && !CornerAhead(bestSegment, bestT, direction);
    }

    /// <summary>Whether the route turns away from a direction within <see cref="CornerLookAhead"/> of a point on a stretch.</summary>
    private bool CornerAhead(int segment, float t, Vector3 direction)
    {
        float left = CornerLookAhead - Flat(Points[segment], Points[segment + 1]) * (1f - t);
        for (int i = segment + 1; left > 0f && i + 1 < Points.Count; i++)
        {
            var d = new Vector3(Points[i + 1].X - Points[i].X, 0, Points[i + 1].Z - Points[i].Z);
            float length = d.Length();
            if (length < 1e-3f) continue;
            if (Vector3.Dot(d / length, direction) < CornerCos) return true;
            left -= length;
        }
        return false;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
}
