using Busline.Engine.Input;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Which key and which gamepad button work each of the bus's switches: H / Y the horn, Q / left shoulder and
/// E / right shoulder the indicators, X / d-pad down the hazard lights, L / d-pad up the lights, O / X the doors and
/// B / d-pad left the parking brake.
/// </summary>
public static class BusFunctionKeys
{
    private static readonly Key[] Keys = { Key.H, Key.Q, Key.E, Key.X, Key.L, Key.O, Key.B };

    private static readonly GamepadButton[] Buttons =
    {
        GamepadButton.Y, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.DPadDown,
        GamepadButton.DPadUp, GamepadButton.X, GamepadButton.DPadLeft,
    };

    public static Key KeyFor(BusFunction f) => Keys[(int)f];

    public static GamepadButton ButtonFor(BusFunction f) => Buttons[(int)f];

    /// <summary>The key or the button is held this frame.</summary>
    public static bool Held(InputState input, BusFunction f) => input.IsKeyDown(Keys[(int)f]) || input.IsButtonDown(Buttons[(int)f]);

    /// <summary>The key or the button went down this frame.</summary>
    public static bool Pressed(InputState input, BusFunction f) => input.WasKeyPressed(Keys[(int)f]) || input.WasButtonPressed(Buttons[(int)f]);
}
