/*
 * Measures what a headless frame costs in time and managed memory once the loop has settled. Run
 * registers a scene of spinners and tickers, loads it and runs frames untimed for two seconds. It
 * then times 3,000 single frames, reading the allocation and collection counters around the whole
 * batch. Spinners load the per-frame update path, while tickers keep sequences alive that never
 * end.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Timing;

namespace Busline.Bench;

/// <summary>
/// The headless frame loop over 10,000 components with a per-frame step and 1,000 running timed sequences:
/// cost of a frame and managed bytes allocated per frame in steady state.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void Update()
        {
            Angle += 90f * Clock.DeltaTime;
            // One subtraction is enough while a frame advances the clock by less than 4 s, since
            // the angle grows 90 per second.
            if (Angle > 360f) Angle -= 360f;
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Shared by the tickers, so yielding it creates no new object that would show up in the
        /// bytes per frame.
        /// </summary>
        private static readonly WaitSeconds Wait = new(0.05f);
        public int Ticks;

        protected internal override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                // Odd ticks yield null and even ticks the 0.05 s wait, so both kinds of yield are
                // exercised: tick 1 null, tick 2 the wait.
                yield return Ticks % 2 == 0 ? Wait : null;
            }
        }
    }

    public static void Run(string[] args)
    {
        int components = 10_000, sequences = 1_000, frames = 3_000;
        using var host = new HeadlessHost();
        host.Register("Bench", scene =>
        {
            // 1,000 groups of ten children make the 10,000 spinners, under parents laid out 100 by
            // 10.
            for (int i = 0; i < components / 10; i++)
            {
                var group = scene.CreateObject("group" + i);
                group.Transform.Position = new Vector3(i % 100, 0, i / 100);
                for (int k = 0; k < 10; k++) group.CreateChild("spinner" + k).AddComponent<Spinner>();
            }
            for (int i = 0; i < sequences; i++) scene.CreateObject("ticker" + i).AddComponent<Ticker>();
        });
        host.LoadScene("Bench");

        // Warm up for two seconds of wall time so the JIT has optimised the loop.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) host.RunFrame();

        // Created before the counters are read, so its own construction stays out of the result.
        var stats = new Stats(frames);
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            stats.Add(Stats.Ms(t0, Stopwatch.GetTimestamp()));
        }
        // Taken before the report is formatted, whose strings would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame loop: {components} components with a per-frame step, {host.Scene.Sequences.Count} running sequences");
        Console.WriteLine($"  frame cost: {stats.Summary()}");
        Console.WriteLine($"  allocated: {(double)allocated / frames:F1} bytes per frame, gen-0 collections: {GC.CollectionCount(0) - gen0}");
    }
}
