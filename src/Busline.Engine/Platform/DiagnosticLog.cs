namespace Busline.Engine.Platform;

/// <summary>
/// The diagnostic log: lines go to standard error (and to the log file when there is one) and are kept (the last
/// few hundred) for tests, the UI and crash reports. Any thread may write to it.
/// </summary>
public sealed class DiagnosticLog
{
    private const int Keep = 500;
    private readonly Queue<string> _lines = new();
    private readonly object _gate = new();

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
        lock (_gate)
        {
            WriteAside(line);
            try { File?.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Writes a line to the output and the kept lines only: what the log file has to say about itself.</summary>
    public void WriteAside(string line)
    {
        lock (_gate)
        {
            if (_lines.Count >= Keep) _lines.Dequeue();
            _lines.Enqueue(line);
            try { Output?.WriteLine(line); } catch (IOException) { }
        }
    }

    /// <summary>The kept lines as they are now (a crash report copies them while other threads may still write).</summary>
    public string[] Snapshot()
    {
        lock (_gate) return _lines.ToArray();
    }

    public bool Contains(string line)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l == line) return true;
            return false;
        }
    }
}
