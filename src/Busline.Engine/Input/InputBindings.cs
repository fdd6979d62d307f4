namespace Busline.Engine.Input;

/// <summary>
/// Which key and which gamepad button do each <see cref="InputAction"/>. The first key and the gamepad button are the
/// player's to change; a second, fixed key stays with some actions (the arrows for driving, Esc for the pause) so
/// that a binding gone wrong never takes the way to the pause or the road away. The gamepad's sticks and triggers
/// steer and drive whatever the bindings say.
/// </summary>
public sealed class InputBindings
{
    // In the order of InputAction: the pedals, the wheel, the handbrake, the camera and the pause, then the bus's
    // switches (horn, indicators, hazards, lights, doors, parking brake), the minimap, back on the road and the look back.
    private static readonly Key[] DefaultKeys =
    {
        Key.W, Key.S, Key.A, Key.D, Key.Space, Key.C, Key.P,
        Key.H, Key.Q, Key.E, Key.X, Key.L, Key.O, Key.B, Key.M, Key.R, Key.Z,
    };

    private static readonly Key[] FixedKeys =
    {
        Key.Up, Key.Down, Key.Left, Key.Right, Key.None, Key.None, Key.Escape,
        Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None,
    };

    // The D-pad steers the menus and cannot be bound by the player, but while driving it works three switches.
    private static readonly GamepadButton?[] DefaultButtons =
    {
        null, null, null, null, GamepadButton.A, GamepadButton.Y, GamepadButton.Start,
        GamepadButton.LeftStick, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.DPadDown,
        GamepadButton.DPadUp, GamepadButton.X, GamepadButton.DPadLeft, GamepadButton.RightStick, GamepadButton.B, GamepadButton.Back,
    };

    private readonly Key[] _keys = new Key[(int)InputAction.Count];
    private readonly GamepadButton?[] _buttons = new GamepadButton?[(int)InputAction.Count];

    public InputBindings() => ResetToDefaults();

    /// <summary>Counts changes, so that screens showing the bindings know when to write their labels again.</summary>
    public int Version { get; private set; }

    public static Key DefaultKey(InputAction action) => DefaultKeys[(int)action];

    public static GamepadButton? DefaultButton(InputAction action) => DefaultButtons[(int)action];

    /// <summary>The key that always does the action as well (None when there is none).</summary>
    public static Key FixedKey(InputAction action) => FixedKeys[(int)action];

    /// <summary>Keys that cannot be bound: they steer the menus, belong to the window or try a level again (Backspace).</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Count or Key.Escape or Key.Enter or Key.Tab or Key.Backspace or Key.F11 or Key.F12
            or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>Gamepad buttons that cannot be bound: the D-pad steers the menus.</summary>
    public static bool IsReserved(GamepadButton button) =>
        button is GamepadButton.Count or GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight;

    public Key KeyOf(InputAction action) => _keys[(int)action];

    public GamepadButton? ButtonOf(InputAction action) => _buttons[(int)action];

    public void SetKey(InputAction action, Key key)
    {
        if (IsReserved(key)) throw new ArgumentException($"{key} cannot be bound to an action.", nameof(key));
        _keys[(int)action] = key;
        Version++;
    }

    /// <summary>Binds a gamepad button, or none.</summary>
    public void SetButton(InputAction action, GamepadButton? button)
    {
        if (button is GamepadButton b && IsReserved(b))
            throw new ArgumentException($"{b} steers the menus and cannot be bound to an action.", nameof(button));
        _buttons[(int)action] = button;
        Version++;
    }

    public void ResetToDefaults()
    {
        Array.Copy(DefaultKeys, _keys, _keys.Length);
        Array.Copy(DefaultButtons, _buttons, _buttons.Length);
        Version++;
    }

    /// <summary>Another action bound to the same key as this one (its first key or its fixed key), or null.</summary>
    public InputAction? KeyConflict(InputAction action)
    {
        Key key = _keys[(int)action];
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            if (i == (int)action) continue;
            if (_keys[i] == key || FixedKeys[i] == key) return (InputAction)i;
        }
        return null;
    }

    /// <summary>Another action bound to the same gamepad button as this one, or null.</summary>
    public InputAction? ButtonConflict(InputAction action)
    {
        if (_buttons[(int)action] is not GamepadButton b) return null;
        for (int i = 0; i < (int)InputAction.Count; i++)
            if (i != (int)action && _buttons[i] == b) return (InputAction)i;
        return null;
    }

    public bool IsDown(InputState input, InputAction action)
    {
        int i = (int)action;
        return input.IsKeyDown(_keys[i])
               || (FixedKeys[i] != Key.None && input.IsKeyDown(FixedKeys[i]))
               || (_buttons[i] is GamepadButton b && input.IsButtonDown(b));
    }

    public bool WasPressed(InputState input, InputAction action)
    {
        int i = (int)action;
        return input.WasKeyPressed(_keys[i])
               || (FixedKeys[i] != Key.None && input.WasKeyPressed(FixedKeys[i]))
               || (_buttons[i] is GamepadButton b && input.WasButtonPressed(b));
    }
}
