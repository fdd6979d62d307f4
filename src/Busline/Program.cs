using Busline.Desktop;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.menus;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Game.world.data;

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
        if (options.WriteIconPath != null)
        {
            if (WindowIcon.Save(options.WriteIconPath)) return 0;
            Console.Error.WriteLine($"Busline: the icon could not be written to {options.WriteIconPath}.");
            return ExitBadArguments;
        }

        var log = new DiagnosticLog();
        using var reports = StartLogFile(log);
        string? startNote = null;
        if (reports?.TakeLastCrash() is string crash)
        {
            startNote = $"Busline stopped because of an error last time. The report is in {crash}.";
            log.Warn(startNote);
        }

        string? noWindow = DesktopHost.WhyNoWindow();
        if (noWindow != null)
        {
            log.Error($"Busline cannot open its window: {noWindow}.");
            Console.Error.WriteLine("Start it from a desktop session, or with scripts/play.sh, which runs it on a virtual screen (Xvfb) when there is no display.");
            return ExitNoDisplay;
        }

        string dataFolder = DataFolder.Resolve(options.DataDir);
        var desktop = new DesktopOptions
        {
            Width = options.WindowGiven ? options.Width : null,
            Height = options.WindowGiven ? options.Height : null,
            Fullscreen = options.WindowGiven ? options.Fullscreen : null,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScriptPath = options.ScriptPath,
            DataFolder = dataFolder,
        };
        // The saved game is opened and checked while the window is made (hidden until it has the player's stored
        // size); then, still meanwhile, the settings file is read, the engine services are built from the store and
        // the first scene is built. Nothing reads or writes progress before the store is open.
        // The sounds are made from the start too: the first scene's menu music is among them.
        var sounds = new SoundLibrary();
        sounds.PrepareMenuSounds();
        var opening = Task.Run(() => PreferenceStore.Open(dataFolder, log));
        var starting = opening.ContinueWith(t => t.IsCompletedSuccessfully ? Start(t.Result, sounds, log, startNote, desktop, options.Scene == null) : null,
            TaskScheduler.Default);
        var renderer = CreateWorldRenderer();
        try
        {
            DesktopHost.OpenWindowEarly(desktop);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Busline cannot open its window: {e.Message}.");
            return ExitNoDisplay;
        }
        try
        {
            opening.GetAwaiter().GetResult();
        }
        catch (StoreInUseException e)
        {
            // Another copy of the game is running on the same saved game: leave it alone.
            DesktopHost.CloseEarlyWindow();
            return Refuse(log, e.Message, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DesktopHost.CloseEarlyWindow();
            return Refuse(log, $"Busline cannot open its saved game in {dataFolder}: {e.Message}", options);
        }
        using var host = starting.GetAwaiter().GetResult()!;
        var context = host.Context;
        host.FirstFrameShown += ContentCatalog.LoadInBackground;
        try
        {
            host.WorldRenderer = renderer;
            host.Open();
            // At the first start the quality that suits the device's memory is applied (the window knows the graphics memory).
            StoredSettings.ApplyQuality(context);
            if (options.Quality is int q) context.Quality.Level = q;
            if (options.Scene != null && !context.Director.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine($"Busline: there is no scene named \"{options.Scene}\".");
                return ExitBadArguments;
            }
            return host.Run(options.Scene ?? FirstScene);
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

    /// <summary>
    /// What the game needs before its window can show anything, none of it drawing: the settings file, the engine
    /// services over the open store with the player's stored settings, the window host, and the opening scene built
    /// ahead (on the start-up thread that runs this, while the window is made) unless another scene was asked for.
    /// </summary>
    private static DesktopHost Start(IPreferenceStore store, SoundLibrary sounds, DiagnosticLog log, string? startNote, DesktopOptions desktop, bool buildFirstScene)
    {
        string? settingsProblem = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        if (settingsProblem != null) log.Warn(settingsProblem);
        var context = new GameContext(store, log, sounds: sounds);
        RegisterScenes(context);
        PlayerBanner.Install(context, startNote);
        // The player's stored settings; a window mode or size on the command line wins over them.
        StoredSettings.Apply(context);
        var host = new DesktopHost(context, desktop);
        if (buildFirstScene) context.Director.PrepareScene(FirstScene);
        return host;
    }

    /// <summary>The log file and crash reports in the state folder; null (said in the log) when it cannot be used.</summary>
    private static CrashReports? StartLogFile(DiagnosticLog log)
    {
        string folder = StateFolder.Resolve();
        try
        {
            return CrashReports.Open(folder, log);
        }
        catch (IOException e)
        {
            log.Warn($"The log file cannot be written in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The game cannot start: says why on standard error, in the log and in a small window of its own.</summary>
    private static int Refuse(DiagnosticLog log, string message, CommandLine options)
    {
        log.Error(message);
        ErrorWindow.Show(message, options.Frames, options.ScreenshotPath);
        return ExitStoreProblem;
    }

    /// <summary>The scene the program opens on.</summary>
    public const string FirstScene = GameScenes.First;

    /// <summary>Registers every scene the game can load: the game's own, the test course and the engine view.</summary>
    private static void RegisterScenes(GameContext context)
    {
        GameScenes.Register(context.Director);
        TestCourse.Register(context.Director);
        BusShowcase.Register(context.Director);
        EngineViewScene.Register(context);
    }

    private static IWorldRenderer? CreateWorldRenderer() => new WorldRenderer();
}
