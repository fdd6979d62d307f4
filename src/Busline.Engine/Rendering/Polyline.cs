using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>Helpers for the centre lines of roads and paths.</summary>
public static class Polyline
{
    /// <summary>A smooth curve through every point (Catmull-Rom), with the given number of samples per segment.</summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> points, int samplesPerSegment, bool closed = false)
    {
        var result = new List<Vector3>();
        int n = points.Count;
        if (n < 3 || samplesPerSegment < 2)
        {
            for (int i = 0; i < n; i++) result.Add(points[i]);
            return result;
        }
        int segments = closed ? n : n - 1;
        Vector3 At(int i) => closed ? points[((i % n) + n) % n] : points[Math.Clamp(i, 0, n - 1)];
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = At(s - 1), p1 = At(s), p2 = At(s + 1), p3 = At(s + 2);
            for (int k = 0; k < samplesPerSegment; k++)
                result.Add(CatmullRom(p0, p1, p2, p3, (float)k / samplesPerSegment));
        }
        if (!closed) result.Add(points[n - 1]);
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Points spaced evenly along the polyline, about <paramref name="spacing"/> metres apart, ends kept.</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> points, float spacing)
    {
        if (!(spacing > 0)) throw new ArgumentOutOfRangeException(nameof(spacing));
        var result = new List<Vector3>();
        if (points.Count == 0) return result;
        result.Add(points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float len = Vector3.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 1; k <= steps; k++) result.Add(Vector3.Lerp(a, b, (float)k / steps));
        }
        return result;
    }

    /// <summary>The point a distance along the polyline from its first point (its ends beyond either end).</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> points, float distance)
    {
        if (points.Count == 0) return Vector3.Zero;
        for (int i = 1; i < points.Count; i++)
        {
            float len = Vector3.Distance(points[i - 1], points[i]);
            if (distance <= len) return len > 0 ? Vector3.Lerp(points[i - 1], points[i], MathF.Max(0, distance) / len) : points[i];
            distance -= len;
        }
        return points[^1];
    }

    /// <summary>Length of the polyline in metres.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        float total = 0;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }
}
