/*
 * Opens a window, builds a scene on a headless host and measures how long the host's step, the
 * renderer's draw and the presentation take per frame. Run goes through a fixed order: window,
 * scene, optional merging, camera options, renderer, warm-up, timed loop, report. A run that asks
 * for a picture stops after the warm-up and prints no timings. Frame is the untimed version of the
 * loop body, used for warming up, for pictures and for the closing check on GPU meshes. The timed
 * loop repeats its steps with clocks and allocation counters between them, so a change to one
 * belongs in the other too.
 */
using System.Diagnostics;
using Busline.Desktop;
using Busline.Engine.Hosting;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Frame times of the world renderer in a real window: a camera flies over 5,000 static boxes on a
/// 512 m x 512 m terrain. Reports frames per second, median / p99 / max frame time, managed bytes allocated per
/// frame, gen-0 collections and peak resident memory.
/// Options: --frames N, --warmup S, --quality L, --boxes N, --figures N, --size M, --scene bench|showcase,
/// --eye X,Y,Z and --look X,Y,Z (a fixed camera for pictures, heights above the ground), --merge 0|1, --region M (side of the merged regions), --cell M (terrain cell size), --shot FILE.png (saves the frame at --shot-at S seconds), --width W, --height H.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// The frame count must be at least 1, because the report indexes into the sorted time arrays.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = Args.Int(args, "--frames", 1200);
        double warmup = Args.Double(args, "--warmup", 2.0);
        int quality = Args.Int(args, "--quality", 3);
        int boxes = Args.Int(args, "--boxes", 5000);
        int figures = Args.Int(args, "--figures", 20);
        float size = (float)Args.Double(args, "--size", 512);
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        string sceneName = Args.String(args, "--scene", "bench") ?? "bench";
        string? shot = Args.String(args, "--shot", null);
        double shotAt = Args.Double(args, "--shot-at", 1.0);

        // The host gets a constant frame time of 1/60 s, not the time the window really takes.
        using var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        host.Context.Quality.Level = quality;
        host.Context.ScreenWidth = width;
        host.Context.ScreenHeight = height;
        float cell = (float)Args.Double(args, "--cell", 4);
        // Registering only stores the builder; the options are captured and used when the scene is
        // loaded. The showcase takes none of them, so --boxes, --figures, --size and --cell affect
        // the bench scene alone.
        host.Register("bench", s => RenderScenes.BuildBench(s, boxes, figures, size, cell));
        host.Register("showcase", RenderScenes.BuildShowcase);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Busline render bench");
        // A target of 0 removes raylib's frame cap; with a cap the frame times would include its
        // waiting.
        Raylib.SetTargetFPS(0);
        // Started after the window is open, so the build time covers loading and merging but not
        // window creation.
        var loadWatch = Stopwatch.StartNew();
        var scene = host.LoadScene(sceneName);
        if (Args.Int(args, "--merge", 1) != 0) RenderScenes.MergeTown(scene, (float)Args.Double(args, "--region", 128));
        double buildSeconds = loadWatch.Elapsed.TotalSeconds;
        var heights = Args.String(args, "--heights", null);
        if (heights != null)
        {
            // The flight's lowest and highest height above the ground, "low,high".
            var flight = scene.FindComponent<RenderScenes.CameraFlight>();
            // Needs two numbers, as in "4,28". They are parsed with the invariant culture, so the
            // decimal sign is a point on any machine.
            var hp = heights.Split(',');
            if (flight != null) { flight.MinHeight = float.Parse(hp[0], System.Globalization.CultureInfo.InvariantCulture); flight.MaxHeight = float.Parse(hp[1], System.Globalization.CultureInfo.InvariantCulture); }
        }
        var eye = Args.Vector(args, "--eye");
        if (eye != null)
        {
            // A fixed camera for pictures: the flight stops and the camera looks where it is told.
            var cam = scene.FindComponent<Busline.Engine.Rendering.Camera>()!;
            // The flight sets the camera's position on each update, so left enabled it would undo
            // the fixed view on the next frame.
            foreach (var c in cam.SceneObject.Components) if (c is RenderScenes.CameraFlight f) f.Enabled = false;
            // Heights count from the ground.
            var field = scene.FindComponent<Busline.Engine.Rendering.TerrainRenderer>()?.Field;
            // Adds the terrain height under the point: --eye 10,2,5 over ground at 3 m puts the
            // camera at a height of 5 m. Without a terrain the height is taken as it is.
            System.Numerics.Vector3 OnGround(System.Numerics.Vector3 p) => field == null ? p : p with { Y = p.Y + field.HeightAt(p.X, p.Z) };
            cam.Transform.Position = OnGround(eye.Value);
            cam.Transform.LookAt(OnGround(Args.Vector(args, "--look") ?? System.Numerics.Vector3.Zero));
        }
        // Created after InitWindow, since GPU resources need the graphics context that the window
        // brings.
        using var renderer = new WorldRenderer();
        double scaleArg = Args.Double(args, "--scale", 0);
        // The default of 0 means no override, which leaves the scale to the renderer.
        if (scaleArg > 0) renderer.RenderScaleOverride = (float)scaleArg;

        // Warm-up: upload, JIT and the allocator settle before anything is timed.
        var warm = Stopwatch.StartNew();
        bool shotTaken = false;
        int warmFrames = 0;
        // Lasts for the longer of the two times: --warmup 2 with --shot-at 5 runs for 5 seconds.
        // Closing the window ends it early.
        while (warm.Elapsed.TotalSeconds < Math.Max(warmup, shot != null ? shotAt : 0) && !Raylib.WindowShouldClose())
        {
            bool takeShot = shot != null && !shotTaken && warm.Elapsed.TotalSeconds >= shotAt;
            Frame(host, renderer, takeShot ? shot : null);
            shotTaken |= takeShot;
            warmFrames++;
        }
        if (shot != null)
        {
            // The loop can end before a frame begins at or after the shot time, for instance when
            // --shot-at equals the warm-up or the window is closed. The picture is then taken
            // here.
            if (!shotTaken) Frame(host, renderer, shot);
            Console.WriteLine($"saved {shot}");
            PrintStats(renderer);
            Raylib.CloseWindow();
            return 0;
        }

        // The arrays are allocated before the counters are read, so they don't show up in the
        // bytes per frame.
        var times = new double[frames];
        var stepTimes = new double[frames];
        var drawTimes = new double[frames];
        var presentTimes = new double[frames];
        long stepAlloc = 0, drawAlloc = 0;
        int allocatingFrames = 0, lastAllocatingFrame = -1;
        string lastAllocatingPhase = "";
        long sumTriangles = 0, sumTerrain = 0, sumCalls = 0;
        // Counts this thread's allocations; what other threads allocate is not in these figures.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0);
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // The same frame as Frame(), timed and counted phase by phase.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.DrawWorld(host.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            // The counter only grows, so any difference means that at least one phase allocated.
            // The phase named is the first of the three that did, even if a later one allocated as
            // well.
            if (a3 != a0)
            {
                allocatingFrames++;
                lastAllocatingFrame = i;
                lastAllocatingPhase = a1 != a0 ? "scene step" : a2 != a1 ? "draw" : "present";
            }
            var fs = renderer.LastFrame;
            sumTriangles += fs.Triangles;
            sumTerrain += fs.TerrainTriangles;
            sumCalls += fs.DrawCalls;
            stepAlloc += a1 - a0;
            drawAlloc += a2 - a1;
            // Measured from the end of the previous frame, so the bookkeeping at the foot of the
            // loop counts towards the next frame. The scene step starts from the same point, which
            // makes the three phases add up to exactly this time.
            times[i] = Ms(now - last);
            stepTimes[i] = Ms(t1 - last);
            drawTimes[i] = Ms(t2 - t1);
            presentTimes[i] = Ms(now - t2);
            last = now;
        }
        // Read before the empty scene is registered and loaded, so that work stays out of the
        // total.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gen0 = GC.CollectionCount(0) - gen0Before;
        var stats = renderer.LastFrame;
        // Loading another scene frees the GPU meshes of this one.
        int liveBefore = WorldRenderer.LiveGpuMeshes;
        host.Register("empty", _ => { });
        host.LoadScene("empty");
        // The count of live meshes is read after the renderer has drawn the empty scene once, not
        // straight after loading.
        Frame(host, renderer, null);
        int liveAfter = WorldRenderer.LiveGpuMeshes;
        Raylib.CloseWindow();

        // The arrays are sorted separately, so the phase medians may come from different frames
        // and need not add up to the median frame time.
        Array.Sort(times);
        Array.Sort(stepTimes);
        Array.Sort(drawTimes);
        Array.Sort(presentTimes);
        // With 1200 frames these are the sorted entries 600, 1188 and 1199.
        double median = times[frames / 2], p99 = times[(int)(frames * 0.99)], max = times[^1];
        var level = host.Context.Quality.Current;
        Console.WriteLine($"render bench: scene {sceneName}, {boxes} boxes, {figures} figures, {size} m terrain, {width}x{height}, quality {level.Name} (scale {level.RenderScale}, draw {level.DrawDistance} m, fog {level.FogStart}-{level.FogEnd} m)");
        Console.WriteLine($"  scene build + merge: {buildSeconds:F2} s, warm-up frames: {warmFrames}");
        Console.WriteLine($"  frames: {frames}, fps (1000 / median): {1000.0 / median:F1}");
        Console.WriteLine($"  frame time ms: median {median:F2}, p99 {p99:F2}, max {max:F2}");
        Console.WriteLine($"  median by phase ms: scene step {stepTimes[frames / 2]:F2}, draw submit {drawTimes[frames / 2]:F2}, present {presentTimes[frames / 2]:F2}");
        // If no frame allocated, this shows frame -1 and an empty phase name.
        Console.WriteLine($"  frames that allocated: {allocatingFrames} of {frames} (last: frame {lastAllocatingFrame}, in {lastAllocatingPhase})");
        Console.WriteLine($"  managed bytes per frame by phase: scene step {(double)stepAlloc / frames:F1}, draw {(double)drawAlloc / frames:F1}");
        Console.WriteLine($"  managed bytes per frame: {(double)allocated / frames:F1} (total {allocated}), gen-0 collections: {gen0}");
        Console.WriteLine($"  peak resident memory: {PeakRssMb():F0} MB");
        Console.WriteLine($"  GPU meshes alive: {liveBefore} in the scene, {liveAfter} after loading an empty scene");
        // The sums are divided as integers, so the averages are rounded down.
        Console.WriteLine($"  per frame on average: {sumCalls / frames} draw calls, {sumTriangles / frames} triangles ({sumTerrain / frames} terrain)");
        Console.WriteLine($"  last frame: {stats.DrawCalls} draw calls ({stats.InstancedCalls} instanced, {stats.Instances} instances), {stats.Triangles} triangles, {stats.TerrainChunks} terrain chunks, {stats.Culled} culled, {stats.GpuMeshes} GPU meshes, renderer lists built {stats.ListRefreshes} times");
        return 0;
    }

    private static void Frame(HeadlessHost host, WorldRenderer renderer, string? shot)
    {
        host.RunFrame();
        Raylib.BeginDrawing();
        renderer.DrawWorld(host.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (shot != null)
        {
            // raylib collects draw calls in a batch; flushing it first gets pending ones into the
            // picture. The screen is read before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Multiplying by a double first keeps fractions of a millisecond that integer division would
    /// drop.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void PrintStats(WorldRenderer r)
    {
        var s = r.LastFrame;
        Console.WriteLine($"  {s.DrawCalls} draw calls ({s.InstancedCalls} instanced, {s.Instances} instances), {s.Triangles} triangles, {s.TerrainChunks} terrain chunks, {s.Culled} culled");
    }

    private static double PeakRssMb()
    {
        try
        {
            // Linux gives the peak in kB, so "VmHWM: 204800 kB" becomes 200 MB. On systems without
            // this path the open fails with a kind of IOException, and the process counter below,
            // in bytes, is used instead.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
