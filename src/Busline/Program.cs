using Busline.Desktop;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline;

/// <summary>The game's entry point: reads the command line, builds the engine services and runs the window.</summary>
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
            Console.Error.WriteLine($"Busline: {e.Message}.");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string? noWindow = DesktopHost.WhyNoWindow();
        if (noWindow != null)
        {
            Console.Error.WriteLine($"Busline cannot open its window: {noWindow}.");
            Console.Error.WriteLine("Start it from a desktop session, or with scripts/play.sh, which runs it on a virtual screen (Xvfb) when there is no display.");
            return ExitNoDisplay;
        }

        var log = new DiagnosticLog();
        string dataFolder = ResolveDataFolder(options.DataDir);
        IPreferenceStore store;
        try
        {
            store = OpenStore(dataFolder, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Busline cannot open its saved game in {dataFolder}: {e.Message}");
            return ExitStoreProblem;
        }

        var context = new GameContext(store, log);
        if (options.Quality is int q) context.Quality.Level = q;
        RegisterScenes(context);

        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScriptPath = options.ScriptPath,
            DataFolder = dataFolder,
        };
        using var host = new DesktopHost(context, desktop);
        try
        {
            host.Open();
            host.WorldRenderer = CreateWorldRenderer(context);
            return host.Run(FirstScene);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Busline cannot open its window: {e.Message}.");
            return ExitNoDisplay;
        }
        catch (Exception e) when (options.ScriptPath != null && e is FormatException or IOException)
        {
            Console.Error.WriteLine($"Busline: the input script cannot be read: {e.Message}");
            return ExitBadArguments;
        }
    }

    /// <summary>The scene the program opens on.</summary>
    public const string FirstScene = EngineViewScene.Name;

    /// <summary>Registers every scene the game can load.</summary>
    private static void RegisterScenes(GameContext context) => EngineViewScene.Register(context);

    /// <summary>The 3D world's renderer (none yet: frames show the camera's background colour).</summary>
    private static IWorldRenderer? CreateWorldRenderer(GameContext context) => null;

    /// <summary>
    /// The preference store. An in-memory store until the SQLite store lands; then this line becomes
    /// <c>PreferenceStore.Open(dataFolder, log)</c> (and Main reports a <c>StoreInUseException</c>).
    /// </summary>
    private static IPreferenceStore OpenStore(string dataFolder, DiagnosticLog log) => new MemoryPreferenceStore();

    /// <summary>
    /// The player's data folder: the command line's, else BUSLINE_DATA_DIR, else the XDG data home (Linux) or the
    /// per-user application-data folder. To become <c>DataFolder.Resolve(cliDir)</c> when the store lands.
    /// </summary>
    private static string ResolveDataFolder(string? cliDir)
    {
        string? dir = cliDir ?? Environment.GetEnvironmentVariable("BUSLINE_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = OperatingSystem.IsWindows() || string.IsNullOrEmpty(xdg)
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create)
                : xdg;
            dir = Path.Combine(root, "Busline");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
