using Busline.Engine.Input;

namespace Busline.Game.scenes;

/// <summary>The words the screens use for actions, keys and gamepad buttons.</summary>
public static class InputNames
{
    public static string Of(InputAction action) => action switch
    {
        InputAction.Accelerate => "Accelerate",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Camera => "Change camera",
        InputAction.Pause => "Pause",
        InputAction.Horn => "Horn",
        InputAction.IndicatorLeft => "Indicator left",
        InputAction.IndicatorRight => "Indicator right",
        InputAction.Hazards => "Hazard lights",
        InputAction.Lights => "Lights",
        InputAction.Doors => "Doors",
        InputAction.ParkingBrake => "Parking brake",
        InputAction.Minimap => "Map",
        InputAction.Recover => "Back on the road",
        InputAction.LookBack => "Look back",
        _ => action.ToString(),
    };

    public static string Of(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Backspace => "Backspace",
        Key.None => "-",
        _ => key.ToString(),
    };

    public static string Of(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L stick",
        GamepadButton.RightStick => "R stick",
        GamepadButton b => b.ToString(),
    };

    /// <summary>What the gamepad's sticks and triggers do for an action, whatever the bindings say (empty: nothing).</summary>
    public static string PadAxis(InputAction action) => action switch
    {
        InputAction.Accelerate => "RT",
        InputAction.Brake => "LT",
        InputAction.SteerLeft or InputAction.SteerRight => "Left stick",
        _ => "",
    };

    /// <summary>The keys of an action as the legend writes them: "W or Up".</summary>
    public static string Keys(InputBindings bindings, InputAction action)
    {
        var fixedKey = InputBindings.FixedKey(action);
        string first = Of(bindings.KeyOf(action));
        return fixedKey == Key.None ? first : first + " or " + Of(fixedKey);
    }

    /// <summary>The gamepad controls of an action as the legend writes them: "RT", "A", "Left stick or X".</summary>
    public static string Pad(InputBindings bindings, InputAction action)
    {
        string axis = PadAxis(action);
        var button = bindings.ButtonOf(action);
        if (button == null) return axis.Length > 0 ? axis : "-";
        return axis.Length > 0 ? axis + " or " + Of(button) : Of(button);
    }
}
