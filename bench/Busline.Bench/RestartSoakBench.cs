using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Busline.Desktop;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Bench;

/// <summary>
/// Restarting a level again and again must leave memory where it was. In the game's real window, for each mode
/// (career level 10, hill level 1, stunt level 1, each in a process of its own) the level is opened through the
/// Loading wait, driven a few seconds and restarted --restarts N times (default 50): by "Try again" (the level
/// manager's Retrybtn), and every --loading-every K-th time (default 10) by Restart through the Loading wait; every
/// other restart is asked for from the pause panel. After each restart, once the new run can be driven and has been
/// driven a little, the collector runs a full compacting collection, a few frames are drawn and one line is printed:
/// the resident memory (VmRSS), the most that was resident since the press (VmHWM, started again at each press),
/// the managed heap and what the collector holds, the C heap in use and held free, the GPU meshes alive, how many
/// level managers of earlier runs can still be reached, what the renderer's memory release at the scene change took
/// and the longest frame since the press. At the end: the growth per restart (a straight line fitted through
/// restarts 1 to N) and the peak (the highest of those VmHWM figures, the first run's start-up included).
/// Options: --restarts N, --only career|hill|stunt (that mode, in this process), --loading-every K (0: never),
/// --quality N (as the game's option; without it the game's own choice for a first start),
/// --no-release (without the release of a left scene's memory that the window's renderer does at a scene change),
/// --as-played (no collection of the bench's own before a sample: what the game's collector leaves, as a player has
/// it; old runs then count as reachable until the collector has run).
/// </summary>
public static class RestartSoakBench
{
    private sealed record ModeCase(string Name, int Mode, string LevelKey, string UnlockKey, int Level, int LoadingTarget, string Scene);

    private static readonly ModeCase[] Modes =
    {
        new("career", PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, 10, LoadingScr.GamePlay, SceneNames.GamePlay),
        new("hill", PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, 1, LoadingScr.GamePlay, SceneNames.GamePlay),
        new("stunt", PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, 1, LoadingScr.GamePlay2, SceneNames.GamePlay2),
    };

    private const string SummaryLine = "summary ";

    /// <summary>Measures without the bench's own collections: what the game's collector leaves, as a player has it.</summary>
    private static bool _asPlayed;

