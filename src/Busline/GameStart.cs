using System.Runtime.InteropServices;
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

/// <summary>
/// Everything the game does from its command line to a shown window that is ready for its first scene: the log file
/// and the last crash's note, the saved game opened and checked while the window is made, the settings file, the
/// engine services, the scenes, the first scene built ahead, the window host, the player's stored settings and
/// quality. The program runs it, and so does the start-up benchmark, which times what the game does.
/// </summary>
public sealed class GameStart : IDisposable
{
    private readonly CrashReports? _reports;

    private GameStart(CommandLine options, DiagnosticLog log, CrashReports? reports)
    {
        Options = options;
        Log = log;
        _reports = reports;
    }

    public CommandLine Options { get; }

    public DiagnosticLog Log { get; }

    /// <summary>The host with its window open; null when the game cannot start (<see cref="ExitCode"/> says why).</summary>
    public DesktopHost? Host { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>The scene the game opens on: the one the command line names, or the splash.</summary>
    public string FirstScene => Options.Scene ?? GameScenes.First;

    /// <summary>
    /// Starts the game up to its open window. <paramref name="reached"/> hears the name of each step as it ends (the
    /// benchmark times them); <paramref name="log"/> is the game's log (standard error when none is given).
    /// </summary>
    public static GameStart Open(CommandLine options, DiagnosticLog? log = null, Action<string>? reached = null)
    {
        log ??= new DiagnosticLog();
        var start = new GameStart(options, log, StartLogFile(log));
        try
        {
            start.ExitCode = start.OpenWindow(reached);
        }
        catch
        {
            start.Dispose();
            throw;
        }
        return start;
    }

    private int OpenWindow(Action<string>? reached)
    {
        // A level, world or bus file with a fault is reported in the log too.
        ContentCatalog.Log = Log;
        string? startNote = null;
        if (_reports?.TakeLastCrash() is string crash)
        {
            startNote = $"Busline stopped because of an error last time. The report is in {crash}.";
            Log.Warn(startNote);
        }
        if (!Directory.Exists(ContentCatalog.DefaultFolder))
        {
            // Only part of the release was unpacked, or the program was copied away from its folder.
            string missing = $"Busline's content folder ({ContentCatalog.DefaultFolder}) is missing, so there are no levels to play: unpack the release again, whole, and keep the Busline program beside its content folder.";
            Log.Error(missing);
            startNote = startNote == null ? missing : startNote + " " + missing;
        }

        string? noWindow = DesktopHost.WhyNoWindow();
        if (noWindow != null)
        {
            Log.Error($"Busline cannot open its window: {noWindow}.");
            Console.Error.WriteLine("Start Busline from a desktop session: its menu entry, or a terminal on the desktop (over ssh, connect with ssh -X).");
            return Program.ExitNoDisplay;
        }

        string dataFolder = DataFolder.Resolve(Options.DataDir);
        var desktop = new DesktopOptions
        {
            Width = Options.WindowGiven ? Options.Width : null,
            Height = Options.WindowGiven ? Options.Height : null,
            Fullscreen = Options.WindowGiven ? Options.Fullscreen : null,
            Frames = Options.Frames,
            ScreenshotPath = Options.ScreenshotPath,
            ScriptPath = Options.ScriptPath,
            DataFolder = dataFolder,
        };
        // The saved game is opened and checked while the window is made (hidden until it has the player's stored
        // size); then, still meanwhile, the settings file is read, the engine services are built from the store and
        // the first scene is built. Nothing reads or writes progress before the store is open.
        // The sounds are made from the start too: the first scene's menu music is among them.
        var sounds = new SoundLibrary();
        sounds.PrepareMenuSounds();
        var opening = Task.Run(() =>
        {
            var store = PreferenceStore.Open(dataFolder, Log);
            reached?.Invoke("store open");
            return store;
        });
        var starting = opening.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return null;
            var made = Start(t.Result, sounds, startNote, desktop, Options.Scene == null);
            reached?.Invoke("services made");
            return made;
        }, TaskScheduler.Default);
        var renderer = new WorldRenderer();
        try
        {
            DesktopHost.OpenWindowEarly(desktop);
            reached?.Invoke("window made");
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Busline cannot open its window: {e.Message}.");
            return Program.ExitNoDisplay;
        }
        try
        {
            opening.GetAwaiter().GetResult();
        }
        catch (StoreInUseException e)
        {
            // Another copy of the game is running on the same saved game: leave it alone.
            DesktopHost.CloseEarlyWindow();
            return Refuse(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DesktopHost.CloseEarlyWindow();
            return Refuse($"Busline cannot open its saved game in {dataFolder}: {e.Message}");
        }
        Host = starting.GetAwaiter().GetResult()!;
        var context = Host.Context;
        Host.FirstFrameShown += ContentCatalog.LoadInBackground;
        try
        {
            Host.WorldRenderer = renderer;
            Host.Open();
            reached?.Invoke("window open");
            // At the first start the quality that suits the device's memory is applied (the window knows the graphics
            // memory). It is stored once the first frame is up: a new saved game's first write syncs the disk, which
            // the first frame need not wait for.
            if (StoredSettings.ChooseQuality(context) is int chosen)
                Host.FirstFrameShown += () => StoredSettings.Write(context.Store, PrefKeys.Quality, chosen);
            if (Options.Quality is int q) context.Quality.Level = q;
            if (Options.Scene != null && !context.Director.IsRegistered(Options.Scene))
            {
                Console.Error.WriteLine($"Busline: there is no scene named \"{Options.Scene}\".");
                return Program.ExitBadArguments;
            }
        }
        catch (Exception e) when (Failure(e) is int code)
        {
            return code;
        }
        return 0;
    }

