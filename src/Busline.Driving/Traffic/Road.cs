using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>
/// A straight two-way road between two junctions of the lane network: one lane each way, on the right-hand side
/// of its centre line.
/// </summary>
public sealed class Road
{
    internal Road(Junction a, Junction b, float laneOffset)
    {
        A = a;
        B = b;
        LaneOffset = laneOffset;
    }

    public Junction A { get; }

    public Junction B { get; }

    /// <summary>Distance from the centre line to the middle of each lane.</summary>
    public float LaneOffset { get; }

    /// <summary>Distance from A's centre to the stop line of the lane arriving at A; the junction's default when null.</summary>
    public float? StopLineAtA { get; set; }

    /// <summary>Distance from B's centre to the stop line of the lane arriving at B; the junction's default when null.</summary>
    public float? StopLineAtB { get; set; }

    /// <summary>The lane from A to B (after the network is built).</summary>
    public Lane? LaneFromA { get; internal set; }

    /// <summary>The lane from B to A (after the network is built).</summary>
    public Lane? LaneFromB { get; internal set; }

    public Vector3 Direction => Vector3.Normalize(B.Centre - A.Centre);
}
