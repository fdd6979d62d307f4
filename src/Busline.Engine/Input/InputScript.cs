using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Engine.Input;

/// <summary>
/// Timed input for tests and tools: lines of "FRAME COMMAND ARGS", applied over the real input before the frame
/// of that number (counted from 0) runs. Commands: move X Y (window pixels), point NAME (the mouse to the centre
/// of a named UI object), down/up [left|right|middle], click [NAME] (press, release two frames later), key NAME
/// (press, release two frames later), keydown NAME, keyup NAME, type TEXT (the rest of the line), pad on|off,
/// padbutton NAME down|up, padaxis NAME VALUE. Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly List<Event> _events;
    private int _next;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private bool _ownsMouse;
    private Vector2 _mousePosition;

    private enum Kind { Move, Point, Down, Up, KeyDown, KeyUp, Type, Pad, PadButton, PadAxis }

    private sealed record Event(int Frame, Kind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left,
        Vector2 Position = default, string Text = "", GamepadButton PadButton = GamepadButton.A,
        GamepadAxis Axis = GamepadAxis.LeftX, float Value = 0, bool Flag = false);

    private InputScript(List<Event> events)
    {
        events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        _events = events;
    }

    /// <summary>The frame of the last event (a run should last past it).</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    public int EventCount => _events.Count;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; a line that cannot be read throws a FormatException naming the line.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            try
            {
                ParseLine(trimmed, events);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
            {
                throw new FormatException($"{sourceName}, line {i + 1}: {e.Message} (\"{trimmed}\")", e);
            }
        }
        return new InputScript(events);
    }

    private static void ParseLine(string line, List<Event> events)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException("expected a frame number and a command");
        int frame = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        string command = parts[1].ToLowerInvariant();
        switch (command)
        {
            case "move":
                events.Add(new Event(frame, Kind.Move, Position: new Vector2(Number(parts[2]), Number(parts[3]))));
                break;
            case "point":
                events.Add(new Event(frame, Kind.Point, Text: parts[2]));
                break;
            case "down":
            case "up":
                events.Add(new Event(frame, command == "down" ? Kind.Down : Kind.Up, Button: parts.Length > 2 ? Mouse(parts[2]) : MouseButton.Left));
                break;
            case "click":
                if (parts.Length > 2) events.Add(new Event(frame, Kind.Point, Text: parts[2]));
                events.Add(new Event(frame, Kind.Down, Button: MouseButton.Left));
                events.Add(new Event(frame + 2, Kind.Up, Button: MouseButton.Left));
                break;
            case "key":
                events.Add(new Event(frame, Kind.KeyDown, KeyOf(parts[2])));
                events.Add(new Event(frame + 2, Kind.KeyUp, KeyOf(parts[2])));
                break;
            case "keydown":
            case "keyup":
                events.Add(new Event(frame, command == "keydown" ? Kind.KeyDown : Kind.KeyUp, KeyOf(parts[2])));
                break;
            case "type":
            {
                int at = line.IndexOf(parts[1], line.IndexOf(' ') + 1, StringComparison.Ordinal) + parts[1].Length;
                string text = at < line.Length ? line[(at + 1)..] : string.Empty;
                events.Add(new Event(frame, Kind.Type, Text: text));
                break;
            }
            case "pad":
                events.Add(new Event(frame, Kind.Pad, Flag: parts[2].Equals("on", StringComparison.OrdinalIgnoreCase)));
                break;
            case "padbutton":
                events.Add(new Event(frame, Kind.PadButton, PadButton: Enum.Parse<GamepadButton>(parts[2], true),
                    Flag: parts[3].Equals("down", StringComparison.OrdinalIgnoreCase)));
                break;
            case "padaxis":
                events.Add(new Event(frame, Kind.PadAxis, Axis: Enum.Parse<GamepadAxis>(parts[2], true), Value: Number(parts[3])));
                break;
            default:
                throw new FormatException($"unknown command \"{parts[1]}\"");
        }
    }

    private static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static MouseButton Mouse(string s) => Enum.Parse<MouseButton>(s, true);

    private static Key KeyOf(string s)
    {
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) s = "D" + s;
        if (!Enum.TryParse<Key>(s, true, out var key) || key is Key.None or Key.Count)
            throw new FormatException($"unknown key \"{s}\"");
        return key;
    }

    /// <summary>Applies the events due by this frame and holds what the script holds, over the real input.</summary>
    public void Apply(int frame, GameContext context)
    {
        var input = context.Input;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case Kind.Move: _ownsMouse = true; _mousePosition = e.Position; break;
                case Kind.Point:
                {
                    var obj = context.ActiveScene.Find(e.Text);
                    var element = obj?.GetComponent<UIElement>();
                    if (element == null) { context.Log.Warn($"input script: no UI object named \"{e.Text}\""); break; }
                    context.UI.Layout(context.ActiveScene);
                    _ownsMouse = true;
                    _mousePosition = context.UI.ToWindow(element.Rect.Center);
                    break;
                }
                case Kind.Down: _ownsMouse = true; _mouse[(int)e.Button] = true; break;
                case Kind.Up: _ownsMouse = true; _mouse[(int)e.Button] = false; break;
                case Kind.KeyDown: _keys[(int)e.Key] = true; break;
                case Kind.KeyUp: _keys[(int)e.Key] = false; input.SetKey(e.Key, false); break;
                case Kind.Type: foreach (char c in e.Text) input.AddTypedChar(c); break;
                case Kind.Pad: input.SetGamepadConnected(e.Flag); break;
                case Kind.PadButton: input.SetGamepadButton(e.PadButton, e.Flag); break;
                case Kind.PadAxis: input.SetGamepadAxis(e.Axis, e.Value); break;
            }
        }
        for (int i = 0; i < _keys.Length; i++) if (_keys[i]) input.SetKey((Key)i, true);
        if (_ownsMouse)
        {
            input.SetMousePosition(_mousePosition);
            for (int i = 0; i < _mouse.Length; i++) input.SetMouseButton((MouseButton)i, _mouse[i]);
        }
    }
}