    /// <summary>Runs the game from its first scene until the window closes or the game quits; the program's exit code.</summary>
    public int Run()
    {
        if (Host == null || ExitCode != 0) return ExitCode;
        try
        {
            return Host.Run(FirstScene);
        }
        catch (Exception e) when (Failure(e) is int code)
        {
            return code;
        }
    }

    /// <summary>The exit code of a fault the player is told about on standard error, or null for any other.</summary>
    private int? Failure(Exception e)
    {
        switch (e)
        {
            case DisplayUnavailableException:
                Console.Error.WriteLine($"Busline cannot open its window: {e.Message}.");
                return Program.ExitNoDisplay;
            case FormatException or IOException when Options.ScriptPath != null:
                Console.Error.WriteLine($"Busline: the input script cannot be read: {e.Message}");
                return Program.ExitBadArguments;
            default:
                return null;
        }
    }

    /// <summary>
    /// What the game needs before its window can show anything, none of it drawing: the settings file, the engine
    /// services over the open store with the player's stored settings, the window host, and the opening scene built
    /// ahead (on the start-up thread that runs this, while the window is made) unless another scene was asked for.
    /// </summary>
    private DesktopHost Start(IPreferenceStore store, SoundLibrary sounds, string? startNote, DesktopOptions desktop, bool buildFirstScene)
    {
        string? settingsProblem = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        if (settingsProblem != null) Log.Warn(settingsProblem);
        var context = new GameContext(store, Log, sounds: sounds);
        RegisterScenes(context);
        PlayerBanner.Install(context, startNote);
        // The player's stored settings; a window mode or size on the command line wins over them.
        StoredSettings.Apply(context);
        var host = new DesktopHost(context, desktop);
        if (buildFirstScene) context.Director.PrepareScene(GameScenes.First);
        return host;
    }

    /// <summary>Registers every scene the game can load: the game's own, the test course and the engine view.</summary>
    private static void RegisterScenes(GameContext context)
    {
        GameScenes.Register(context.Director);
        TestCourse.Register(context.Director);
        BusShowcase.Register(context.Director);
        EngineViewScene.Register(context);
    }

    /// <summary>The log file and crash reports in the state folder; null (said in the log) when it cannot be used.</summary>
    private static CrashReports? StartLogFile(DiagnosticLog log)
    {
        string folder = StateFolder.Resolve();
        // The version heads the log and every crash report, so that a report says which release it came from.
        string version = $"{GameVersion.Line} ({RuntimeInformation.OSDescription}, .NET {Environment.Version})";
        try
        {
            var reports = CrashReports.Open(folder, log);
            reports.Version = GameVersion.Line;
            log.Info(version);
            return reports;
        }
        catch (IOException e)
        {
            log.Info(version);
            log.Warn($"The log file cannot be written in {folder}: {WholeFile.Describe(e, Path.Combine(folder, CrashReports.LogName))}; the log goes to standard error only.");
            return null;
        }
    }

    /// <summary>The game cannot start: says why on standard error, in the log and in a small window of its own.</summary>
    private int Refuse(string message)
    {
        Log.Error(message);
        ErrorWindow.Show(message, Options.Frames, Options.ScreenshotPath);
        return Program.ExitStoreProblem;
    }

    public void Dispose()
    {
        Host?.Dispose();
        Host = null;
        _reports?.Dispose();
    }
}
