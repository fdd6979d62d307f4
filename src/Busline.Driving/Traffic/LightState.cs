namespace Busline.Driving.Traffic;

/// <summary>What a traffic light shows to one approach.</summary>
public enum LightState
{
    Red,
    Amber,
    Green,
}
