namespace Busline.Driving.Vehicle;

/// <summary>Class-wide settings of the camera that follows the bus; the level managers set its height.</summary>
public static class FollowCamera
{
    /// <summary>Height of the chase view above the bus, in metres (levels set 7 or 10).</summary>
    public static float height = 4f;
}
