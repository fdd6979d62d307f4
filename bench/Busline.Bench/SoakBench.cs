using System.Diagnostics;
using Busline.Game.world;

namespace Busline.Bench;

/// <summary>
/// The traffic soak: a rough driver in the career city among its traffic for --minutes N of simulated time
/// (default 30), with --seed S (default 1). Prints the counts and fails when the bus was ever held more than 5 s
/// while asked to move, a car stood more than 30 s for no light or queue, or a wheel of the bus stood on a car.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        double minutes = Option(args, "--minutes", 30);
        int seed = (int)Option(args, "--seed", 1);
        var wall = Stopwatch.StartNew();
        using var soak = new TrafficSoak(seed);
        SoakCounts counts = null!;
        for (double done = 0; done < minutes; done += 1)
        {
            counts = soak.Run(60 * Math.Min(1, minutes - done));
            Console.Error.WriteLine($"  {done + 1:F0} min: held {counts.BusHeldOver5s}, cars stuck {counts.CarStandsOver30s}, wheel on car {counts.WheelOnCarFrames}, contacts {counts.BusCarContacts} ({wall.Elapsed.TotalSeconds:F0} s wall)");
        }
        Console.WriteLine($"traffic soak, seed {seed}, {wall.Elapsed.TotalSeconds:F0} s of wall time:");
        Console.WriteLine(counts);
        bool ok = counts.BusHeldOver5s == 0 && counts.CarStandsOver30s == 0 && counts.WheelOnCarFrames == 0;
        Console.WriteLine(ok ? "goal met: the bus was never trapped and no car stuck" : "GOAL MISSED");
        return ok ? 0 : 1;
    }

    private static double Option(string[] args, string name, double fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return fallback;
    }
}
