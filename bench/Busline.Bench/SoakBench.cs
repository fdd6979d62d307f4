using System.Diagnostics;
using Busline.Game.world;

namespace Busline.Bench;

/// <summary>
/// The traffic soak: a rough driver in the career city among its traffic for --minutes N of simulated time
/// (default 30), with --seed S (default 1), or --seeds N runs with seeds 1 to N. Prints the counts of each run and
/// fails when a run held the bus more than 5 s against traffic while it was asked to move, left a car standing more
/// than 30 s for no light or queue, or put a wheel of the bus on a car.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        double minutes = Option(args, "--minutes", 30);
        int first = (int)Option(args, "--seed", 1);
        int runs = (int)Option(args, "--seeds", 1);
        if (runs > 1) first = 1;
        int met = 0;
        for (int seed = first; seed < first + runs; seed++)
        {
            var wall = Stopwatch.StartNew();
            using var soak = new TrafficSoak(seed);
            double traceFrom = Option(args, "--trace-from", -1), traceTo = Option(args, "--trace-to", -1);
            SoakCounts counts;
            if (traceFrom >= 0)
            {
                soak.Run(traceFrom);
                for (double t = traceFrom; t < traceTo; t += 0.25) { soak.Run(0.25); Console.WriteLine(soak.Describe()); }
                counts = soak.Run(0);
            }
            else counts = soak.Run(minutes * 60);
            bool ok = counts.BusHeldOver5s == 0 && counts.CarStandsOver30s == 0 && counts.WheelOnCarFrames == 0;
            if (ok) met++;
            Console.WriteLine($"traffic soak, seed {seed}, {wall.Elapsed.TotalSeconds:F1} s of wall time{(ok ? "" : " - GOAL MISSED")}:");
            Console.WriteLine(counts);
        }
        Console.WriteLine($"goal met in {met} of {runs} run(s): bus never held over 5 s by traffic, no car standing over 30 s away from a light or a queue, no wheel on a car");
        return met == runs ? 0 : 1;
    }

    private static double Option(string[] args, string name, double fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return fallback;
    }
}