    public static int Run(string[] args)
    {
        int restarts = Args.Int(args, "--restarts", 50);
        _asPlayed = Args.Has(args, "--as-played");
        if (Args.String(args, "--only", null) is string only)
        {
            var mode = Array.Find(Modes, m => m.Name == only);
            if (mode == null)
            {
                Console.Error.WriteLine($"restart-soak: no mode \"{only}\" (career, hill or stunt)");
                return 2;
            }
            return RunMode(mode, restarts, Args.Int(args, "--loading-every", 10), !Args.Has(args, "--no-release"), Args.String(args, "--quality", null));
        }
        var summaries = new List<string>();
        int failed = 0;
        foreach (var mode in Modes)
        {
            int code = Child(mode, args, summaries);
            if (code != 0)
            {
                failed++;
                Console.WriteLine($"{mode.Name}: the run ended with exit code {code}");
            }
        }
        Console.WriteLine();
        Console.WriteLine("restart soak: resident memory (MB) after restart 0 (the first run), 1, 10, 25, 50; growth per restart; peaks");
        Console.WriteLine("mode    level   r0      r1      r10     r25     r50     MB/restart  peak");
        foreach (var s in summaries) Console.WriteLine(s);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Runs one mode in a child process of its own, passing its lines through; keeps its summary line.</summary>
    private static int Child(ModeCase mode, string[] args, List<string> summaries)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(RestartSoakBench).Assembly.Location);
        info.ArgumentList.Add("restart-soak");
        info.ArgumentList.Add("--only");
        info.ArgumentList.Add(mode.Name);
        foreach (var name in new[] { "--restarts", "--loading-every", "--quality" })
        {
            if (Args.String(args, name, null) is not string value) continue;
            info.ArgumentList.Add(name);
            info.ArgumentList.Add(value);
        }
        foreach (var flag in new[] { "--no-release", "--as-played" })
            if (Args.Has(args, flag)) info.ArgumentList.Add(flag);
        using var p = Process.Start(info)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(SummaryLine, StringComparison.Ordinal)) summaries.Add(line[SummaryLine.Length..]);
            else Console.WriteLine(line);
        }
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Holds the keys the bench presses, written into the input state at the start of each frame (after the window's own).</summary>
    private sealed class KeyHands : IFrameHook
    {
        public bool Throttle;
        public bool TapEnter;

        public void BeginFrame(Scene scene)
        {
            var input = scene.Context.Input;
            // The bench's window may not have the focus on a virtual screen; a lost focus would pause the level.
            input.SetWindowFocused(true);
            input.SetKey(Key.W, Throttle);
            input.SetKey(Key.Enter, TapEnter);
            TapEnter = false;
        }
    }

    private static int RunMode(ModeCase mode, int restarts, int loadingEvery, bool release, string? quality)
    {
        string root = Path.Combine(Path.GetTempPath(), $"busline-restart-soak-{Environment.ProcessId}");
        string data = Path.Combine(root, "data");
        // The game's log and crash notes go to a folder of this run's, not the player's.
        if (Environment.GetEnvironmentVariable("BUSLINE_STATE_DIR") == null)
            Environment.SetEnvironmentVariable("BUSLINE_STATE_DIR", Path.Combine(root, "state"));
        var line = new List<string> { "--data-dir", data, "--size", "1280x720" };
        if (quality != null) line.AddRange(new[] { "--quality", quality });
        var options = CommandLine.Parse(line, QualitySettings.Levels.Count);
        try
        {
            using var start = GameStart.Open(options, new DiagnosticLog(TextWriter.Null));
            if (start.Host is not { } host || start.ExitCode != 0)
            {
                Console.Error.WriteLine($"restart-soak: the game did not start (exit code {start.ExitCode})");
                return start.ExitCode != 0 ? start.ExitCode : 1;
            }
            // Without the game's release of a left scene's memory, to see what it saves.
            if (host.WorldRenderer is WorldRenderer renderer) renderer.ReleaseMemoryOnSceneChange = release;
            host.LoadFirstScene(start.FirstScene);
            var hands = new KeyHands();
            host.Context.FrameHooks.Insert(0, hands);
            return Soak(host, hands, mode, restarts, loadingEvery);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static int Soak(DesktopHost host, KeyHands hands, ModeCase mode, int restarts, int loadingEvery)
    {
        var context = host.Context;
        var director = context.Director;
        Frames(host, 1.0);
        var store = context.Store;
        store.SetInt(PrefKeys.Mode, mode.Mode);
        store.SetInt(mode.LevelKey, mode.Level);
        store.SetInt(mode.UnlockKey, mode.Level);
        store.SetInt(PrefKeys.Bus, 1);
        store.SetInt(PrefKeys.Cash, 1000);
        LoadingScr.loadinteger = mode.LoadingTarget;
        director.LoadScene(SceneNames.Loading);
        var managers = new List<WeakReference<Component>>();
        if (!ComeToDriving(host, hands, mode, managers, out string why))
        {
            Console.WriteLine($"{mode.Name} {mode.Level}: {why}");
            return 1;
        }
        Play(host, hands);
        Console.WriteLine($"restart soak, {mode.Name} level {mode.Level}: {restarts} restarts, by Restart through Loading every {(loadingEvery > 0 ? loadingEvery.ToString(CultureInfo.InvariantCulture) : "never")}; quality \"{context.Quality.Current.Name}\"{(_asPlayed ? "; no collections of the bench's own" : "")}");
        Console.WriteLine("restart  how                 RSS MB  peak MB  managed MB  GC committed  malloc used  malloc free  GPU meshes  old runs reachable  release ms  longest frame ms  seconds");
        var rss = new List<double>();
        double peak = 0;
        var wall = Stopwatch.StartNew();
        rss.Add(Sample(host, 0, "first run", managers, wall, ref peak));
        for (int i = 1; i <= restarts; i++)
        {
            bool throughLoading = loadingEvery > 0 && i % loadingEvery == loadingEvery / 2;
            int loads = director.LoadCount;
            hands.Throttle = false;
            ResetPeak();
            _longest = 0;
            // Every other restart is asked for from the pause panel, as a player does; the others while driving.
            bool paused = i % 2 == 1;
            if (paused && Pause(director.ActiveScene)) Frames(host, 0.5);
            if (!Press(director.ActiveScene, throughLoading))
            {
                Console.WriteLine($"restart {i}: no level manager in the scene \"{director.ActiveSceneName}\"");
                return 1;
            }
            if (!Until(host, () => director.LoadCount > loads, 60))
            {
                Console.WriteLine($"restart {i}: the level was not loaded again within 60 s");
                return 1;
            }
            if (!ComeToDriving(host, hands, mode, managers, out why))
            {
                Console.WriteLine($"restart {i}: {why}");
                return 1;
            }
            Play(host, hands);
            rss.Add(Sample(host, i, (throughLoading ? "Loading" : "Try again") + (paused ? ", paused" : ""), managers, wall, ref peak));
        }
        double slope = Slope(rss);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode.Name} {mode.Level}: growth {slope:F2} MB a restart over restarts 1-{restarts}; peak {peak:F0} MB"));
        string At(int n) => n < rss.Count ? rss[n].ToString("F0", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{SummaryLine}{mode.Name,-7} {mode.Level,-7} {At(0),-7} {At(1),-7} {At(10),-7} {At(25),-7} {At(50),-7} {slope,-11:F2} {peak:F0}"));
        return 0;
    }

    private static ILevelManager? Manager(Scene scene) =>
        (ILevelManager?)scene.FindComponent<GameManager>() ?? scene.FindComponent<GameManage2>();

    /// <summary>Opens the pause panel of the scene's level manager; false when it has none.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Pause(Scene scene)
    {
        var manager = Manager(scene);
        manager?.PauseBtn();
        return manager != null;
    }

    /// <summary>
    /// Presses "Try again" or Restart on the scene's level manager; false when it has none. A method of its own, so
    /// that no local of the soak's loop keeps the old scene reachable while the new one is measured.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Press(Scene scene, bool throughLoading)
    {
        switch (Manager(scene))
        {
            case null: return false;
            case GameManager g when throughLoading: g.Restart(); break;
            case GameManage2 g when throughLoading: g.Restart(); break;
            case var manager: manager.Retrybtn(); break;
        }
        return true;
    }

    private static double? FirstDrive(ILevelManager manager) =>
        manager is GameManager g ? g.timerAtFirstDrive : ((GameManage2)manager).timerAtFirstDrive;

    /// <summary>
    /// Runs frames until the mode's gameplay scene is up and its bus can be driven: the steering choice picked when
    /// it is asked, the opening cut short with Enter, a tip closed with its OK.
    /// </summary>
    private static bool ComeToDriving(DesktopHost host, KeyHands hands, ModeCase mode, List<WeakReference<Component>> managers, out string why)
    {
        var director = host.Context.Director;
        var watch = Stopwatch.StartNew();
        Component? seen = null;
        double lastTap = 0;
        while (watch.Elapsed.TotalSeconds < 90)
        {
            Frame(host);
            if (director.ActiveSceneName != mode.Scene || director.PendingLoad != null) continue;
            var scene = director.ActiveScene;
            var manager = Manager(scene);
            if (manager == null) continue;
            if (seen != manager)
            {
                seen = (Component)manager;
                managers.Add(new WeakReference<Component>(seen));
            }
            if (FirstDrive(manager) != null)
            {
                why = "";
                return true;
            }
            if (PressShown(scene, "SteerButtons")) continue;
            if (CloseTip(scene)) continue;
            if (watch.Elapsed.TotalSeconds - lastTap > 0.5)
            {
                hands.TapEnter = true;
                lastTap = watch.Elapsed.TotalSeconds;
            }
        }
        why = $"the level could not be driven within 90 s (scene \"{director.ActiveSceneName}\")";
        return false;
    }

    /// <summary>Drives the bus two seconds, then lets it stand one, closing any tip that comes up.</summary>
    private static void Play(DesktopHost host, KeyHands hands)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 3)
        {
            hands.Throttle = watch.Elapsed.TotalSeconds < 2;
            Frame(host);
            CloseTip(host.Context.Director.ActiveScene);
        }
        hands.Throttle = false;
    }

    private static bool PressShown(Scene scene, string name)
    {
        var obj = scene.Find(name);
        if (obj == null || obj.GetComponent<Button>() is not { Enabled: true, Interactable: true } button) return false;
        button.Click();
        return true;
    }

    private static readonly List<Component> Parts = new();

    private static bool CloseTip(Scene scene)
    {
        Parts.Clear();
        scene.GetComponents(Parts);
        bool closed = false;
        foreach (var c in Parts)
        {
            var tip = c switch { tipbusservice t => t.tip, tipnextcity t => t.tip, _ => null };
            if (tip != null && tip.ActiveInHierarchy) closed |= PressShown(scene, tip.Name + "OK");
        }
        Parts.Clear();
        return closed;
    }

    /// <summary>The longest frame since the last press (ms), with the frame cap's wait in it.</summary>
    private static double _longest;

    private static void Frame(DesktopHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.RunOneFrame();
        _longest = Math.Max(_longest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private static bool Until(DesktopHost host, Func<bool> done, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Frame(host);
        }
        return true;
    }

    private static void Frames(DesktopHost host, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Frame(host);
    }

    /// <summary>A full compacting collection, a few frames drawn, then one line of figures; returns the resident megabytes.</summary>
    private static double Sample(DesktopHost host, int restart, string how, List<WeakReference<Component>> managers, Stopwatch wall, ref double peak)
    {
        if (!_asPlayed) Collect();
        for (int i = 0; i < 10; i++) host.RunOneFrame();
        if (!_asPlayed) Collect();
        double rss = Status("VmRSS:") / 1024.0;
        // The most that was resident since the press (or since start-up, for the first run).
        double high = Status("VmHWM:") / 1024.0;
        peak = Math.Max(peak, high);
        double managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
        var (used, free) = NativeHeap();
        int alive = OldAlive(host, managers);
        double release = host.WorldRenderer is WorldRenderer r ? r.LastMemoryReleaseMs : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{restart,7}  {how,-18}  {rss,6:F1}  {high,7:F1}  {managed,10:F1}  {committed,12:F1}  {used,11:F1}  {free,11:F1}  {WorldRenderer.LiveGpuMeshes,10}  {alive,16}  {release,10:F1}  {_longest,16:F1}  {wall.Elapsed.TotalSeconds,7:F0}"));
        return rss;
    }

    /// <summary>How many level managers of earlier runs can still be reached (each holds its whole scene).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int OldAlive(DesktopHost host, List<WeakReference<Component>> managers)
    {
        var current = Manager(host.Context.Director.ActiveScene);
        int alive = 0;
        foreach (var w in managers)
            if (w.TryGetTarget(out var m) && !ReferenceEquals(m, current)) alive++;
        return alive;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The C heap's megabytes in use (the drivers', the windowing's, ours through raylib) and held free; NaN where it cannot tell.</summary>
    private static (double Used, double Free) NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return (double.NaN, double.NaN);
        try
        {
            var m = MallInfo();
            return ((m.Uordblks + m.Hblkhd) / (1024.0 * 1024.0), m.Fordblks / (1024.0 * 1024.0));
        }
        catch (EntryPointNotFoundException)
        {
            return (double.NaN, double.NaN);
        }
    }

    private static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Starts the process's peak (VmHWM) again from what is resident now, so that it tells the peak of one restart.</summary>
    private static void ResetPeak()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A figure of /proc/self/status in kB (VmRSS:, VmHWM:); 0 where there is none.</summary>
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var parts = line[field.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
        }
        return 0;
    }

    /// <summary>The slope of a straight line fitted through samples 1 to N (sample 0 is the first run, before any restart).</summary>
    private static double Slope(List<double> samples)
    {
        int n = samples.Count - 1;
        if (n < 2) return double.NaN;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = 1; i <= n; i++)
        {
            double y = samples[i];
            sx += i;
            sy += y;
            sxx += (double)i * i;
            sxy += i * y;
        }
        return (n * sxy - sx * sy) / (n * sxx - sx * sx);
    }
}
