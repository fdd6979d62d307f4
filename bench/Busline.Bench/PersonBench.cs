using System.Diagnostics;
using System.Globalization;
using Busline.Testing;

namespace Busline.Bench;

/// <summary>
/// Every level of the content catalogue (career, hill drive with each bus of the roster, stunt) played by a modelled
/// person at the keyboard, deciding every 0.25 s (0.2 s late) and every 0.4 s (0.3 s late), with a few seeds of
/// perception noise; prints a table: finished, time left, back-outs, frames off the road, the widest miss of the route.
/// Each level runs in a child process of its own (the game's class-wide fields are shared within a process), a few at
/// a time. Options: --seeds N (3), --jobs J (child processes at once; 1 runs everything in this process),
/// --only "hill 2 bus 3" (one level), --detail (what happened on the way in each run that did not finish),
/// --detail-all (in every run), --track (the bus's track of those runs too), --no-assist (the settings' steering
/// assist switched off).
/// </summary>
public static class PersonBench
{
    private static readonly PersonSettings[] Intervals = { PersonSettings.Quick(0), PersonSettings.Slow(0) };

    public static int Run(string[] args)
    {
        if (Args.String(args, "--child", null) is string one) return Child(LevelCase.Parse(one), args);
        int seeds = Math.Max(1, Args.Int(args, "--seeds", 3));
        int jobs = Math.Max(1, Args.Int(args, "--jobs", Math.Min(8, Environment.ProcessorCount)));
        var cases = Args.String(args, "--only", null) is string only ? new List<LevelCase> { LevelCase.Parse(only) } : LevelCase.Catalogue(everyBus: true);
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"person at the keyboard: {cases.Count} levels x {Intervals.Length} decision intervals x {seeds} seeds, {jobs} at a time" +
            (Args.Has(args, "--no-assist") ? ", steering assist off" : ""));

        var outputs = new string[cases.Count];
        if (jobs == 1)
            for (int i = 0; i < cases.Count; i++)
            {
                using var text = new StringWriter(CultureInfo.InvariantCulture);
                RunCase(cases[i], seeds, args, text);
                outputs[i] = text.ToString();
                Console.Error.WriteLine($"  {cases[i]} done ({watch.Elapsed.TotalSeconds:0} s)");
            }
        else
            Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                outputs[i] = Spawn(cases[i], seeds, args);
                Console.Error.WriteLine($"  {cases[i]} done ({watch.Elapsed.TotalSeconds:0} s)");
            });

        Console.WriteLine();
        Console.WriteLine("interval: seconds between decisions / seconds the keys come late; off-road frames: of the frames driven");
        Console.WriteLine($"{"level",-18} {"bus",-9} {"interval",-11} {"seed",4} {"finished",-30} {"time left",16} {"back-outs",9} {"off-road frames",18} {"widest miss",11}");
        int finished = 0, runs = 0;
        var details = new List<string>();
        for (int i = 0; i < cases.Count; i++)
            foreach (var line in outputs[i].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.TrimEnd('\r').Split('\t');
                if (f[0] == "run")
                {
                    runs++;
                    if (f[5] == "yes") finished++;
                    Console.WriteLine($"{f[1],-18} {f[2],-9} {f[3],-11} {f[4],4} {Outcome(f[5], f[6]),-30} {f[7] + " s " + f[8],16} {f[9],9} {f[10],18} {f[11] + " m",11}");
                }
                else if (f[0] == "note") details.Add(f[1]);
                else details.Add(line);
            }
        Console.WriteLine();
        Console.WriteLine($"finished {finished} of {runs} runs in {watch.Elapsed.TotalSeconds:0} s");
        if (details.Count > 0)
        {
            Console.WriteLine();
            foreach (var d in details) Console.WriteLine(d);
        }
        return 0;
    }

    private static string Outcome(string finished, string reason) =>
        finished == "yes" ? "yes" : "no: " + (reason.Length > 26 ? reason[..26] : reason);

    /// <summary>One level's runs in a child process; returns what it printed.</summary>
    private static string Spawn(LevelCase level, int seeds, string[] args)
    {
        // A child that could not even start (the program's files rewritten by a build under way) gets a second go.
        string output = SpawnOnce(level, seeds, args, out int exit);
        if (exit != 0 && !output.Contains("run\t", StringComparison.Ordinal)) output = SpawnOnce(level, seeds, args, out _);
        return output;
    }

    private static string SpawnOnce(LevelCase level, int seeds, string[] args, out int exit)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through the dotnet host when this benchmark itself runs that way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(PersonBench).Assembly.Location);
        foreach (var a in new[] { "person", "--child", level.ToString(), "--seeds", seeds.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        foreach (var flag in new[] { "--detail", "--detail-all", "--track", "--no-assist" })
            if (Args.Has(args, flag)) info.ArgumentList.Add(flag);
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        exit = p.ExitCode;
        if (exit != 0) output += $"{level}: the child process ended with {exit}: {errors.Result.Trim()}\n";
        return output;
    }

    private static int Child(LevelCase level, string[] args)
    {
        RunCase(level, Math.Max(1, Args.Int(args, "--seeds", 3)), args, Console.Out);
        return 0;
    }

    /// <summary>Every interval and seed of one level, one tab-separated "run" line each (and notes on the runs that failed).</summary>
    private static void RunCase(LevelCase level, int seeds, string[] args, TextWriter output)
    {
        foreach (var interval in Intervals)
            for (int seed = 1; seed <= seeds; seed++)
            {
                PersonResult r;
                try
                {
                    r = PersonHarness.Run(level, interval with { Seed = seed }, steeringAssist: !Args.Has(args, "--no-assist"));
                }
                catch (InvalidOperationException e)
                {
                    output.WriteLine($"note\t{level}: {e.Message}");
                    continue;
                }
                string decide = string.Create(CultureInfo.InvariantCulture, $"{interval.DecisionSeconds:0.00}/{interval.ReactionSeconds:0.00}");
                double offShare = r.DrivingFrames > 0 ? (double)r.OffRoadFrames / r.DrivingFrames : 0;
                output.WriteLine(string.Join('\t', "run", level.ToString(), r.BusName, decide, seed.ToString(CultureInfo.InvariantCulture),
                    r.Finished ? "yes" : "no", r.Finished ? "" : (r.Fell ? "fell: " : "") + Short(r.FailureReason),
                    r.TimeLeft.ToString("0", CultureInfo.InvariantCulture), r.TimeLeftShare.ToString("(0%)", CultureInfo.InvariantCulture),
                    r.BackOuts.ToString(CultureInfo.InvariantCulture),
                    string.Create(CultureInfo.InvariantCulture, $"{r.OffRoadFrames} ({offShare:0%})"),
                    r.WidestMiss.ToString("0.0", CultureInfo.InvariantCulture)));
                bool detail = Args.Has(args, "--detail-all") || (Args.Has(args, "--detail") && !r.Finished);
                if (!detail) continue;
                output.WriteLine($"note\t{r.Summary()}");
                foreach (var e in r.Events) output.WriteLine($"note\t    {e}");
                if (Args.Has(args, "--track"))
                    foreach (var t in r.Track) output.WriteLine($"note\t      {t}");
            }
    }

    private static string Short(string reason) =>
        reason.StartsWith("Time is up", StringComparison.Ordinal) ? "time up"
        : reason.StartsWith("Too many knocks", StringComparison.Ordinal) ? "too many knocks"
        : reason.Replace('\t', ' ');
}
