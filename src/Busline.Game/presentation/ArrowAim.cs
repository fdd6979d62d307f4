using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.world;

namespace Busline.Game.presentation;

/// <summary>
/// How a guidance arrow turns. When its goal belongs to a level with a route (the gates along it do), the arrow
/// points level along the road: at the route a little way ahead of where the bus is on it, so that at a hairpin it
/// swings round with the road instead of pointing across the slope at the next gate; away from the route it points
/// level at the goal. For a goal with no route its forward axis points at the goal, with the world's up as up.
/// </summary>
internal sealed class ArrowAim
{
    /// <summary>How far along the route ahead of the bus the arrow points, in metres.</summary>
    public const float Lead = 20f;

    /// <summary>Farther than this from the route (off it, lost in the streets), the arrow points at the goal itself.</summary>
    public const float OffRoute = 25f;

    private SceneObject? _goalParent;
    private LevelRoute? _route;
    private List<Vector3>? _measured;
    private int _measuredCount;
    private float[] _along = Array.Empty<float>();
    private int _segment = -1;

    public void Turn(Transform arrow, SceneObject goal)
    {
        var route = RouteOf(goal);
        if (route == null || route.Points.Count < 2)
        {
            arrow.LookAt(goal.Transform.Position, Vector3.UnitY);
            return;
        }
        var at = arrow.Position;
        // Where the bus is: the arrow rides above it.
        var bus = arrow.Parent?.Position ?? at;
        if (!AlongRoute(route.Points, bus, out var aim)) aim = goal.Transform.Position;
        aim.Y = at.Y;
        if (Vector3.DistanceSquared(aim, at) > 1e-4f) arrow.LookAt(aim, Vector3.UnitY);
    }

    /// <summary>The route of the level the goal belongs to (looked up once for each group of goals).</summary>
    private LevelRoute? RouteOf(SceneObject goal)
    {
        if (ReferenceEquals(goal.Parent, _goalParent)) return _route;
        _goalParent = goal.Parent;
        _route = null;
        for (var o = goal.Parent; o != null && _route == null; o = o.Parent) _route = o.GetComponent<LevelRoute>();
        return _route;
    }

    /// <summary>
    /// The point <see cref="Lead"/> metres along the route ahead of the point of it nearest the bus, false when the
    /// bus is off the route. The nearest point is looked for near the last one found (so that the other leg of a
    /// hairpin, close by, does not take over), and over the whole route when the bus is not near there.
    /// </summary>
    private bool AlongRoute(List<Vector3> points, Vector3 bus, out Vector3 aim)
    {
        aim = default;
        Measure(points);
        int last = points.Count - 2;
        float best = float.MaxValue, bestT = 0;
        int bestSegment = -1;
        if (_segment >= 0)
            Nearest(points, bus, Math.Max(0, _segment - 2), Math.Min(last, _segment + 6), ref best, ref bestSegment, ref bestT);
        if (bestSegment < 0 || best > OffRoute * OffRoute)
            Nearest(points, bus, 0, last, ref best, ref bestSegment, ref bestT);
        if (best > OffRoute * OffRoute) return false;
        _segment = bestSegment;

        float s = _along[bestSegment] + bestT * (_along[bestSegment + 1] - _along[bestSegment]) + Lead;
        int i = bestSegment;
        while (i < last && _along[i + 1] < s) i++;
        float length = _along[i + 1] - _along[i];
        float t = length > 1e-4f ? Math.Clamp((s - _along[i]) / length, 0f, 1f) : 1f;
        aim = Vector3.Lerp(points[i], points[i + 1], t);
        return true;
    }

    /// <summary>Distances along the route to each of its points (measured again when the route changes).</summary>
    private void Measure(List<Vector3> points)
    {
        if (ReferenceEquals(points, _measured) && points.Count == _measuredCount) return;
        _measured = points;
        _measuredCount = points.Count;
        _along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) _along[i] = _along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        _segment = -1;
    }

    /// <summary>The nearest point to the bus on segments first to last (squared distance, segment, fraction along it).</summary>
    private static void Nearest(List<Vector3> points, Vector3 bus, int first, int last, ref float best, ref int bestSegment, ref float bestT)
    {
        for (int i = first; i <= last; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            float dd = d.LengthSquared();
            float t = dd > 1e-6f ? Math.Clamp(Vector3.Dot(bus - a, d) / dd, 0f, 1f) : 0f;
            float dist = Vector3.DistanceSquared(bus, a + d * t);
            if (dist < best)
            {
                best = dist;
                bestSegment = i;
                bestT = t;
            }
        }
    }
}
