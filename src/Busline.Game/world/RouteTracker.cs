using System.Numerics;

namespace Busline.Game.world;

/// <summary>
/// Keeps track of where on a route the bus is, from one look to the next: the nearest point of the route is looked for
/// near the one found last time (so that the other leg of a hairpin, close by, does not take over), and over the whole
/// route when the bus is not near there (the first look, a bus put back on the road).
/// </summary>
public sealed class RouteTracker
{
    /// <summary>Farther than this from the route, in metres, the bus is off it.</summary>
    public const float OffRoute = 25f;

    private RoutePlan? _plan;
    private int _segment = -1;

    /// <summary>How far along the route the point of it nearest a place lies; false when the place is off the route.</summary>
    public bool Locate(RoutePlan plan, Vector3 place, out float along)
    {
        along = 0;
        if (!ReferenceEquals(plan, _plan))
        {
            _plan = plan;
            _segment = -1;
        }
        var points = plan.Points;
        if (points.Count < 2) return false;
        int last = points.Count - 2;
        float best = float.MaxValue, t = 0;
        int segment = -1;
        if (_segment >= 0 && _segment <= last)
            plan.Nearest(place, _segment - 2, Math.Min(last, _segment + 6), ref best, ref segment, ref t);
        if (segment < 0 || best > OffRoute * OffRoute)
            plan.Nearest(place, 0, last, ref best, ref segment, ref t);
        if (segment < 0 || best > OffRoute * OffRoute) return false;
        _segment = segment;
        along = plan.Along[segment] + t * (plan.Along[segment + 1] - plan.Along[segment]);
        return true;
    }
}
