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

    /// <summary>
    /// Reads a script file; a file that cannot be read (missing, a folder, not allowed) or a line that cannot be read
    /// throws a FormatException that says which.
    /// </summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>The highest frame number a line may name (a click or key still has room for its release).</summary>
    public const int MaxFrame = int.MaxValue - 2;

    /// <summary>Reads a script; a line that cannot be read throws a FormatException naming the line.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            try
            {
                ParseLine(trimmed, events);
            }
            catch (FormatException e)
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
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame > MaxFrame)
            throw new FormatException($"the frame number \"{parts[0]}\" is not a whole number from 0 to {MaxFrame}");
        string command = parts[1].ToLowerInvariant();
        switch (command)
        {
            case "move":
                events.Add(new Event(frame, Kind.Move, Position: new Vector2(Number(Arg(parts, 2, "an x position")), Number(Arg(parts, 3, "a y position")))));
                break;
            case "point":
                events.Add(new Event(frame, Kind.Point, Text: Arg(parts, 2, "the name of a UI object")));
                break;
            case "down":
            case "up":
                events.Add(new Event(frame, command == "down" ? Kind.Down : Kind.Up,
                    Button: parts.Length > 2 ? NameOf<MouseButton>(parts[2], "mouse button") : MouseButton.Left));
                break;
            case "click":
                if (parts.Length > 2) events.Add(new Event(frame, Kind.Point, Text: parts[2]));
                events.Add(new Event(frame, Kind.Down, Button: MouseButton.Left));
                events.Add(new Event(frame + 2, Kind.Up, Button: MouseButton.Left));
                break;
            case "key":
            {
                var key = KeyOf(Arg(parts, 2, "a key name"));
                events.Add(new Event(frame, Kind.KeyDown, key));
                events.Add(new Event(frame + 2, Kind.KeyUp, key));
                break;
            }
            case "keydown":
            case "keyup":
                events.Add(new Event(frame, command == "keydown" ? Kind.KeyDown : Kind.KeyUp, KeyOf(Arg(parts, 2, "a key name"))));
                break;
            case "type":
                events.Add(new Event(frame, Kind.Type, Text: AfterTwoWords(line)));
                break;
            case "pad":
            {
                string state = Arg(parts, 2, "on or off");
                bool on = state.Equals("on", StringComparison.OrdinalIgnoreCase);
                if (!on && !state.Equals("off", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"pad takes on or off, not \"{state}\"");
                events.Add(new Event(frame, Kind.Pad, Flag: on));
                break;
            }
            case "padbutton":
            {
                var button = NameOf<GamepadButton>(Arg(parts, 2, "a pad button name"), "pad button");
                string state = Arg(parts, 3, "down or up");
                bool down = state.Equals("down", StringComparison.OrdinalIgnoreCase);
                if (!down && !state.Equals("up", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"padbutton takes down or up, not \"{state}\"");
                events.Add(new Event(frame, Kind.PadButton, PadButton: button, Flag: down));
                break;
            }
            case "padaxis":
            {
                var axis = NameOf<GamepadAxis>(Arg(parts, 2, "a pad axis name"), "pad axis");
                float value = Number(Arg(parts, 3, "a value from -1 to 1"));
                if (value is < -1 or > 1) throw new FormatException($"a pad axis goes from -1 to 1, not {value.ToString(CultureInfo.InvariantCulture)}");
                events.Add(new Event(frame, Kind.PadAxis, Axis: axis, Value: value));
                break;
            }
            default:
                throw new FormatException($"unknown command \"{parts[1]}\"");
        }
    }

    private static string Arg(string[] parts, int index, string what) =>
        index < parts.Length ? parts[index] : throw new FormatException($"{parts[1]} needs {what}");

    /// <summary>The rest of the line after the frame number and the command (what "type" types).</summary>
    private static string AfterTwoWords(string line)
    {
        int at = 0;
        for (int word = 0; word < 2; word++)
        {
            while (at < line.Length && char.IsWhiteSpace(line[at])) at++;
            while (at < line.Length && !char.IsWhiteSpace(line[at])) at++;
        }
        return at < line.Length ? line[(at + 1)..] : string.Empty;
    }

    private static float Number(string s)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"\"{s}\" is not a number");
    }

    /// <summary>A member of the enumeration by its name (not by its number), any case.</summary>
    private static T NameOf<T>(string s, string what) where T : struct, Enum
    {
        if (s.Length > 0 && char.IsLetter(s[0]) && s.All(char.IsAsciiLetterOrDigit)
            && Enum.TryParse<T>(s, true, out var value) && Enum.IsDefined(value) && !s.Equals("Count", StringComparison.OrdinalIgnoreCase))
            return value;
        throw new FormatException($"unknown {what} \"{s}\"");
    }

    private static Key KeyOf(string s)
    {
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) s = "D" + s;
        var key = NameOf<Key>(s, "key");
        return key == Key.None ? throw new FormatException("unknown key \"None\"") : key;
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
