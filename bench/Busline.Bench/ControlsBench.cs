using System.Diagnostics;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Storage;
using Busline.Game.world;

namespace Busline.Bench;

/// <summary>
/// The on-screen driving controls on the test course, for each control type: managed bytes allocated per frame
/// headless (standing with a control held: steady; accelerating: the speed's number changing), and, when a display
/// exists, what drawing them adds to a frame in a real window with the world drawn.
/// </summary>
public static class ControlsBench
{
    private static readonly MobileControlType[] Types =
        { MobileControlType.TouchButtons, MobileControlType.SteeringWheel, MobileControlType.Tilt };

    public static void RunHeadless()
    {
        foreach (var type in Types)
        {
            using var host = new HeadlessHost(new MemoryPreferenceStore());
            host.Register(TestCourse.SceneName, s => TestCourse.BuildDrivable(s));
            host.LoadScene(TestCourse.SceneName);
            VehicleSettings.MobileControlType = type;
            var overlay = host.FindComponent<DrivingControlsOverlay>()!;
            var input = host.Context.Input;
            input.WarpMouse(new Vector2(900, 300));
            host.StepSeconds(2);

            // Standing: the brake pedal held with the mouse (and, for the wheel, nothing turning): a steady frame.
            input.SetMousePosition(overlay.BrakePedal.Center);
            input.SetMouseButton(MouseButton.Left, true);
            Report($"headless, {type}, standing with the brake pedal held", _ => host.RunFrame(), 600, 3000);

            // Accelerating with the on-screen pedal: the needle moves every frame and the number changes often.
            input.SetMousePosition(overlay.AcceleratorPedal.Center);
            host.Step();
            int changes = 0, last = overlay.SpeedKmhShown;
            Report($"headless, {type}, accelerating with the on-screen pedal", _ =>
            {
                host.RunFrame();
                if (overlay.SpeedKmhShown != last) { changes++; last = overlay.SpeedKmhShown; }
            }, 0, 900);
            Console.WriteLine($"  the number changed {changes} times, up to {overlay.SpeedKmhShown} km/h");
        }
    }

    public static void RunWindow()
    {
        if (DesktopHost.WhyNoWindow() is string problem)
        {
            Console.WriteLine($"controls window bench skipped: {problem}");
            return;
        }
        var context = new GameContext(new MemoryPreferenceStore());
        context.Director.Register(TestCourse.SceneName, s => TestCourse.BuildDrivable(s));
        var host = new DesktopHost(context, new DesktopOptions { VSync = false });
        host.Open();
        host.WorldRenderer = new WorldRenderer();
        Raylib_cs.Raylib.SetTargetFPS(0);
        context.Director.LoadSceneNow(TestCourse.SceneName);
        var overlay = context.ActiveScene.FindComponent<DrivingControlsOverlay>(includeInactive: true)!;
        foreach (var type in Types)
        {
            VehicleSettings.MobileControlType = type;
            overlay.SceneObject.SetActive(true);
            Report($"window, {type}: world and controls drawn, standing", _ => host.RunOneFrame(), 300, 900);
            overlay.SceneObject.SetActive(false);
            Report($"window, {type}: world only (controls switched off)", _ => host.RunOneFrame(), 300, 900);
        }
        host.Dispose();
    }

    /// <summary>Runs frames after a warm-up and prints their cost and the managed bytes they allocated.</summary>
    internal static void Report(string name, Action<int> frame, int warmupFrames, int frames)
    {
        for (int i = 0; i < warmupFrames; i++) frame(i);
        var stats = new Stats(frames);
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame(warmupFrames + i);
            stats.Add(Stats.Ms(t0, Stopwatch.GetTimestamp()));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}:");
        Console.WriteLine($"  frame cost {stats.Summary()}");
        Console.WriteLine($"  allocated {allocated} bytes over {frames} frames ({(double)allocated / frames:0.0} per frame), gen-0 collections {GC.CollectionCount(0) - gen0}");
    }
}
