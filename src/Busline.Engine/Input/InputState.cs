using System.Numerics;

namespace Busline.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadButton
{
    A = 0, B, X, Y, LeftShoulder, RightShoulder, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick,
    Count,
}

public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen (the mouse stands in for it).</summary>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Keyboard, mouse and gamepad as this frame saw them. The host writes the raw state before each frame;
/// the game reads it. Touches are read from the mouse as one finger.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private Vector2 _mousePosition;
    private Vector2 _prevMousePosition;

    private bool _focused = true;
    private bool _prevFocused = true;

    /// <summary>Which keys and gamepad buttons do the player's actions.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused => _focused;

    /// <summary>True in the frame in which the window lost the focus.</summary>
    public bool FocusLost => !_focused && _prevFocused;

    public bool IsDown(InputAction action) => Bindings.IsDown(this, action);

    public bool WasPressed(InputAction action) => Bindings.WasPressed(this, action);

    /// <summary>Stick values inside this distance from centre read as zero.</summary>
    public float DeadZone { get; set; } = 0.15f;

    public Vector2 MousePosition => _mousePosition;

    /// <summary>Mouse movement since the last frame, in window pixels.</summary>
    public Vector2 MouseDelta => _mousePosition - _prevMousePosition;

    public float MouseWheel { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame (text input).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    public bool IsKeyDown(Key key) => key is > Key.None and < Key.Count && _keys[(int)key];

    public bool WasKeyPressed(Key key) => key is > Key.None and < Key.Count && _keys[(int)key] && !_prevKeys[(int)key];

    public bool WasKeyReleased(Key key) => key is > Key.None and < Key.Count && !_keys[(int)key] && _prevKeys[(int)key];

    public bool IsMouseDown(MouseButton b) => _mouse[(int)b];

    public bool WasMousePressed(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];

    public bool WasMouseReleased(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    public bool IsButtonDown(GamepadButton b) => GamepadConnected && _pad[(int)b];

    public bool WasButtonPressed(GamepadButton b) => GamepadConnected && _pad[(int)b] && !_prevPad[(int)b];

    /// <summary>A gamepad axis with the dead zone applied (sticks -1..1, triggers 0..1).</summary>
    public float GetAxis(GamepadAxis axis)
    {
        if (!GamepadConnected) return 0;
        float v = _axes[(int)axis];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            return v < DeadZone ? 0 : (v - DeadZone) / (1 - DeadZone);
        float a = MathF.Abs(v);
        if (a < DeadZone) return 0;
        return MathF.Sign(v) * (a - DeadZone) / (1 - DeadZone);
    }

    /// <summary>Fingers on the screen: the mouse counts as one while its left button is held or was just let go.</summary>
    public int TouchCount => _mouse[0] || _prevMouse[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase;
        if (_mouse[0] && !_prevMouse[0]) phase = TouchPhase.Began;
        else if (!_mouse[0]) phase = TouchPhase.Ended;
        else phase = MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(_mousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
    }

    // ---- written by the host (or a test) before each frame; held state stays until changed ----

    /// <summary>Called by the frame loop once a frame is over: its state becomes the previous one.</summary>
    public void EndFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        _prevMousePosition = _mousePosition;
        _prevFocused = _focused;
        _typedCount = 0;
        MouseWheel = 0;
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetWindowFocused(bool focused) => _focused = focused;

    public void SetMouseButton(MouseButton b, bool down) => _mouse[(int)b] = down;

    public void SetMousePosition(Vector2 position) => _mousePosition = position;

    /// <summary>Moves the mouse without counting it as movement in this frame (a warp).</summary>
    public void WarpMouse(Vector2 position) { _mousePosition = position; _prevMousePosition = position; }

    public void SetMouseWheel(float delta) => MouseWheel = delta;

    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;

    public void SetGamepadButton(GamepadButton b, bool down) => _pad[(int)b] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    public void AddTypedChar(char c)
    {
        if (_typedCount < _typed.Length) _typed[_typedCount++] = c;
    }

    /// <summary>Lets go of everything (a lost focus, or a test's clean slate).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        Array.Clear(_axes);
    }
}
