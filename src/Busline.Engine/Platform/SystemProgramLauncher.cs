using System.Diagnostics;

namespace Busline.Engine.Platform;

/// <summary>
/// Starts programs directly (no shell), with the argument passed as one argument. A program that later exits with
/// a failure is logged on the next frame.
/// </summary>
public sealed class SystemProgramLauncher : IProgramLauncher
{
    private readonly List<Process> _running = new();

    public void Launch(string program, string argument)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(argument);
        var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        p.StandardInput.Close();
        _running.Add(p);
    }

    public void Poll(DiagnosticLog log)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var p = _running[i];
            if (!p.HasExited) continue;
            if (p.ExitCode != 0) log.Warn($"Opening the address failed: {p.StartInfo.FileName} exited with code {p.ExitCode}.");
            p.Dispose();
            _running.RemoveAt(i);
        }
    }
}
