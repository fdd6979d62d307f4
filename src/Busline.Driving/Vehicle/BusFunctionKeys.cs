using Busline.Engine.Input;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Which binding works each of the bus's switches; the keys and buttons themselves are the player's bindings
/// (by default H the horn, Q and E the indicators, X the hazard lights, L the lights, O the doors and B the
/// parking brake, with the left stick's button, the shoulder buttons, the D-pad and X on a gamepad).
/// </summary>
public static class BusFunctionKeys
{
    public static InputAction ActionFor(BusFunction f) => f switch
    {
        BusFunction.Horn => InputAction.Horn,
        BusFunction.IndicatorLeft => InputAction.IndicatorLeft,
        BusFunction.IndicatorRight => InputAction.IndicatorRight,
        BusFunction.Hazards => InputAction.Hazards,
        BusFunction.Lights => InputAction.Lights,
        BusFunction.Doors => InputAction.Doors,
        _ => InputAction.ParkingBrake,
    };

    /// <summary>The key a switch has unless the player binds another.</summary>
    public static Key KeyFor(BusFunction f) => InputBindings.DefaultKey(ActionFor(f));

    /// <summary>The gamepad button a switch has unless the player binds another.</summary>
    public static GamepadButton ButtonFor(BusFunction f) => InputBindings.DefaultButton(ActionFor(f)) ?? GamepadButton.Count;

    /// <summary>The key or the button is held this frame.</summary>
    public static bool Held(InputState input, BusFunction f) => input.Bindings.IsDown(input, ActionFor(f));

    /// <summary>The key or the button went down this frame.</summary>
    public static bool Pressed(InputState input, BusFunction f) => input.Bindings.WasPressed(input, ActionFor(f));
}
