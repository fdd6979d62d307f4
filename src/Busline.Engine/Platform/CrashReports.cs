using System.Globalization;
using System.Text;

namespace Busline.Engine.Platform;

/// <summary>
/// The game's log file and its crash reports, in the state folder: every log line of the run goes to busline.log
/// (the run before is kept as busline.previous.log); an exception that nothing handled is written with the last
/// log lines to crash-TIME.log, and the next start is told where (<see cref="TakeLastCrash"/>).
/// </summary>
public sealed class CrashReports : IDisposable
{
    public const string LogName = "busline.log";
    public const string PreviousLogName = "busline.previous.log";
    private const string MarkerName = "last-crash";

    private readonly DiagnosticLog _log;
    private readonly StreamWriter _file;
    private int _reported;

    private CrashReports(string folder, DiagnosticLog log, StreamWriter file)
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

    /// <summary>Starts the log file in the folder (creating it); an IOException when the folder cannot be used.</summary>
    public static CrashReports Open(string folder, DiagnosticLog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, LogName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousLogName), overwrite: true);
            var file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            return new CrashReports(folder, log, file);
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
                .AppendLine(CultureInfo.InvariantCulture, $"Busline stopped at {DateTime.Now:O} because of an error nothing handled.")
                .AppendLine(CultureInfo.InvariantCulture, $"{Environment.OSVersion}, .NET {Environment.Version}")
                .AppendLine()
                .AppendLine(exception.ToString())
                .AppendLine()
                .AppendLine("The log up to then:");
            foreach (var line in _log.Lines) text.AppendLine(line);
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(Folder, MarkerName), path);
            _log.Error($"Busline stopped because of an error: {exception.Message} The report is in {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Busline stopped because of an error ({exception.Message}), and its report could not be written: {e.Message}");
            return null;
        }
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
