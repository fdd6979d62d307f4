using Busline.Engine.Input;
using Raylib_cs;
using EngineKey = Busline.Engine.Input.Key;
using EngineMouse = Busline.Engine.Input.MouseButton;
using EnginePad = Busline.Engine.Input.GamepadButton;
using EngineAxis = Busline.Engine.Input.GamepadAxis;

namespace Busline.Desktop;

/// <summary>
/// Writes what Raylib saw this frame into the engine's input state: keys, typed characters, the mouse, the first
/// gamepad and the window's focus. A key, mouse button or gamepad button pressed and let go between two frames still
/// counts as down for one frame.
/// </summary>
internal sealed class InputReader
{
    private readonly KeyboardKey[] _keyMap = new KeyboardKey[(int)EngineKey.Count];
    private readonly KeyboardKey[] _altMap = new KeyboardKey[(int)EngineKey.Count];
    private readonly bool[] _tapped = new bool[(int)EngineKey.Count];
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    {
        Raylib_cs.GamepadButton.RightFaceDown,   // A
        Raylib_cs.GamepadButton.RightFaceRight,  // B
        Raylib_cs.GamepadButton.RightFaceLeft,   // X
        Raylib_cs.GamepadButton.RightFaceUp,     // Y
        Raylib_cs.GamepadButton.LeftTrigger1,    // left shoulder
        Raylib_cs.GamepadButton.RightTrigger1,   // right shoulder
        Raylib_cs.GamepadButton.MiddleLeft,      // back
        Raylib_cs.GamepadButton.MiddleRight,     // start
        Raylib_cs.GamepadButton.LeftFaceUp,
        Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft,
        Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftThumb,
        Raylib_cs.GamepadButton.RightThumb,
    };

