using System.Diagnostics;
using System.Globalization;
using Busline.Desktop;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Start-up and scene changes. The benchmark starts itself as a child process a few times as a bare Raylib window
/// and as the game (store, settings, window, fonts, sound, the first scene), and times each from process start to
/// its first frame on screen. The game child then walks through the menus and into each mode's gameplay through
/// the Loading wait, reporting the longest frame of each scene (and the frame that built it).
/// Options: --runs N (per kind, default 3), --width W, --height H.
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
        if (Args.String(args, "--child", null) is string kind) return kind == "bare" ? BareChild(args) : GameChild(args);
        int runs = Args.Int(args, "--runs", 3);
        var bare = new List<double>();
        var game = new List<double>();
        List<string> changes = new();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Child("bare", args, null));
            var lines = new List<string>();
            game.Add(Child("game", args, lines));
            if (i == runs - 1) changes = lines;
        }
        bare.Sort();
        game.Sort();
        double b = bare[bare.Count / 2], g = game[game.Count / 2];
        Console.WriteLine($"start-up bench: process start to first frame, median of {runs} runs each");
        Console.WriteLine($"  bare Raylib window: {b:F0} ms ({string.Join(", ", bare.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  game: {g:F0} ms ({string.Join(", ", game.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}); game / bare: {g / b:F2}");
        Console.WriteLine("  scene changes in the last game run (longest frames):");
        foreach (var line in changes) Console.WriteLine("    " + line);
        return 0;
    }

    /// <summary>Runs one child; returns the milliseconds until it reported its first frame. Its later lines go into <paramref name="rest"/>.</summary>
    private static double Child(string kind, string[] args, List<string>? rest)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through the dotnet host when this benchmark itself runs that way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in new[] { "startup", "--child", kind, "--width", Args.String(args, "--width", "1280")!, "--height", Args.String(args, "--height", "720")! })
            info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (double.IsNaN(first) && line.StartsWith(FirstFrameLine, StringComparison.Ordinal)) first = watch.Elapsed.TotalMilliseconds;
            else rest?.Add(line);
        }
        p.WaitForExit();
        return first;
    }

    private static int BareChild(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Args.Int(args, "--width", 1280), Args.Int(args, "--height", 720), "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static int GameChild(string[] args)
    {
        // What the program does before its first frame.
        var log = new DiagnosticLog(TextWriter.Null);
        string data = Path.Combine(Path.GetTempPath(), $"busline-startup-{Environment.ProcessId}");
        var store = PreferenceStore.Open(data, log);
        GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        var context = new GameContext(store, log);
        GameScenes.Register(context.Director);
        var options = new DesktopOptions { Width = Args.Int(args, "--width", 1280), Height = Args.Int(args, "--height", 720), DataFolder = data };
        try
        {
            using var host = new DesktopHost(context, options);
            host.WorldRenderer = new WorldRenderer();
            host.Open();
            context.Director.LoadSceneNow(GameScenes.First);
            host.RunOneFrame();
            Console.WriteLine(FirstFrameLine);
            Console.Out.Flush();
            Raylib.SetTargetFPS(0);
            context.FrameHooks.Insert(0, Probe);
            Walk(host, context);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>Menus, then each mode's gameplay through the Loading wait; one line per scene with its longest frames.</summary>
    private static void Walk(DesktopHost host, GameContext context)
    {
        Stay(host, context, SceneNames.Splash, 1.0, null);
        Stay(host, context, SceneNames.MainMenu, 1.5, null);
        Stay(host, context, SceneNames.LevelSelection, 1.5, null);
        var store = context.Store;
        store.SetInt(PrefKeys.Bus, 1);
        foreach (var (mode, key, level, target) in new[]
                 {
                     (PrefKeys.ModeCareer, PrefKeys.Career, 3, LoadingScr.GamePlay),
                     (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1, LoadingScr.GamePlay),
                     (PrefKeys.ModeStunt, PrefKeys.Stunt, 1, LoadingScr.GamePlay2),
                 })
        {
            store.SetInt(PrefKeys.Mode, mode);
            store.SetInt(key, level);
            LoadingScr.loadinteger = target;
            string label = mode == PrefKeys.ModeCareer ? "career" : mode == PrefKeys.ModeHillDrive ? "hill drive" : "stunt";
            Stay(host, context, SceneNames.Loading, 10.0, $"{label} level {level}");
        }
    }

    /// <summary>
    /// Asks for a scene, then runs frames for a while (the Loading wait until the scene it loads has run that long
    /// too), printing the frame that built each scene and the longest frame after it.
    /// </summary>
    private static void Stay(DesktopHost host, GameContext context, string scene, double seconds, string? what)
    {
        var director = context.Director;
        if (director.ActiveSceneName != scene) director.LoadScene(scene);
        string current = director.ActiveSceneName;
        double buildMs = 0, longest = 0, sceneSeconds = 0;
        var firstFrames = new List<double>();
        (double Sim, double Draw) firstSplit = default;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            int loads = director.LoadCount;
            long t0 = Stopwatch.GetTimestamp();
            host.RunOneFrame();
            double ms = Stats.Ms(t0, Stopwatch.GetTimestamp());
            if (director.LoadCount != loads)
            {
                if (buildMs > 0 || longest > 0) Report(current, what, buildMs, longest, sceneSeconds, firstFrames, firstSplit);
                current = director.ActiveSceneName;
                buildMs = ms;
                longest = 0;
                sceneSeconds = 0;
                firstFrames.Clear();
                continue;
            }
            if (firstFrames.Count == 0) firstSplit = (Stats.Ms(Probe.Begin, Probe.DrawAt), Stats.Ms(Probe.DrawAt, Stopwatch.GetTimestamp()));
            if (firstFrames.Count < 4) firstFrames.Add(ms);
            sceneSeconds += ms / 1000.0;
            if (ms > longest) longest = ms;
            // From the Loading wait, stay until the loaded scene has run a few seconds.
            if (scene == SceneNames.Loading && current != SceneNames.Loading && sceneSeconds > 3) break;
        }
        Report(current, what, buildMs, longest, sceneSeconds, firstFrames, firstSplit);
    }

    private static void Report(string scene, string? what, double buildMs, double longest, double seconds, List<double> first, (double Sim, double Draw) split) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}{(what != null && scene != SceneNames.Loading ? " (" + what + ")" : "")}: frame that changed into it {buildMs:F0} ms, longest frame after it {longest:F0} ms over {seconds:F1} s (first frames {string.Join(", ", first.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))} ms; the first: steps {split.Sim:F0} ms, drawing {split.Draw:F0} ms)"));
}
