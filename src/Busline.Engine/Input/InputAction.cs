namespace Busline.Engine.Input;

/// <summary>What the player can do with a key or a gamepad button; each has a binding the player can change.</summary>
public enum InputAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Camera,
    Pause,
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazards,
    Lights,
    Doors,
    ParkingBrake,
    Minimap,
    Recover,
    LookBack,
    Count,
}
