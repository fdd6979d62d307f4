using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The glowing things nearest the eye in a frame (lamps, signals, vehicles' lights), which light their
/// surroundings after dark; kept in fixed arrays, nearest first.
/// </summary>
internal sealed class LampLights
{
    private readonly float[] _distance = new float[LitShaders.MaxLights];
    /// <summary>Each lamp's position and one over its squared radius.</summary>
    public readonly Vector4[] Positions = new Vector4[LitShaders.MaxLights];
    public readonly Vector3[] Colors = new Vector3[LitShaders.MaxLights];

    public int Count { get; private set; }

    /// <summary>How many may light this frame (0: none).</summary>
    public int Limit { get; private set; }

    public void Begin(int limit)
    {
        Count = 0;
        Limit = Math.Clamp(limit, 0, LitShaders.MaxLights);
    }

    /// <summary>Which lamps (one bit each, nearest first) light some part of a box; 0 for an empty box.</summary>
    public int Touching(Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = Positions[i];
            var centre = new Vector3(p.X, p.Y, p.Z);
            var nearest = Vector3.Clamp(centre, min, max);
            // Beyond the radius a lamp adds nothing (its pool fades to zero there).
            if (min.X <= max.X && Vector3.DistanceSquared(centre, nearest) * p.W < 1f) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Offers a lamp; it is kept when it is among the nearest.</summary>
    public void Offer(Vector3 position, float radius, Vector3 color, float distance)
    {
        if (Limit == 0) return;
        if (Count == Limit && distance >= _distance[Count - 1]) return;
        int i = Count < Limit ? Count++ : Count - 1;
        // Insertion: shift farther lamps one place back.
        while (i > 0 && _distance[i - 1] > distance)
        {
            _distance[i] = _distance[i - 1];
            Positions[i] = Positions[i - 1];
            Colors[i] = Colors[i - 1];
            i--;
        }
        _distance[i] = distance;
        // The shader wants one over the squared radius.
        Positions[i] = new Vector4(position, 1f / (radius * radius));
        Colors[i] = color;
    }
}
