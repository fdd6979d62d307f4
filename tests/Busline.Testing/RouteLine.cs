using System.Numerics;

namespace Busline.Testing;

/// <summary>
/// A level's route as a line on the ground: distance along it, the point and the way it runs at a distance, how far a
/// point lies from it, and how much it turns over a stretch. Distances are measured on the ground (x and z).
/// </summary>
public sealed class RouteLine
{
    private readonly Vector3[] _points;
    private readonly float[] _along;
    private readonly float[] _turnUpTo;

    public RouteLine(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A route needs two points at least.", nameof(points));
        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        _along = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector2.Distance(Flat(_points[i - 1]), Flat(_points[i]));
        // The signed turn (radians, right positive) summed over the corners up to and with each point.
        _turnUpTo = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _turnUpTo[i] = _turnUpTo[i - 1] + (i + 1 < _points.Length ? Turn(i) : 0f);
    }

    public int Count => _points.Length;

    public Vector3 this[int i] => _points[i];

    public float Length => _along[^1];

    /// <summary>Distance along the route to point <paramref name="i"/>.</summary>
    public float AlongAt(int i) => _along[i];

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The stretch (from point i to i + 1) that holds distance <paramref name="s"/>.</summary>
    public int StretchAt(float s)
    {
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_along[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The point at distance <paramref name="s"/> (beyond the end: on along the last stretch).</summary>
    public Vector3 At(float s)
    {
        int i = StretchAt(Math.Clamp(s, 0f, Length));
        float len = _along[i + 1] - _along[i];
        float t = len > 1e-4f ? (s - _along[i]) / len : 0f;
        if (s < Length) t = Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>The way the route runs at distance <paramref name="s"/>, on the ground.</summary>
    public Vector2 DirectionAt(float s)
    {
        int i = StretchAt(Math.Clamp(s, 0f, Length));
        var d = Flat(_points[i + 1]) - Flat(_points[i]);
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>How much the route turns (radians, right positive) between two distances along it.</summary>
    public float TurnBetween(float from, float to) => TurnUpTo(to) - TurnUpTo(from);

    private float TurnUpTo(float s)
    {
        if (s <= 0) return 0;
        if (s >= Length) return _turnUpTo[^1];
        // The corner at point i counts from the distance of point i on.
        return _turnUpTo[StretchAt(s)];
    }

    /// <summary>
    /// Where <paramref name="p"/> lies along the route, looked for around the stretch <paramref name="hint"/> (updated):
    /// from a little behind it to <paramref name="ahead"/> metres on, the nearest stretch, where one more than
    /// <paramref name="height"/> metres above or below counts as farther (a road over or under is another stretch).
    /// Returns the distance along the route and gives the point's distance from the line, on the ground.
    /// </summary>
    public float Project(Vector3 p, ref int hint, out float offset, float behind = 25f, float ahead = 60f, float height = 6f)
    {
        var q = Flat(p);
        float bestCost = float.MaxValue, bestS = 0, bestD = 0;
        int bestI = hint;
        hint = Math.Clamp(hint, 0, _points.Length - 2);
        int first = hint;
        while (first > 0 && _along[hint] - _along[first] < behind) first--;
        for (int i = first; i + 1 < _points.Length; i++)
        {
            if (_along[i] - _along[hint + 1] > ahead) break;
            var a = Flat(_points[i]);
            var ab = Flat(_points[i + 1]) - a;
            float len2 = ab.LengthSquared();
            // Before the start and past the end the first and last stretches run on: a bus past the goal is not off the line.
            float lo = i == 0 ? float.NegativeInfinity : 0f, hi = i + 2 == _points.Length ? float.PositiveInfinity : 1f;
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, lo, hi) : 0f;
            float d = Vector2.Distance(q, a + ab * t);
            float y = _points[i].Y + (_points[i + 1].Y - _points[i].Y) * Math.Clamp(t, 0f, 1f);
            // A stretch far above or below counts as farther away: the road over this one, or the road the bus fell off.
            float cost = d + 3f * MathF.Max(0f, MathF.Abs(y - p.Y) - height);
            if (cost < bestCost) { bestCost = cost; bestS = _along[i] + t * MathF.Sqrt(len2); bestD = d; bestI = i; }
        }
        hint = bestI;
        offset = bestD;
        return bestS;
    }

    /// <summary>The height of the route at distance <paramref name="s"/>.</summary>
    public float HeightAt(float s) => At(s).Y;

    private float Turn(int i)
    {
        var a = Flat(_points[i]) - Flat(_points[i - 1]);
        var b = Flat(_points[i + 1]) - Flat(_points[i]);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0;
        // Facing +z, +x is the driver's left: a turn to the left has a negative cross product.
        float cross = a.X * b.Y - a.Y * b.X;
        return MathF.Atan2(cross, Vector2.Dot(a, b));
    }
}
