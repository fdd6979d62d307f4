namespace Busline.Engine.Platform;

/// <summary>The diagnostic log: lines go to standard error and are kept (the last few hundred) for tests and the UI.</summary>
public sealed class DiagnosticLog
{
    private const int Keep = 500;
    private readonly Queue<string> _lines = new();

    public DiagnosticLog(TextWriter? output = null) => Output = output ?? Console.Error;

    public TextWriter? Output { get; set; }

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
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l == line) return true;
        return false;
    }
}
