using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The lane the bus is meant to be in near a point, for the steering assist: the way the lane runs there and how far
/// to the bus's right (positive) or left (negative) its middle lies. A level's route is one.
/// </summary>
public interface ILaneGuide
{
    /// <summary>False when no lane runs near the point.</summary>
    bool TryGuide(Vector3 position, out Vector3 direction, out float offsetRight, Vector3 forward);
}
