namespace Busline.Driving.Vehicle;

/// <summary>The bus's lamps that light together.</summary>
public enum LampGroup
{
    Head,
    Tail,
    Brake,
    LeftIndicator,
    RightIndicator,
    Reversing,
}
