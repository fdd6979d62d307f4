using System.Diagnostics;
using System.Globalization;
using Busline.Desktop;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Start-up and scene changes. The benchmark starts itself as a child process a few times as a bare Raylib window
/// and as the game (its own start-up: store, settings, window, fonts, sound, the first scene), and times each from process start to
/// its first frame on screen. The game child then walks through the menus and into each mode's gameplay through
/// the Loading wait, reporting the frame that changed into each scene and its longest frames (the first few apart).
/// Every figure is given as the median of the runs and each run's value.
/// Options: --runs N (per kind, default 3), --width W, --height H, --quality N (as the game's option; without it the
/// game's own choice for a first start), --no-walk (start-up only).
/// </summary>
public static class StartupBench
{
    private const string FirstFrameLine = "first frame";
    /// <summary>Marks where a frame's steps end and its drawing begins.</summary>
    private sealed class TimeProbe : IFrameHook
    {
        public long Begin, DrawAt;
        public void BeginFrame(Scene scene) => Begin = Stopwatch.GetTimestamp();
        public void Draw(Scene scene) => DrawAt = Stopwatch.GetTimestamp();
    }
    private static readonly TimeProbe Probe = new();

    public static int Run(string[] args)
    {
        if (Args.String(args, "--child", null) is string kind)
        {
            _launched = long.Parse(Args.String(args, "--launched", "0")!, CultureInfo.InvariantCulture);
            return kind == "bare" ? BareChild(args) : GameChild(args);
        }
        int runs = Args.Int(args, "--runs", 3);
        var bare = new List<double>();
        var game = new List<double>();
        // Each figure a child reports (stages of start-up, frames of scene changes), by name, one value per run.
        var figures = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Child("bare", args, figures, order, "bare "));
            game.Add(Child("game", args, figures, order, ""));
        }
        double b = Median(bare), g = Median(game);
        Console.WriteLine($"start-up bench: process start to first frame, median of {runs} runs each");
        Console.WriteLine($"  bare Raylib window: {b:F0} ms ({List(bare)})");
        Console.WriteLine($"  game: {g:F0} ms ({List(game)}); game / bare: {g / b:F2}");
        Console.WriteLine("  median (and each run) of each figure, in ms:");
        foreach (var name in order) Console.WriteLine($"    {name}: {Median(figures[name]):F0} ({List(figures[name])})");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static string List(List<double> values) => string.Join(", ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Runs one child; returns the milliseconds until it reported its first frame. Its figures (lines "NAME: MS")
    /// are added to <paramref name="figures"/> under their names with <paramref name="prefix"/>.
    /// </summary>
    private static double Child(string kind, string[] args, Dictionary<string, List<double>> figures, List<string> order, string prefix)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through the dotnet host when this benchmark itself runs that way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in new[] { "startup", "--child", kind, "--width", Args.String(args, "--width", "1280")!, "--height", Args.String(args, "--height", "720")! })
            info.ArgumentList.Add(a);
        if (Args.Has(args, "--no-walk")) info.ArgumentList.Add("--no-walk");
        if (Args.String(args, "--quality", null) is string quality) { info.ArgumentList.Add("--quality"); info.ArgumentList.Add(quality); }
        // The game's log file and crash notes go to a folder of this run's, not the player's.
        string state = Path.Combine(Path.GetTempPath(), $"busline-startup-state-{Environment.ProcessId}-{kind}");
        info.Environment["BUSLINE_STATE_DIR"] = state;
        info.ArgumentList.Add("--launched");
        var watch = Stopwatch.StartNew();
        info.ArgumentList.Add(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (double.IsNaN(first) && line.StartsWith(FirstFrameLine, StringComparison.Ordinal)) first = watch.Elapsed.TotalMilliseconds;
            int colon = line.LastIndexOf(": ", StringComparison.Ordinal);
            if (colon < 0 || !double.TryParse(line.AsSpan(colon + 2), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) continue;
            string name = prefix + line[..colon];
            if (!figures.TryGetValue(name, out var list)) { figures[name] = list = new List<double>(); order.Add(name); }
            list.Add(value);
        }
        p.WaitForExit();
        try { Directory.Delete(state, true); } catch (IOException) { }
        return first;
    }

    /// <summary>When the parent started this child (its monotonic clock, which every process on the machine shares).</summary>
    private static long _launched;

    private static void Stage(string name) => Figure($"stage {name}", Stats.Ms(_launched, Stopwatch.GetTimestamp()));

    private static int BareChild(string[] args)
    {
        Stage("main entered");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Args.Int(args, "--width", 1280), Args.Int(args, "--height", 720), "bare");
        Stage("window open");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Stage("first frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static int GameChild(string[] args)
    {
        // The game's own start-up, on a saved game and a state folder of the run's own (the parent points the
        // state folder there too), timed step by step, then its first scene and first frame.
        Stage("main entered");
        string data = Path.Combine(Path.GetTempPath(), $"busline-startup-{Environment.ProcessId}");
        var line = new List<string> { "--data-dir", data, "--size", $"{Args.Int(args, "--width", 1280)}x{Args.Int(args, "--height", 720)}" };
        if (Args.String(args, "--quality", null) is string quality) line.AddRange(new[] { "--quality", quality });
        var options = CommandLine.Parse(line, QualitySettings.Levels.Count);
        try
        {
            using var start = GameStart.Open(options, new DiagnosticLog(TextWriter.Null), Stage);
            if (start.Host is not { } host || start.ExitCode != 0) return start.ExitCode;
            host.LoadFirstScene(start.FirstScene);
            Stage("first scene built");
            host.RunOneFrame();
            Console.WriteLine(FirstFrameLine);
            Stage("first frame");
            Console.Out.Flush();
            if (Args.Has(args, "--no-walk")) return 0;
            Raylib.SetTargetFPS(0);
            host.Context.FrameHooks.Insert(0, Probe);
            Walk(host, host.Context);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// Menus, then for each mode the level selection, the Loading wait and a few seconds of its gameplay; prints the
    /// frame of each change and the longest frames of each scene as figures.
    /// </summary>
    private static void Walk(DesktopHost host, GameContext context)
    {
        Stay(host, context, SceneNames.Splash, 1.0, "splash", "menu");
        Stay(host, context, SceneNames.MainMenu, 1.5, "menu", null);
        var store = context.Store;
        store.SetInt(PrefKeys.Bus, 1);
        foreach (var (mode, key, level, target, label) in new[]
                 {
                     (PrefKeys.ModeCareer, PrefKeys.Career, 3, LoadingScr.GamePlay, "career"),
                     (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1, LoadingScr.GamePlay, "hill"),
                     (PrefKeys.ModeStunt, PrefKeys.Stunt, 1, LoadingScr.GamePlay2, "stunt"),
                 })
        {
            Stay(host, context, SceneNames.LevelSelection, 1.0, $"{label}: selection", null);
            store.SetInt(PrefKeys.Mode, mode);
            store.SetInt(key, level);
            LoadingScr.loadinteger = target;
            Stay(host, context, SceneNames.Loading, 10.0, $"{label}: Loading", $"{label}: gameplay");
        }
    }

    /// <summary>How many of a scene's first frames count as its start (those a player sees as the change).</summary>
    private const int FirstFrames = 5;

    /// <summary>
    /// Asks for a scene, then runs frames for a while; from the Loading wait (or the splash) on into the scene it
    /// leads to, until that has run a few seconds. Prints the frame that changed into each scene, the longest of
    /// its first frames (with the garbage collector's pause in it) and its longest frame overall.
    /// </summary>
    private static void Stay(DesktopHost host, GameContext context, string scene, double seconds, string label, string? nextLabel)
    {
        var director = context.Director;
        // The splash is already up when the walk begins; every other scene is asked for.
        string? name = director.ActiveSceneName == scene && director.LoadCount == 1 ? label : null;
        if (director.ActiveSceneName != scene) director.LoadScene(scene);
        var watch = Stopwatch.StartNew();
        double longest = 0, longestPause = 0, firstLongest = 0, firstPause = 0, firstSteps = 0, firstDrawing = 0, sceneSeconds = 0;
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            int loads = director.LoadCount;
            var pause = GC.GetTotalPauseDuration();
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            double ms = Stats.Ms(t0, Stopwatch.GetTimestamp());
            double paused = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            if (director.LoadCount != loads)
            {
                if (name != null) Report(name, longest, longestPause, firstLongest, firstPause, firstSteps, firstDrawing);
                // The first change is into the scene asked for, a later one into the scene it leads to.
                name = name == null ? label : nextLabel ?? director.ActiveSceneName;
                Figure($"{name}: frame that changed into it", ms);
                longest = longestPause = firstLongest = firstPause = firstSteps = firstDrawing = sceneSeconds = 0;
                frames = 0;
                continue;
            }
            if (name == null) continue;
            if (frames++ < FirstFrames && ms > firstLongest)
            {
                firstLongest = ms;
                firstPause = paused;
                firstSteps = Stats.Ms(Probe.Begin, Probe.DrawAt);
                firstDrawing = Stats.Ms(Probe.DrawAt, t0 + (long)(ms * Stopwatch.Frequency / 1000));
            }
            sceneSeconds += ms / 1000.0;
            if (ms > longest)
            {
                longest = ms;
                longestPause = paused;
            }
            if (nextLabel != null && director.ActiveSceneName != scene && sceneSeconds > 3) break;
        }
        if (name != null) Report(name, longest, longestPause, firstLongest, firstPause, firstSteps, firstDrawing);
    }

    private static void Report(string name, double longest, double longestPause, double firstLongest, double pause, double steps, double drawing)
    {
        Figure($"{name}: longest of the first {FirstFrames} frames", firstLongest);
        Figure($"{name}: that frame's steps", steps);
        Figure($"{name}: that frame's drawing", drawing);
        Figure($"{name}: that frame's collector pause", pause);
        Figure($"{name}: longest frame", longest);
        Figure($"{name}: the longest frame's collector pause", longestPause);
    }

    private static void Figure(string name, double ms) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {ms:F1}"));
}
