using System.Text;

namespace Busline.Engine.Platform;

/// <summary>
/// The log file of a run. Once it reaches its size limit it is moved to the previous log's name (replacing that) and
/// starts again, so the two files together never hold much more than twice the limit. A line that cannot be written
/// (a full disk) is said once on standard error, and again when writing works once more.
/// </summary>
internal sealed class LogFile : TextWriter
{
    private readonly string _path;
    private readonly string _previousPath;
    private readonly long _limit;
    private readonly DiagnosticLog _log;
    private FileStream? _stream;
    private byte[] _bytes = new byte[512];
    private long _length;
    private bool _failing;
    private bool _closed;

    /// <summary>Starts a fresh log file at the path (an IOException or UnauthorizedAccessException when it cannot be made).</summary>
    public LogFile(string path, string previousPath, long limit, DiagnosticLog log)
    {
        _path = path;
        _previousPath = previousPath;
        _limit = limit;
        _log = log;
        _stream = Create();
    }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (!string.IsNullOrEmpty(value)) Append(value, newLine: false);
    }

    public override void WriteLine(string? value) => Append(value ?? string.Empty, newLine: true);

    private void Append(string text, bool newLine)
    {
        if (_closed) return;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < most) _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _bytes);
        if (newLine) _bytes[n++] = (byte)'\n';
        try
        {
            if (_length > 0 && _length + n > _limit) Rotate();
            _stream ??= Create();
            _stream.Write(_bytes, 0, n);
            _length += n;
            if (_failing)
            {
                _failing = false;
                _log.WriteAside("The log file can be written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failing) return;
            _failing = true;
            _log.WriteAside($"warning: the log file {_path} cannot be written: {WholeFile.Describe(e, _path)}; the log goes to standard error only.");
        }
    }

    /// <summary>The run's log so far becomes the previous log, and the file starts again.</summary>
    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        _length = 0;
        File.Move(_path, _previousPath, overwrite: true);
        _stream = Create();
    }

    private FileStream Create()
    {
        // Unbuffered: each line reaches the file as it is written, and one that fails leaves nothing waiting to go.
        var stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        _length = 0;
        return stream;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _closed = true;
            _stream?.Dispose();
            _stream = null;
        }
        base.Dispose(disposing);
    }
}
