namespace Busline.Driving.Vehicle;

/// <summary>Class-wide settings of the vehicle package, kept for the whole run.</summary>
public static class VehicleSettings
{
    /// <summary>The steering control the on-screen overlay offers; the settings panel sets it.</summary>
    public static MobileControlType MobileControlType = MobileControlType.TouchButtons;

    /// <summary>While the keys steer and none is held, the bus is eased along the lane it is in.</summary>
    public static bool SteeringAssist = true;

    /// <summary>When the on-screen controls are drawn; the settings panel sets it.</summary>
    public static OnScreenControlsMode OnScreenControls = OnScreenControlsMode.Auto;
}
