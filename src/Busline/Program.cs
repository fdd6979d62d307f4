/*
 * Parses the arguments, answers the options that need no game window, and otherwise hands over to
 * GameStart and returns its exit code. When several are given, help wins over version, and version
 * over writing the icon.
 */
using Busline.Desktop;

namespace Busline;

/// <summary>The game's entry point: reads the command line, then starts the game (<see cref="GameStart"/>) and runs its window.</summary>
public static class Program
{
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitStoreProblem = 4;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args, Engine.Platform.QualitySettings.Levels.Count);
        }
        catch (ArgumentException e)
        {
            // The full stop is added here, so the messages Parse writes end without one.
            Console.Error.WriteLine($"Busline: {e.Message}.");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        if (options.WriteIconPath != null)
        {
            if (WindowIcon.Save(options.WriteIconPath, options.IconSize)) return 0;
            Console.Error.WriteLine($"Busline: the icon could not be written to {options.WriteIconPath}.");
            return ExitBadArguments;
        }

        // Open can return without a usable window; Run then hands back the stored exit code, and
        // the start is disposed either way.
        using var start = GameStart.Open(options);
        return start.Run();
    }
}
