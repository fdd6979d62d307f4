namespace Busline.Driving.Vehicle;

/// <summary>The bus's switches the driver works besides the pedals and the wheel.</summary>
public enum BusFunction
{
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazards,
    Lights,
    Doors,
    ParkingBrake,
}
