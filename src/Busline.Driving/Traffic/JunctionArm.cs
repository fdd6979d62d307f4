using System.Numerics;

namespace Busline.Driving.Traffic;

/// <summary>One road's end at a junction: the lane arriving at its stop line and the lane leaving.</summary>
public sealed class JunctionArm
{
    internal JunctionArm(Junction junction, int index, Road road, Vector3 outward)
    {
        Junction = junction;
        Index = index;
        Road = road;
        Outward = outward;
    }

    public Junction Junction { get; }

    /// <summary>The arm's number, which is also its traffic light approach.</summary>
    public int Index { get; }

    public Road Road { get; }

    /// <summary>Unit direction from the junction's centre along the road, away from the junction.</summary>
    public Vector3 Outward { get; }

    /// <summary>Distance from the centre to the stop line of the arriving lane.</summary>
    public float StopDistance { get; internal set; }

    /// <summary>The lane that arrives by this arm and ends at its stop line.</summary>
    public Lane Incoming { get; internal set; } = null!;

    /// <summary>The lane that leaves the junction by this arm.</summary>
    public Lane Outgoing { get; internal set; } = null!;

    /// <summary>Where the arriving lane's stop line crosses it.</summary>
    public Vector3 StopPoint => Incoming.End;
}
