using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.world;

namespace Busline.Game.presentation;

/// <summary>
/// How a guidance arrow turns. When its goal belongs to a level with a route (the gates along it do), the arrow
/// points level where the road goes next: at the route some way ahead of where the bus is on it, so that at a hairpin
/// it swings round the way the hairpin turns instead of pointing across the slope at the next gate; short of a stop
/// the bus must pull in at, at the stop; away from the route it points level at the goal. For a goal with no route
/// its forward axis points at the goal, with the world's up as up.
/// </summary>
internal sealed class ArrowAim
{
    /// <summary>How far along the route ahead of the bus the arrow points, in metres.</summary>
    public const float Lead = 32f;

    /// <summary>The arrow points at least this far ahead along the route, so that it never points at the bus itself.</summary>
    public const float LeastLead = 8f;

    /// <summary>Farther than this from the route (off it, lost in the streets), the arrow points at the goal itself.</summary>
    public const float OffRoute = RouteTracker.OffRoute;

    /// <summary>The bus's front is this far ahead of its middle: a stop counts until the front is past its line.</summary>
    private const float Nose = 6f;

    private SceneObject? _goalParent;
    private LevelRoute? _route;
    private RoutePlan? _plan;
    private readonly RouteTracker _tracker = new();

    /// <summary>Nearer than this to a stop that waits for it (metres along the route), the bus needs no arrow: the stop's bay shows the way.</summary>
    public const float StopShowsTheWay = 30f;

    /// <summary>True when, at the last turn, the bus was on its route and close short of a stop that waits for it.</summary>
    public bool NearStop { get; private set; }

    public void Turn(Transform arrow, SceneObject goal)
    {
        NearStop = false;
        var route = RouteOf(goal);
        if (route == null || route.Points.Count < 2)
        {
            arrow.LookAt(goal.Transform.Position, Vector3.UnitY);
            return;
        }
        if (_plan == null || !ReferenceEquals(_plan.Route, route) || _plan.PointCount != route.Points.Count) _plan = new RoutePlan(route);
        var at = arrow.Position;
        // Where the bus is: the arrow rides above it.
        var bus = arrow.Parent?.Position ?? at;
        var aim = goal.Transform.Position;
        if (_tracker.Locate(_plan, bus, out float along))
        {
            aim = _plan.PointAt(AimAlong(_plan, along));
            var halt = _plan.NextWaiting(along + Nose - 3f);
            NearStop = halt != null && halt.Along - along < StopShowsTheWay;
        }
        aim.Y = at.Y;
        if (Vector3.DistanceSquared(aim, at) > 1f) arrow.LookAt(aim, Vector3.UnitY);
    }

    /// <summary>
    /// How far along the route the arrow points for a bus at <paramref name="along"/>: <see cref="Lead"/> ahead, but no
    /// farther than the next stop that waits for the bus nor the route's end.
    /// </summary>
    public static float AimAlong(RoutePlan plan, float along)
    {
        float s = along + Lead;
        var halt = plan.NextWaiting(along + Nose - 3f);
        if (halt != null && halt.Along < s) s = MathF.Max(halt.Along, along + LeastLead);
        return MathF.Min(s, plan.Length);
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
}
