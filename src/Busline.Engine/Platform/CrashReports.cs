using System.Globalization;
using System.Text;

namespace Busline.Engine.Platform;

/// <summary>
/// The game's log file and its crash reports, in the state folder: every log line of the run goes to busline.log
/// (the run before, or the earlier part of a long run once the log reaches its size limit, is kept as
/// busline.previous.log); an exception that nothing handled is written with the last log lines to crash-TIME.log,
/// and the next start is told where (<see cref="TakeLastCrash"/>). Only the last few reports are kept.
/// </summary>
public sealed class CrashReports : IDisposable
{
    public const string LogName = "busline.log";
    public const string PreviousLogName = "busline.previous.log";
    private const string MarkerName = "last-crash";
    private const string ReportPattern = "crash-*.log";

    /// <summary>The size at which the log file starts again (its earlier part kept as the previous log).</summary>
    public const long LogLimit = 4 * 1024 * 1024;

    /// <summary>How many crash reports are kept: the newest ones.</summary>
    public const int KeptReports = 10;

    private readonly DiagnosticLog _log;
    private readonly TextWriter _file;
    private int _reported;

    private CrashReports(string folder, DiagnosticLog log, TextWriter file)
    {
        Folder = folder;
        _log = log;
        _file = file;
        log.File = file;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The state folder.</summary>
    public string Folder { get; }

    public string LogPath => Path.Combine(Folder, LogName);

    /// <summary>The game and its version ("Busline 1.0.0"), which start every report (just "Busline" when not given).</summary>
    public string? Version { get; set; }

    /// <summary>
    /// Starts the log file in the folder (creating it), with the size at which it starts again, and removes all but
    /// the newest crash reports; an IOException when the folder cannot be used.
    /// </summary>
    public static CrashReports Open(string folder, DiagnosticLog log, long logLimit = LogLimit)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, LogName);
            string previous = Path.Combine(folder, PreviousLogName);
            if (File.Exists(path)) File.Move(path, previous, overwrite: true);
            var reports = new CrashReports(folder, log, new LogFile(path, previous, logLimit, log));
            reports.Prune();
            return reports;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>The report of a crash since the last start, once (null when the last run did not crash).</summary>
    public string? TakeLastCrash()
    {
        string marker = Path.Combine(Folder, MarkerName);
        try
        {
            if (!File.Exists(marker)) return null;
            string report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return report.Length > 0 && File.Exists(report) ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the report of an exception that ends the game; returns its path (null when it could not be written).</summary>
    public string? Report(Exception exception)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0) return null;
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, $"crash-{stamp}.log");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"crash-{stamp}-{n}.log");
            var text = new StringBuilder()
                .AppendLine(CultureInfo.InvariantCulture, $"{Version ?? "Busline"} stopped at {DateTime.Now:O} because of an error nothing handled.")
                .AppendLine(CultureInfo.InvariantCulture, $"{Environment.OSVersion}, .NET {Environment.Version}")
                .AppendLine()
                .AppendLine(exception.ToString())
                .AppendLine()
                .AppendLine("The log up to then:");
            foreach (var line in _log.Snapshot()) text.AppendLine(line);
            // The report, then the note that points the next start to it, each there whole or not at all.
            string? problem = WholeFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()))
                              ?? WholeFile.Write(Path.Combine(Folder, MarkerName), Encoding.UTF8.GetBytes(path));
            if (problem != null)
            {
                _log.Error($"Busline stopped because of an error ({exception.Message}), and its report could not be written: {problem}.");
                return null;
            }
            _log.Error($"Busline stopped because of an error: {exception.Message} The report is in {path}.");
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Busline stopped because of an error ({exception.Message}), and its report could not be written: {WholeFile.Describe(e, Folder)}.");
            return null;
        }
    }

    /// <summary>Removes all but the newest <see cref="KeptReports"/> crash reports; what cannot be removed stays.</summary>
    private void Prune()
    {
        try
        {
            var reports = new DirectoryInfo(Folder).GetFiles(ReportPattern);
            if (reports.Length <= KeptReports) return;
            Array.Sort(reports, (a, b) =>
            {
                int byTime = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
                return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
            });
            for (int i = KeptReports; i < reports.Length; i++)
            {
                try { reports[i].Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        if (ReferenceEquals(_log.File, _file)) _log.File = null;
        _file.Dispose();
    }
}
