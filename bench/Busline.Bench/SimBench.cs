using System.Diagnostics;
using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Busline.Testing;

namespace Busline.Bench;

/// <summary>
/// The headless simulation of a level as the autopilot drives it at 60 frames a second, traffic, stops and walkers
/// included: the cost of one frame (every scene step, physics and sequences) and the managed bytes it allocates.
/// Options: --mode career|hill, --level N, --bus B (hill), --seconds S of game time (default 60).
/// </summary>
public static class SimBench
{
    public static int Run(string[] args)
    {
        string mode = Args.String(args, "--mode", null) ?? "career";
        int level = Args.Int(args, "--level", 3);
        double seconds = Args.Double(args, "--seconds", 60);
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        Action steer;
        Func<bool> over;
        if (mode == "hill")
        {
            var hill = HillDrive.Open(host, level, Args.Int(args, "--bus", 2));
            // The opening fly-over holds the bus; the timing starts once it drives.
            host.StepSeconds(11);
            steer = hill.Steer;
            over = () => hill.Completed || hill.Failed;
        }
        else
        {
            var career = CareerDrive.Open(host, level);
            if (career == null) { Console.Error.WriteLine("sim bench: the bus never came up"); return 1; }
            steer = career.Steer;
            over = () => career.Completed || career.Failed;
        }

        int frames = (int)(seconds * 60);
        var stats = new Stats(frames);
        long bytes = 0;
        int allocating = 0, ran = 0;
        int gen0 = GC.CollectionCount(0);
        for (; ran < frames && !over(); ran++)
        {
            steer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            stats.Add(Stats.Ms(start, Stopwatch.GetTimestamp()));
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += used;
            if (used > 0) allocating++;
        }
        Console.WriteLine($"sim bench: {mode} level {level}, {ran} frames of 1/60 s headless{(over() ? " (the level ended)" : "")}");
        Console.WriteLine($"  frame: {stats.Summary()}");
        Console.WriteLine($"  managed bytes per frame: {(ran > 0 ? (double)bytes / ran : 0):F1} ({allocating} frames allocating); gen-0 collections {GC.CollectionCount(0) - gen0}");
        return 0;
    }
}