    public InputReader()
    {
        for (int i = 0; i < 26; i++) _keyMap[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            _keyMap[(int)EngineKey.D0 + i] = KeyboardKey.Zero + i;
            _altMap[(int)EngineKey.D0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++) _keyMap[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        Map(EngineKey.Up, KeyboardKey.Up);
        Map(EngineKey.Down, KeyboardKey.Down);
        Map(EngineKey.Left, KeyboardKey.Left);
        Map(EngineKey.Right, KeyboardKey.Right);
        Map(EngineKey.Space, KeyboardKey.Space);
        Map(EngineKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Map(EngineKey.Escape, KeyboardKey.Escape);
        Map(EngineKey.Tab, KeyboardKey.Tab);
        Map(EngineKey.Backspace, KeyboardKey.Backspace);
        Map(EngineKey.Delete, KeyboardKey.Delete);
        Map(EngineKey.Home, KeyboardKey.Home);
        Map(EngineKey.End, KeyboardKey.End);
        Map(EngineKey.LeftShift, KeyboardKey.LeftShift);
        Map(EngineKey.RightShift, KeyboardKey.RightShift);
        Map(EngineKey.LeftControl, KeyboardKey.LeftControl);
        Map(EngineKey.RightControl, KeyboardKey.RightControl);
        Map(EngineKey.LeftAlt, KeyboardKey.LeftAlt);
        Map(EngineKey.RightAlt, KeyboardKey.RightAlt);
    }

    private void Map(EngineKey key, KeyboardKey ray, KeyboardKey alternative = KeyboardKey.Null)
    {
        _keyMap[(int)key] = ray;
        _altMap[(int)key] = alternative;
    }

    private EngineKey FromRay(KeyboardKey ray)
    {
        for (int i = 1; i < _keyMap.Length; i++)
            if (_keyMap[i] == ray || (_altMap[i] != KeyboardKey.Null && _altMap[i] == ray)) return (EngineKey)i;
        return EngineKey.None;
    }

    private readonly bool[] _mouseSeen = new bool[3];
    private readonly bool[] _padSeen = new bool[PadMap.Length];
    private readonly List<int> _chars = new(64);
    private float _wheel;
    private X11ClickWatch? _clicks;
    private readonly bool[] _rayDown = new bool[3];
    private readonly int[] _rayPresses = new int[3];
    private readonly int[] _watchBase = new int[3];
    private readonly int[] _behind = new int[3];
    private readonly bool[] _unclaimed = new bool[3];

    private bool _closeClicked;

    /// <summary>
    /// True once after the window's close button was used (or the desktop asked the window to close). Raylib keeps
    /// that request only until its next poll, and the host polls many times between two frames, so every poll's
    /// request is kept here until the host takes it.
    /// </summary>
    public bool TakeCloseRequest()
    {
        bool clicked = _closeClicked;
        _closeClicked = false;
        return clicked;
    }

    /// <summary>Starts watching the mouse buttons beside the window's own queue, where the desktop allows it.</summary>
    public void WatchClicks() => _clicks ??= X11ClickWatch.TryOpen();

    public void StopWatchingClicks()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    /// <summary>
    /// Takes what Raylib has gathered since its last poll: key presses from its queue, typed characters, and mouse and
    /// gamepad buttons that are down now. Called after every poll, so a click whose press and release fall within
    /// one frame is still seen as long as the window polled in between. Called after the poll that ends a frame's
    /// drawing too, so that a close request is kept from every poll.
    /// </summary>
    public void Gather()
    {
        if (Raylib.WindowShouldClose()) _closeClicked = true;
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            var key = FromRay((KeyboardKey)k);
            if (key != EngineKey.None) _tapped[(int)key] = true;
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (_chars.Count < _chars.Capacity) _chars.Add(ch);
        for (int b = 0; b < _mouseSeen.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (down) _mouseSeen[b] = true;
            if (down && !_rayDown[b]) _rayPresses[b]++;
            _rayDown[b] = down;
        }
        _wheel += Raylib.GetMouseWheelMove();
        if (!Raylib.IsGamepadAvailable(0)) return;
        for (int i = 0; i < PadMap.Length; i++)
            if (Raylib.IsGamepadButtonDown(0, PadMap[i])) _padSeen[i] = true;
    }

    /// <summary>
    /// Compares the presses the watch saw (read before the window's last poll) with the ones Raylib's state showed: a
    /// press Raylib never showed (it was let go before the window polled) counts as a press now. A press while the
    /// pointer is elsewhere on the desktop is not ours; a press the watch has not reported yet is waited for a few
    /// frames. The window's focus does not matter: the click that brings the window to the front counts, as a
    /// held one does in Raylib's own state.
    /// </summary>
    private void CountPresses()
    {
        var clicks = _clicks!;
        bool ours = Raylib.IsCursorOnScreen();
        for (int b = 0; b < _mouseSeen.Length; b++)
        {
            int watched = clicks.Presses(b) - _watchBase[b];
            if (!ours)
            {
                // Given one more poll first, in case the pointer's arrival reaches the window just after the press.
                if (watched > _rayPresses[b] && !_unclaimed[b]) { _unclaimed[b] = true; continue; }
                _unclaimed[b] = false;
                _watchBase[b] += watched - _rayPresses[b];
                continue;
            }
            _unclaimed[b] = false;
            if (watched > _rayPresses[b])
            {
                _mouseSeen[b] = true;
                _rayPresses[b] = watched;
                _behind[b] = 0;
            }
            else if (watched < _rayPresses[b] && !_rayDown[b] && ++_behind[b] > 200)
            {
                _watchBase[b] -= _rayPresses[b] - watched;
                _behind[b] = 0;
            }
        }
    }

    /// <summary>
    /// Polls the window and gathers what came in. Each poll forgets Raylib's queue of pressed keys, so what the last
    /// poll brought is gathered first. The watch is read before the poll: the X server sends the pointer's entry
    /// into the window before the press, so the poll then brings Raylib every entry that came before the presses
    /// read, and a first click on a window the pointer has just moved into is not taken for one elsewhere.
    /// </summary>
    public void Poll()
    {
        Gather();
        _clicks?.Gather();
        Raylib.PollInputEvents();
        Gather();
        if (_clicks != null) CountPresses();
    }

    /// <summary>Writes this frame's input into the engine's input state and starts gathering for the next.</summary>
    public void Read(InputState input)
    {
        Poll();
        for (int i = 1; i < _keyMap.Length; i++)
        {
            if (_keyMap[i] == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(_keyMap[i]) || (_altMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(_altMap[i]));
            input.SetKey((EngineKey)i, down || _tapped[i]);
        }
        Array.Clear(_tapped);

        for (int i = 0; i < _chars.Count; i++)
        {
            int ch = _chars[i];
            if (ch < 0x10000) input.AddTypedChar((char)ch);
            else if (ch <= 0x10FFFF)
            {
                int v = ch - 0x10000;
                input.AddTypedChar((char)(0xD800 + (v >> 10)));
                input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        _chars.Clear();

        input.SetMousePosition(Raylib.GetMousePosition());
        // A button that went down and up again since the last frame counts as down for this one.
        for (int b = 0; b < _mouseSeen.Length; b++)
        {
            input.SetMouseButton((EngineMouse)b, Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b) || _mouseSeen[b]);
            _mouseSeen[b] = false;
        }
        input.SetMouseWheel(_wheel);
        _wheel = 0;
        input.SetWindowFocused(Raylib.IsWindowFocused());

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        if (!pad) return;
        for (int i = 0; i < PadMap.Length; i++)
        {
            input.SetGamepadButton((EnginePad)i, Raylib.IsGamepadButtonDown(0, PadMap[i]) || _padSeen[i]);
            _padSeen[i] = false;
        }
        input.SetGamepadAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(EngineAxis.LeftY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(EngineAxis.RightY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Raylib reports triggers from -1 (let go) to 1 (pulled); the engine wants 0 to 1.
        input.SetGamepadAxis(EngineAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2);
        input.SetGamepadAxis(EngineAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2);
    }

    /// <summary>F11, or Alt with Enter, in this frame's input: the window's own fullscreen switch.</summary>
    public static bool FullscreenToggled(InputState input) =>
        input.WasKeyPressed(EngineKey.F11)
        || ((input.IsKeyDown(EngineKey.LeftAlt) || input.IsKeyDown(EngineKey.RightAlt)) && input.WasKeyPressed(EngineKey.Enter));

    public static bool ScreenshotPressed(InputState input) => input.WasKeyPressed(EngineKey.F12);
}
