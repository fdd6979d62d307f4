namespace Busline.Driving.Vehicle;

/// <summary>How the on-screen driving controls steer.</summary>
public enum MobileControlType
{
    /// <summary>Left and right buttons beside the pedals.</summary>
    TouchButtons,

    /// <summary>An on-screen steering wheel turned by dragging.</summary>
    SteeringWheel,

    /// <summary>Tilting: the pointer's horizontal position (or the gamepad's stick) steers.</summary>
    Tilt,
}
