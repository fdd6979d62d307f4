using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>
/// One lane of traffic: a polyline driven in the order of its points, with the lanes a car may take at its end.
/// A lane is either a stretch of road between two junctions, or a connector that crosses a junction (or turns back
/// at a dead end). A road lane that ends at a junction ends at that approach's stop line.
/// </summary>
public sealed class Lane
{
    private readonly Vector3[] _points;
    private readonly float[] _along;
    private Lane[] _next = Array.Empty<Lane>();

    internal Lane(int id, Vector3[] points, float speedLimit, Junction? junction, int fromApproach)
    {
        if (points.Length < 2) throw new ArgumentException("A lane needs at least two points.", nameof(points));
        Id = id;
        _points = points;
        _along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = _along[^1];
        if (!(Length > 0.01f)) throw new ArgumentException("A lane must have a length.", nameof(points));
        SpeedLimit = speedLimit;
        Junction = junction;
        FromApproach = fromApproach;
    }

    public int Id { get; }

    public ReadOnlySpan<Vector3> Points => _points;

    public float Length { get; }

    /// <summary>Fastest a car takes this lane, in m/s (lower on tight turns).</summary>
    public float SpeedLimit { get; }

    /// <summary>The junction this connector crosses, or null for a lane of road.</summary>
    public Junction? Junction { get; }

    public bool IsConnector => Junction != null;

    /// <summary>For a connector, the junction arm it comes from (its traffic light approach); otherwise -1.</summary>
    public int FromApproach { get; }

    /// <summary>The junction at this lane's end, where it meets its stop line; null for connectors.</summary>
    public Junction? EndJunction { get; internal set; }

    /// <summary>The arm of <see cref="EndJunction"/> this lane arrives by (its traffic light approach).</summary>
    public int EndApproach { get; internal set; } = -1;

    /// <summary>The lanes a car may go on to from this lane's end.</summary>
    public ReadOnlySpan<Lane> Next => _next;

    public int NextCount => _next.Length;

    public Lane GetNext(int index) => _next[index];

    public Vector3 Start => _points[0];

    public Vector3 End => _points[^1];

    /// <summary>Unit direction of travel at the start of the lane.</summary>
    public Vector3 StartDirection => Vector3.Normalize(_points[1] - _points[0]);

    /// <summary>Unit direction of travel at the end of the lane.</summary>
    public Vector3 EndDirection => Vector3.Normalize(_points[^1] - _points[^2]);

    internal void SetNext(Lane[] next) => _next = next;

    /// <summary>The point at a distance along the lane (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        if (distance <= 0) return _points[0];
        if (distance >= Length) return _points[^1];
        int i = Segment(distance);
        float segLen = _along[i + 1] - _along[i];
        float t = segLen > 1e-6f ? (distance - _along[i]) / segLen : 0f;
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit direction of travel at a distance along the lane.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = distance <= 0 ? 0 : distance >= Length ? _points.Length - 2 : Segment(distance);
        var d = _points[i + 1] - _points[i];
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Distance along the lane of the point of the lane nearest to a position (on the ground plane).</summary>
    public float NearestDistance(Vector3 position, out float offset)
    {
        float best = float.MaxValue, bestAlong = 0;
        var p = new Vector2(position.X, position.Z);
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = new Vector2(_points[i].X, _points[i].Z);
            var b = new Vector2(_points[i + 1].X, _points[i + 1].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-10f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector2.DistanceSquared(p, a + ab * t);
            if (d2 < best)
            {
                best = d2;
                bestAlong = _along[i] + t * (_along[i + 1] - _along[i]);
            }
        }
        offset = MathF.Sqrt(best);
        return bestAlong;
    }

    /// <summary>Index of the segment that holds a distance strictly inside the lane.</summary>
    private int Segment(float distance)
    {
        int lo = 0, hi = _along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_along[mid] <= distance) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    public override string ToString() => IsConnector ? $"connector {Id} across {Junction!.Name}" : $"lane {Id}";
}
