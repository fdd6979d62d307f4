using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>The rectangle a vehicle covers on the ground (x and z of the world), for keeping distance.</summary>
public readonly struct Footprint
{
    public Footprint(Vector2 centre, Vector2 forward, float halfWidth, float halfLength)
    {
        Centre = centre;
        Forward = forward;
        HalfWidth = halfWidth;
        HalfLength = halfLength;
    }

    public Vector2 Centre { get; }

    /// <summary>Unit heading on the ground.</summary>
    public Vector2 Forward { get; }

    public float HalfWidth { get; }

    public float HalfLength { get; }

    /// <summary>Distance from a point to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector2 point)
    {
        var q = point - Centre;
        float along = q.X * Forward.X + q.Y * Forward.Y;
        float across = q.X * Forward.Y - q.Y * Forward.X;
        float dx = MathF.Max(MathF.Abs(across) - HalfWidth, 0f);
        float dz = MathF.Max(MathF.Abs(along) - HalfLength, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The gap between this rectangle and another (0 when they touch or overlap): the nearest of the corners and end
    /// middles of each to the other, which is exact for rectangles side by side or end to end and close otherwise.
    /// </summary>
    public float GapTo(in Footprint other) => MathF.Min(CornerGap(this, other), CornerGap(other, this));

    private static float CornerGap(in Footprint a, in Footprint of)
    {
        var f = a.Forward * a.HalfLength;
        var r = new Vector2(a.Forward.Y, -a.Forward.X) * a.HalfWidth;
        float g = of.DistanceTo(a.Centre + f + r);
        g = MathF.Min(g, of.DistanceTo(a.Centre + f - r));
        g = MathF.Min(g, of.DistanceTo(a.Centre - f + r));
        g = MathF.Min(g, of.DistanceTo(a.Centre - f - r));
        g = MathF.Min(g, of.DistanceTo(a.Centre + f));
        g = MathF.Min(g, of.DistanceTo(a.Centre - f));
        g = MathF.Min(g, of.DistanceTo(a.Centre + r));
        return MathF.Min(g, of.DistanceTo(a.Centre - r));
    }

    /// <summary>The same rectangle moved by an offset.</summary>
    public Footprint Moved(Vector2 offset) => new(Centre + offset, Forward, HalfWidth, HalfLength);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Unit heading on the ground of a direction (along +Z when it has none).</summary>
    public static Vector2 FlatDirection(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-5f ? f / len : Vector2.UnitY;
    }
}
