namespace Busline.Driving.Vehicle;

/// <summary>Which way the indicator stalk is set.</summary>
public enum Indicator
{
    Off,
    Left,
    Right,
}
