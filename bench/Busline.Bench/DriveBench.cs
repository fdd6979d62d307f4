using System.Diagnostics;
using Busline.Desktop;
using Busline.Desktop.Rendering;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Engine.Storage;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Testing;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Drives a level in a real window (vsync off, no frame cap) the way the game runs it (the window host, the world
/// renderer and the UI), with the autopilot at the wheel, and reports frame times, the simulation's share, draw
/// calls, triangles and managed bytes per frame, then draws the last frame's list again through a bare Raylib
/// loop in the same process for comparison.
/// Per frame it counts the managed bytes the main thread allocates (median, maximum and how many frames allocated
/// anything) and over the run the gen-0 and gen-1 collections.
/// Options: --mode career|hill|stunt, --level N, --seconds S (timed driving; 60 for a minute), --warmup S,
/// --quality L, --width W, --height H, --time noon|morning|evening|night, --shot FILE.png (the world at the end of
/// the warm-up), --bare S (0 skips the bare loop), --alloc-types (samples the types of what is allocated),
/// --alloc-frames N (prints the first N allocating frames with their game time and share), --switches (every 3 s
/// of the timed run works the next of the indicators, hazards, lights, horn, minimap and radio buttons), --script FILE
/// (timed input by frame number, e.g. "400 key F12" for a picture with the UI), --data DIR (where those pictures go).
/// </summary>
public static class DriveBench
{
    public static int Run(string[] args)
    {
        string mode = Args.String(args, "--mode", null) ?? "career";
        int level = Args.Int(args, "--level", mode == "career" ? 3 : 1);
        double seconds = Args.Double(args, "--seconds", 20);
        double warmup = Args.Double(args, "--warmup", 3);
        double bareSeconds = Args.Double(args, "--bare", 5);
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        string? shot = Args.String(args, "--shot", null);
        int allocFrames = Args.Int(args, "--alloc-frames", 0);
        using var sampler = Args.Has(args, "--alloc-types") ? new AllocationSampler() : null;
        TimeOfDay? time = Args.String(args, "--time", null) is string t ? Enum.Parse<TimeOfDay>(t, ignoreCase: true) : null;

        ClassWideState.ResetAll();
        var context = new GameContext(new MemoryPreferenceStore(), new DiagnosticLog(TextWriter.Null));
        GameScenes.Register(context.Director);
        context.Display.FrameCap = 0;
        if (Args.Has(args, "--quality")) context.Quality.Level = Args.Int(args, "--quality", context.Quality.Level);
        var (modeValue, levelKey, unlockKey, sceneName) = mode switch
        {
            "career" => (PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay),
            "hill" => (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, SceneNames.GamePlay),
            "stunt" => (PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, SceneNames.GamePlay2),
            _ => throw new ArgumentException($"unknown mode \"{mode}\" (career, hill or stunt)"),
        };
        var store = context.Store;
        store.SetInt(PrefKeys.Mode, modeValue);
        store.SetInt(levelKey, level);
        store.SetInt(unlockKey, level);
        store.SetInt(PrefKeys.Cash, 500);
        store.SetInt(PrefKeys.Bus, 1);

        string? script = Args.String(args, "--script", null);
        string data = Args.String(args, "--data", null) ?? Path.GetTempPath();
        using var host = new DesktopHost(context, new DesktopOptions
        {
            Width = width, Height = height, VSync = false, Title = "Busline drive bench",
            ScriptPath = script == null ? null : Path.GetFullPath(script), DataFolder = Path.GetFullPath(data),
        });
        host.Open();
        Raylib.SetTargetFPS(0);
        var renderer = new WorldRenderer();
        var camera = new ShotTaker(renderer);
        host.WorldRenderer = camera;
        var probe = new FrameProbe();
        context.FrameHooks.Insert(0, probe);
        probe.Context = context;

        context.Director.LoadSceneNow(sceneName);
        host.RunOneFrame();
        PressButton(context.Director.ActiveScene, "SteerButtons");
        var watch = Stopwatch.StartNew();
        BusVehicle? bus = null;
        while (bus == null && watch.Elapsed.TotalSeconds < 300)
        {
            host.RunOneFrame();
            bus = context.Director.ActiveScene.FindWithTag("Player")?.GetComponent<BusVehicle>();
        }
        if (bus == null) { Console.Error.WriteLine("drive bench: the bus never came up"); return 1; }
        var scene = context.Director.ActiveScene;
        var route = scene.FindComponent<LevelRoute>(includeInactive: false);
        if (route == null) { Console.Error.WriteLine("drive bench: the level has no route"); return 1; }
        probe.Pilot = new Autopilot(route.Points, route.CruiseKmh);
        probe.Bus = bus;
        probe.Time = time;
        probe.Switches = Args.Has(args, "--switches");

        // Warm-up: the JIT, the allocator and the first uploads settle before anything is timed.
        watch.Restart();
        while (watch.Elapsed.TotalSeconds < warmup) host.RunOneFrame();
        if (shot != null)
        {
            camera.ShotPath = shot;
            host.RunOneFrame();
            Console.WriteLine($"saved {shot}");
        }

        int capacity = (int)(seconds * 3000) + 16;
        var frames = new Stats(capacity);
        var sims = new Stats(capacity);
        var worldDraws = new Stats(capacity);
        var bytes = new Stats(capacity);
        var allocLines = new (double Time, long Bytes, long Sim, long World)[allocFrames];
        int allocLineCount = 0;
        if (sampler != null) sampler.Recording = true;
        long calls = 0, triangles = 0, instances = 0, simBytes = 0, worldBytes = 0, frameBytes = 0;
        int n = 0, allocatingFrames = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0), gen1Before = GC.CollectionCount(1);
        long last = Stopwatch.GetTimestamp();
        watch.Restart();
        while (watch.Elapsed.TotalSeconds < seconds && n < capacity)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunOneFrame();
            long now = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (a1 != a0)
            {
                allocatingFrames++;
                if (allocLineCount < allocLines.Length)
                    allocLines[allocLineCount++] = (context.Clock.Time, a1 - a0, probe.AllocDraw - probe.AllocStart, camera.LastBytes);
            }
            frameBytes += a1 - a0;
            bytes.Add(a1 - a0);
            simBytes += probe.AllocDraw - probe.AllocStart;
            worldBytes += camera.LastBytes;
            frames.Add(Stats.Ms(last, now));
            sims.Add(Stats.Ms(probe.FrameStart, probe.DrawStart));
            worldDraws.Add(camera.LastMs);
            var s = renderer.LastFrame;
            calls += s.DrawCalls;
            triangles += s.Triangles;
            instances += s.Instances;
            last = now;
            n++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gen0 = GC.CollectionCount(0) - gen0Before, gen1 = GC.CollectionCount(1) - gen1Before;
        if (sampler != null) sampler.Recording = false;
        var q = context.Quality.Current;
        var final = renderer.LastFrame;
        var busAt = bus.Transform.Position;

        // The same list through a bare Raylib loop, in the same window and the same run.
        var list = new DrawList();
        renderer.Recording = list;
        host.RunOneFrame();
        renderer.Recording = null;
        var bare = bareSeconds > 0 ? BareLoop.Run(list, bareSeconds) : null;

        Console.WriteLine($"drive bench: {mode} level {level}, {width}x{height}, quality {context.Quality.Level} ({q.Name}), time of day {time?.ToString() ?? "the level's"}");
        Console.WriteLine($"  frames: {n} in {seconds:F0} s; the autopilot {(probe.Pilot.Finished ? "reached the end of the route" : "was still driving")}, bus at ({busAt.X:F0}, {busAt.Z:F0})");
        Console.WriteLine($"  frame ms: median {frames.Median:F2}, p99 {frames.P99:F2}, max {frames.Max:F2}");
        Console.WriteLine($"  simulation ms (steps 1-5): median {sims.Median:F2}, p99 {sims.P99:F2}; world drawing ms: median {worldDraws.Median:F2}, p99 {worldDraws.P99:F2}");
        Console.WriteLine($"  per frame: {(double)calls / n:F0} draw calls, {(double)triangles / n:F0} triangles, {(double)instances / n:F0} instances; {final.Culled} culled and {final.GpuMeshes} GPU meshes in the last frame");
        Console.WriteLine($"  last frame's draw calls: {final.DrawCalls} = {final.ShadowDrawCalls} into the shadow picture ({final.ShadowCasters} casters), {final.TerrainChunks} terrain chunks, {final.Transparent} see-through, {final.InstancedCalls} instanced ({final.Instances} instances), the rest one object each; {final.Lamps} lamps; renderer lists read {final.ListRefreshes} times");
        Console.WriteLine($"  managed bytes per frame: {(double)allocated / n:F1} (total {allocated}, {allocatingFrames} frames allocated; simulation {(double)simBytes / n:F1}, world drawing {(double)worldBytes / n:F1}, input, UI and the rest {(double)(frameBytes - simBytes - worldBytes) / n:F1}); collections: gen-0 {gen0}, gen-1 {gen1}");
        Console.WriteLine($"  main-thread bytes per frame: median {bytes.Median:F0}, max {bytes.Max:F0}, {allocatingFrames} of {n} frames allocating; gen-0 collections {gen0}");
        for (int i = 0; i < allocLineCount; i++)
        {
            var l = allocLines[i];
            Console.WriteLine($"    allocating frame at {l.Time:F3} s: {l.Bytes} bytes (simulation {l.Sim}, world drawing {l.World})");
        }
        sampler?.Print(Console.Out);
        if (bare != null)
            Console.WriteLine($"  bare Raylib loop, same list ({list.Entries.Count} entries): median {bare.Median:F2}, p99 {bare.P99:F2} ms; engine / bare (median): {frames.Median / bare.Median:F2}");
        return 0;
    }

    private static void PressButton(Scene scene, string name)
    {
        var button = scene.Find(name, includeInactive: true)?.GetComponent<Button>();
        if (button != null && button.SceneObject.ActiveInHierarchy && button.Interactable) button.Click();
    }

    /// <summary>Marks where a frame's simulation starts and where its drawing starts; steers the bus.</summary>
    private sealed class FrameProbe : IFrameHook
    {
        public long FrameStart, DrawStart, AllocStart, AllocDraw;
        public Autopilot? Pilot;
        public BusVehicle? Bus;
        public TimeOfDay? Time;
        public GameContext? Context;
        public bool Switches;
        private readonly List<SceneLighting> _lightings = new();
        private double _nextSwitch = -1;
        private int _switch;
        private Key _held = Key.None;

        private static readonly InputAction[] SwitchActions =
            { InputAction.IndicatorLeft, InputAction.IndicatorLeft, InputAction.IndicatorRight, InputAction.Hazards, InputAction.Lights, InputAction.Horn, InputAction.Minimap, InputAction.Hazards, InputAction.IndicatorRight, InputAction.Minimap, InputAction.Lights };
        private static readonly string[] RadioButtons = { "RadioOn", "NextStation", "NextStation", "PreviousStation", "RadioOff" };

        /// <summary>Presses one switch for a frame every 3 s of game time, in turn, and the radio's buttons in between.</summary>
        private void WorkSwitches(Scene scene, GameContext context)
        {
            var input = context.Input;
            if (_held != Key.None) { input.SetKey(_held, false); _held = Key.None; }
            double now = context.Clock.Time;
            if (_nextSwitch < 0) _nextSwitch = now + 3;
            if (now < _nextSwitch) return;
            _nextSwitch = now + 3;
            int n = _switch++;
            if (n % 3 == 2)
            {
                PressButton(scene, RadioButtons[n / 3 % RadioButtons.Length]);
                return;
            }
            _held = input.Bindings.KeyOf(SwitchActions[n % SwitchActions.Length]);
            input.SetKey(_held, true);
        }

        public void BeginFrame(Scene scene)
        {
            FrameStart = Stopwatch.GetTimestamp();
            AllocStart = GC.GetAllocatedBytesForCurrentThread();
            // Another window opening on the same display takes the focus, which would pause the level: the bench
            // drives on as if its window kept it.
            Context?.Input.SetWindowFocused(true);
            if (Pilot != null && Bus != null && Context != null) Pilot.Steer(Context.Input, Bus);
            if (Switches && Context != null) WorkSwitches(scene, Context);
            if (Time is TimeOfDay t)
            {
                scene.GetComponents(_lightings, includeInactive: true);
                for (int i = 0; i < _lightings.Count; i++) _lightings[i].TimeOfDay = t;
                _lightings.Clear();
            }
        }

        public void Draw(Scene scene)
        {
            DrawStart = Stopwatch.GetTimestamp();
            AllocDraw = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>Times the world's drawing and saves the world as a picture when asked.</summary>
    private sealed class ShotTaker : IWorldRenderer
    {
        private readonly WorldRenderer _inner;
        public string? ShotPath;
        public double LastMs;
        public long LastBytes;

        public ShotTaker(WorldRenderer inner) => _inner = inner;

        public void DrawWorld(Scene scene, int width, int height)
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            _inner.DrawWorld(scene, width, height);
            LastMs = Stats.Ms(t0, Stopwatch.GetTimestamp());
            LastBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (ShotPath == null) return;
            Screenshots.Capture(ShotPath);
            ShotPath = null;
        }

        public void Dispose() => _inner.Dispose();
    }
}
