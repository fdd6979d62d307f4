using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

public sealed class CrashReportsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busline-state-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_log_file_keeps_the_run_and_the_one_before_and_a_crash_is_reported_once_at_the_next_start()
    {
        var log = new DiagnosticLog(TextWriter.Null);
        using (var reports = CrashReports.Open(_dir, log))
        {
            reports.Version = "Busline 9.8.7";
            Assert.Null(reports.TakeLastCrash());
            log.Info("first run");
            string? report = reports.Report(new InvalidOperationException("the bus fell off the map"));
            Assert.NotNull(report);
            Assert.Null(reports.Report(new InvalidOperationException("a second one"))); // one report per run
            string text = File.ReadAllText(report);
            Assert.StartsWith("Busline 9.8.7 stopped at ", text);   // which release crashed
            Assert.Contains("the bus fell off the map", text);
            Assert.Contains("first run", text);                 // the log up to the crash
            Assert.Contains(log.Lines, l => l.Contains(report, StringComparison.Ordinal));
        }

        var next = new DiagnosticLog(TextWriter.Null);
        using (var reports = CrashReports.Open(_dir, next))
        {
            string? last = reports.TakeLastCrash();
            Assert.NotNull(last);
            Assert.StartsWith(Path.Combine(_dir, "crash-"), last);
            Assert.Null(reports.TakeLastCrash());
            next.Info("second run");
        }
        Assert.Contains("second run", File.ReadAllText(Path.Combine(_dir, CrashReports.LogName)));
        Assert.Contains("first run", File.ReadAllText(Path.Combine(_dir, CrashReports.PreviousLogName)));
    }

    [Fact]
    public void A_long_run_s_log_starts_again_at_its_limit_keeping_one_previous_file_with_the_lines_before()
    {
        const int limit = 2000;
        var log = new DiagnosticLog(TextWriter.Null);
        using (CrashReports.Open(_dir, log, limit))
        {
            for (int i = 0; i < 500; i++) log.Info($"line {i:000} of a long drive");
        }
        Assert.Equal(new[] { CrashReports.LogName, CrashReports.PreviousLogName }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
        var current = File.ReadAllLines(Path.Combine(_dir, CrashReports.LogName));
        var previous = File.ReadAllLines(Path.Combine(_dir, CrashReports.PreviousLogName));
        Assert.InRange(new FileInfo(Path.Combine(_dir, CrashReports.PreviousLogName)).Length, limit - 100, limit);
        Assert.InRange(new FileInfo(Path.Combine(_dir, CrashReports.LogName)).Length, 1, limit);
        // The two files are the last lines of the run, in order, with none lost between them.
        var lines = previous.Concat(current).ToArray();
        Assert.Equal("line 499 of a long drive", lines[^1]);
        for (int i = 1; i < lines.Length; i++)
            Assert.Equal(int.Parse(lines[i - 1][5..8]) + 1, int.Parse(lines[i][5..8]));
    }

    [Fact]
    public void Only_the_newest_crash_reports_are_kept_at_start_and_after_a_crash()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 14; i++)
        {
            string report = Path.Combine(_dir, $"crash-202601{i + 1:00}-120000.log");
            File.WriteAllText(report, "an old crash");
            File.SetLastWriteTimeUtc(report, start.AddDays(i));
        }
        File.WriteAllText(Path.Combine(_dir, "notes.log"), "not a report");
        string[] Reports() => Directory.GetFiles(_dir, "crash-*.log").Select(Path.GetFileName).Order().ToArray()!;

        var log = new DiagnosticLog(TextWriter.Null);
        using var reports = CrashReports.Open(_dir, log);
        Assert.Equal(Enumerable.Range(5, 10).Select(d => $"crash-202601{d:00}-120000.log"), Reports());
        string? latest = reports.Report(new InvalidOperationException("the bus fell off the map"));
        Assert.NotNull(latest);
        Assert.Equal(CrashReports.KeptReports, Reports().Length);
        Assert.Contains(Path.GetFileName(latest), Reports());
        Assert.DoesNotContain("crash-20260105-120000.log", Reports());
        Assert.True(File.Exists(Path.Combine(_dir, "notes.log")));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_said_once_on_standard_error_and_the_game_goes_on()
    {
        Assert.True(File.Exists("/dev/full"), "this test writes to the system's always-full device");
        string full = Path.Combine(_dir, "full.log");
        File.CreateSymbolicLink(full, "/dev/full");
        var errors = new StringWriter();
        var log = new DiagnosticLog(errors);
        using (var file = new LogFile(full, Path.Combine(_dir, "previous.log"), CrashReports.LogLimit, log))
        {
            log.File = file;
            for (int i = 0; i < 20; i++) log.Info($"line {i}");
            log.File = null;
        }
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(said, l => l == $"warning: the log file {full} cannot be written: the disk is full; the log goes to standard error only.");
        Assert.Equal(21, said.Length); // every line still reached standard error
    }

    [Fact]
    public void A_crash_report_that_cannot_be_written_says_why_in_the_log()
    {
        string state = Path.Combine(_dir, "state");
        var log = new DiagnosticLog(TextWriter.Null);
        using var reports = CrashReports.Open(state, log);
        reports.Dispose();
        // The state folder is gone and a file has its name: nowhere to write the report.
        Directory.Delete(state, true);
        File.WriteAllText(state, "");
        Assert.Null(reports.Report(new InvalidOperationException("the bus fell off the map")));
        Assert.Contains(log.Lines, l => l == $"error: Busline stopped because of an error (the bus fell off the map), and its report could not be written: {state} is a file, not a folder.");
    }

    [Fact]
    public void A_state_folder_that_is_a_file_is_an_io_error()
    {
        string file = Path.Combine(_dir, "state");
        File.WriteAllText(file, "");
        Assert.Throws<IOException>(() => CrashReports.Open(file, new DiagnosticLog(TextWriter.Null)));
    }
}
