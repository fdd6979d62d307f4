using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>
/// Carries a scripted vehicle round a closed path of way points: every frame while enabled it moves the vehicle
/// along a smooth curve through the points by the distance its speed allows, and turns it to face along the curve.
/// Nothing is allocated per frame.
/// </summary>
public sealed class BezierMover : Component
{
    /// <summary>Width of the parameter interval below which the search for the next point stops.</summary>
    private const double SearchWidth = 0.0001;

    /// <summary>How far ahead (in parameter) the heading is taken.</summary>
    private const double HeadingLookAhead = 0.001;

    /// <summary>Laps after which the parameter is brought back round the loop, before it grows too large to step by.</summary>
    private const int LapsKept = 1000;

    /// <summary>The object that carries the path's way points.</summary>
    public SceneObject? waypointscontainer;

    /// <summary>Length of the curve's tangents at every way point, in world units.</summary>
    public float tangentLengths = 1f;

    /// <summary>Travel speed along the path in units per second of game time; 0 holds the vehicle where it is.</summary>
    public float speed = 1f;

    /// <summary>Where on the path the vehicle is: segment index (round the loop) plus the fraction within it.</summary>
    public float time;

    private AIWayPoints? _path;
    private SceneObject? _pathOwner;
    private bool _moved;

    protected override void Update() => Move(0f);

    /// <summary>The point of the path at parameter t.</summary>
    public Vector3 Plot(float t) => PlotAt(t);

    /// <summary>Advances the vehicle by one frame's step along the path (the argument is not used).</summary>
    public void Move(float progress)
    {
        var path = Path;
        if (path == null || path.waypoints.Count == 0) return;
        // Any starting time is a place on the loop: a negative, huge or undefined one is brought into the path first
        // (its remainder by the number of way points, made non-negative). After that the parameter counts on round
        // the loop, brought back by whole laps only once it is very large.
        int n = path.waypoints.Count;
        if (!_moved || !(time < (float)LapsKept * n))
        {
            float wrapped = (float)Wrap(float.IsFinite(time) ? time : 0f, n);
            // Just below n, the nearest float may be n itself: the loop's start.
            time = wrapped < n ? wrapped : 0f;
            _moved = true;
        }
        var t = Transform;
        var position = t.Position;
        float step = speed * Clock.DeltaTime;
        float step2 = step * step;

        // Bisection for the parameter whose point lies one step away, at most one segment ahead.
        double lo = time, hi = (double)time + 1.0, mid = (lo + hi) / 2;
        while (hi - lo > SearchWidth)
        {
            float d2 = Vector3.DistanceSquared(PlotAt(mid), position);
            if (d2 > step2) hi = mid;
            else lo = mid;
            mid = (lo + hi) / 2;
        }
        // The last midpoint, unless it lies beyond the step: then the last parameter known to be within it. So a
        // vehicle with speed 0 (or in paused time) stands where it is instead of creeping by half the search width.
        if (Vector3.DistanceSquared(PlotAt(mid), position) > step2) mid = lo;
        time = (float)mid;

        var at = PlotAt(time);
        t.Position = at;
        var ahead = PlotAt((double)time + HeadingLookAhead) - at;
        // Where two curve points coincide there is no direction: the vehicle keeps its heading.
        if (ahead.LengthSquared() > 1e-12f) t.Rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
    }

    /// <summary>The point of the cubic Bezier curve with control points p0 to p3 at t (clamped to [0, 1]).</summary>
    public static Vector3 CubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = MathUtil.Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * t * u * u * p1 + 3f * t * t * u * p2 + t * t * t * p3;
    }

    private AIWayPoints? Path
    {
        get
        {
            if (_pathOwner != waypointscontainer)
            {
                _pathOwner = waypointscontainer;
                _path = waypointscontainer?.GetComponent<AIWayPoints>();
            }
            return _path;
        }
    }

    /// <summary>The parameter t as the same place in the first lap of a loop of n segments: from 0 up to n.</summary>
    private static double Wrap(double t, int n)
    {
        double w = t % n;
        if (w < 0) w += n;
        // A remainder a hair below 0 comes back as n itself, which is the loop's start again (as is -0).
        return w >= n || w == 0 ? 0 : w;
    }

    private Vector3 PlotAt(double t)
    {
        var points = Path!.waypoints;
        int n = points.Count;
        // The place on the loop is the same for t and for t plus or minus whole laps.
        if (!double.IsFinite(t)) t = 0;
        double w = Wrap(t, n);
        int i = (int)Math.Floor(w);
        double within = w - i;
        int a = i, b = (i + 1) % n, p = (i + n - 1) % n, q = (i + 2) % n;
        var pa = points[a].Transform.Position;
        var pb = points[b].Transform.Position;
        var pp = points[p].Transform.Position;
        var pq = points[q].Transform.Position;
        var ta = Unit(Unit(pb - pa) - Unit(pp - pa));
        var tb = Unit(Unit(pq - pb) - Unit(pa - pb));
        return CubicBezier(pa, pa + ta * tangentLengths, pb - tb * tangentLengths, pb, (float)within);
    }

    /// <summary>The unit vector along v; a zero vector stays zero.</summary>
    private static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
