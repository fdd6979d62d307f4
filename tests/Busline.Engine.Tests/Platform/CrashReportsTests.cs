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
            Assert.Null(reports.TakeLastCrash());
            log.Info("first run");
            string? report = reports.Report(new InvalidOperationException("the bus fell off the map"));
            Assert.NotNull(report);
            Assert.Null(reports.Report(new InvalidOperationException("a second one"))); // one report per run
            string text = File.ReadAllText(report);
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
    public void A_state_folder_that_is_a_file_is_an_io_error()
    {
        string file = Path.Combine(_dir, "state");
        File.WriteAllText(file, "");
        Assert.Throws<IOException>(() => CrashReports.Open(file, new DiagnosticLog(TextWriter.Null)));
    }
}
