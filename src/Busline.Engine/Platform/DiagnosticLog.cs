namespace Busline.Engine.Platform;

/// <summary>
/// The diagnostic log: lines go to standard error (and to the log file when there is one) and are kept (the last
/// few hundred) for tests, the UI and crash reports.
/// </summary>
public sealed class DiagnosticLog
{
    private const int Keep = 500;
    private readonly Queue<string> _lines = new();

    public DiagnosticLog(TextWriter? output = null) => Output = output ?? Console.Error;

    public TextWriter? Output { get; set; }

    /// <summary>The log file of the run, beside the output (null when there is none).</summary>
    public TextWriter? File { get; set; }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Info(string message) => Write(message);

    public void Warn(string message) => Write("warning: " + message);

    public void Error(string message) => Write("error: " + message);

    /// <summary>Writes a line exactly as given.</summary>
    public void Write(string line)
    {
        if (_lines.Count >= Keep) _lines.Dequeue();
        _lines.Enqueue(line);
        try { Output?.WriteLine(line); } catch (IOException) { }
        try { File?.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l == line) return true;
        return false;
    }
}
