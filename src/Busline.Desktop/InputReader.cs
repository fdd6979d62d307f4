using Busline.Engine.Input;
using Raylib_cs;
using EngineKey = Busline.Engine.Input.Key;
using EngineMouse = Busline.Engine.Input.MouseButton;
using EnginePad = Busline.Engine.Input.GamepadButton;
using EngineAxis = Busline.Engine.Input.GamepadAxis;

namespace Busline.Desktop;

/// <summary>
/// Writes what Raylib saw this frame into the engine's input state: keys (a tap shorter than a frame still counts
/// for one frame), typed characters, the mouse and the first gamepad.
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

    public void Read(InputState input)
    {
        // Keys pressed since the last frame, including taps already let go.
        Array.Clear(_tapped);
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            var key = FromRay((KeyboardKey)k);
            if (key != EngineKey.None) _tapped[(int)key] = true;
        }
        for (int i = 1; i < _keyMap.Length; i++)
        {
            if (_keyMap[i] == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(_keyMap[i]) || (_altMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(_altMap[i]));
            input.SetKey((EngineKey)i, down || _tapped[i]);
        }

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch < 0x10000) input.AddTypedChar((char)ch);
            else if (ch <= 0x10FFFF)
            {
                int v = ch - 0x10000;
                input.AddTypedChar((char)(0xD800 + (v >> 10)));
                input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        input.SetMousePosition(Raylib.GetMousePosition());
        input.SetMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.SetMouseWheel(Raylib.GetMouseWheelMove());

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        if (!pad) return;
        for (int i = 0; i < PadMap.Length; i++) input.SetGamepadButton((EnginePad)i, Raylib.IsGamepadButtonDown(0, PadMap[i]));
        input.SetGamepadAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(EngineAxis.LeftY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(EngineAxis.RightY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Raylib reports triggers from -1 (let go) to 1 (pulled); the engine wants 0 to 1.
        input.SetGamepadAxis(EngineAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2);
        input.SetGamepadAxis(EngineAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2);
    }

    /// <summary>Whether the window's own keys were pressed this frame (read straight from Raylib).</summary>
    public static bool FullscreenToggled() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));

    public static bool ScreenshotPressed() => Raylib.IsKeyPressed(KeyboardKey.F12);
}
