/*
 * Turns the argument list into an immutable record of options that start-up code reads afterwards.
 * Parse walks the list once from the defaults, replacing the record with a changed copy for each
 * option, so a repeated option takes its last value. Two local functions serve the cases: one
 * fetches an option's value and may move the loop forward, the other rejects a value where none
 * belongs. Mistakes surface as ArgumentException, whose message the program's entry point prints
 * above the usage text.
 */
using System.Globalization;

namespace Busline;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: Busline [options]
          --data-dir DIR     keep the saved game in DIR (default: the player's data folder)
          --windowed         open in a window (the default)
          --fullscreen       open fullscreen
          --size WxH         window size in pixels, e.g. 1600x900 (default 1280x720; at most the screen's size)
          --quality N        graphics quality level, 0 (fastest) to 5 (finest)
          --frames N         quit after N frames (for tests and tools)
          --screenshot PATH  save the last frame as a PNG file at PATH (for tests and tools)
          --version          show the game's version
          --help             show this help
        """;

    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The window's mode or size was given, so it wins over the stored settings.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>
    /// Width, Height and Fullscreen reach the desktop options only when WindowGiven is true;
    /// otherwise GameStart passes null for all three and these defaults go unused.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int? Quality { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Timed input played over the real input (a tool for tests; not listed in the help).</summary>
    public string? ScriptPath { get; init; }
    /// <summary>Opens this scene instead of the splash screen (a tool for tests; not listed in the help).</summary>
    public string? Scene { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Writes the game's icon as a PNG here and quits (for packaging; not listed in the help).</summary>
    public string? WriteIconPath { get; init; }
    /// <summary>The size in pixels of the icon <see cref="WriteIconPath"/> writes (for packaging; not listed in the help).</summary>
    public int IconSize { get; init; } = 256;

    /// <summary>Reads the arguments; throws an ArgumentException with a message for the player on a mistake.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, int qualityLevels)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so a value may contain more: --data-dir=/a=b
            // gives the option --data-dir and the value /a=b.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Prefers the inline value, even an empty one, and otherwise consumes the next
            // argument. It advances the loop's own i, so that argument is not read again as an
            // option; call it once per option. A next argument starting with two dashes counts as
            // a missing value, though the inline form can still pass such text.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new ArgumentException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--data-dir": result = result with { DataDir = Value() }; break;
                case "--windowed": NoValue(); result = result with { Fullscreen = false, WindowGiven = true }; break;
                case "--fullscreen": NoValue(); result = result with { Fullscreen = true, WindowGiven = true }; break;
                case "--size":
                {
                    // A size also counts as a given window, so --size alone opens windowed
                    // whatever mode is stored, while --fullscreen with --size stays fullscreen.
                    var (w, h) = ParseSize(Value());
                    result = result with { Width = w, Height = h, WindowGiven = true };
                    break;
                }
                case "--quality":
                {
                    string v = Value();
                    // NumberStyles.None admits digits alone, so a sign, a space or an overflowing
                    // number fails to parse and only the upper bound needs a check. With six
                    // levels, 5 passes and 6 is refused.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q >= qualityLevels)
                        throw new ArgumentException($"--quality takes a level from 0 to {qualityLevels - 1}, not \"{v}\"");
                    result = result with { Quality = q };
                    break;
                }
                case "--frames":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new ArgumentException($"--frames takes a number of frames of at least 1, not \"{v}\"");
                    result = result with { Frames = n };
                    break;
                }
                // Made absolute against the current directory now, so a later change of directory
                // cannot move the file.
                case "--screenshot": result = result with { ScreenshotPath = Path.GetFullPath(Value()) }; break;
                case "--script": result = result with { ScriptPath = Path.GetFullPath(Value()) }; break;
                case "--scene": result = result with { Scene = Value() }; break;
                case "--write-icon": result = result with { WriteIconPath = Path.GetFullPath(Value()) }; break;
                case "--icon-size":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 16 or > 1024)
                        throw new ArgumentException($"--icon-size takes a size in pixels from 16 to 1024, not \"{v}\"");
                    result = result with { IconSize = n };
                    break;
                }
                case "--version": NoValue(); result = result with { Version = true }; break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a faulty option later in the list still
                    // throws instead of showing the help.
                    result = result with { Help = true };
                    break;
                default:
                    // Quotes the argument as typed, because arg may have been cut at the equals
                    // sign.
                    throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }
        return result;
    }

    /// <summary>"1600x900" as a width and a height, each from 320 to 16384.</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        // Lower-casing lets 1600X900 through. There must be exactly two parts, so 1600x900x2 is
        // refused, as is 1600x, whose empty height does not parse. Width starts at 320 and height
        // at 240.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--size takes WIDTHxHEIGHT, at least 320x240, for example 1600x900, not \"{text}\"");
    }
}
