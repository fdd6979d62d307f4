using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>One ray-cast wheel of the bus as the last physics step left it.</summary>
public struct WheelState
{
    /// <summary>Suspension mount in the bus's local space.</summary>
    public Vector3 LocalMount;
    public bool IsFront;
    public bool IsDriven;

    /// <summary>The wheel's ray found the ground.</summary>
    public bool Grounded;

    /// <summary>How far the spring is compressed, in metres.</summary>
    public float Compression;

    /// <summary>Distance from the mount down to the ground (the ray's full length when in the air).</summary>
    public float RayDistance;

    /// <summary>Load the suspension carries, in newtons.</summary>
    public float Load;

    public Vector3 ContactPoint;
    public Vector3 ContactNormal;

    /// <summary>Steering angle in radians about the bus's up axis (negative to the right).</summary>
    public float SteerAngle;

    /// <summary>How fast the tyre slides over the road while it has lost its grip, in m/s (0 while it grips).</summary>
    public float SlipSpeed;

    /// <summary>Rolling angle in radians (forward rolling is positive about the axle).</summary>
    public float SpinAngle;
}
