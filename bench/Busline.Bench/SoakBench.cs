using System.Diagnostics;
using Busline.Testing;

namespace Busline.Bench;

/// <summary>
/// The traffic soak: a rough driver in the career city among its traffic for --minutes N of simulated time
/// (default 30), with --seed S (default 1), or --seeds N runs with seeds 1 to N. Prints the counts of each run and
/// fails when a run held the bus more than 5 s against traffic while it was asked to move, left a car standing more
/// than 30 s for no light or queue, or put a wheel of the bus on a car. Ends with a table of the runs. With
/// --trace-from A --trace-to B (seconds) a single run prints what the bus, the driver and the cars near it do every
/// quarter of a second in between, for finding out what held it.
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
        var table = new System.Text.StringBuilder(
            "seed  km    rams  touches  held>5s  longest hold  queue push  wedged  put back  car stands>30s  longest stand  wheel on car\n");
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
            table.AppendLine(System.FormattableString.Invariant(
                $"{seed,4}  {counts.BusKilometres,4:F1}  {counts.RamsLanded,4}  {counts.BusCarContacts,7}  {counts.BusHeldOver5s,7}  {counts.LongestBusHold,10:F1} s  {counts.LongestQueuePush,8:F1} s  {counts.BusWedgedOnScenery,6}  {counts.BusPutBack,8}  {counts.CarStandsOver30s,14}  {counts.LongestCarStand,11:F1} s  {counts.WheelOnCarFrames,12}"));
        }
        Console.Write(table);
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
