using System.Diagnostics;

namespace Busline.EndToEnd;

/// <summary>
/// An Xvfb virtual screen of its own for the window tests (1920x1080, 24-bit), on the first free display number
/// from 140 up; stopped when the tests are done. It keeps its state when its last client leaves, unless asked for
/// a server that resets then (as a desktop's display manager or xvfb-run does).
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private const int Terminate = 15;

    public const int Width = 1920;
    public const int Height = 1080;

    private readonly Process _server;

    public VirtualScreen() : this(resets: false) { }

    /// <summary>A virtual screen that resets whenever its last client disconnects.</summary>
    public static VirtualScreen Resetting() => new(resets: true);

    private VirtualScreen(bool resets)
    {
        string? xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed: run scripts/setup-system.sh.");
        for (int n = 140; n < 240; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            if (!resets) info.ArgumentList.Add("-noreset");
            var p = Process.Start(info)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            Tools.Within(Tools.Patience, () => p.HasExited || File.Exists($"/tmp/.X11-unix/X{n}"));
            if (p.HasExited) continue; // someone else took the number meanwhile
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); continue; }
            _server = p;
            Display = $":{n}";
            return;
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    /// <summary>The DISPLAY value of the virtual screen.</summary>
    public string Display { get; } = "";

    public void Dispose()
    {
        try
        {
            // Asked politely, the server removes its lock file and socket on the way out.
            if (!_server.HasExited)
            {
                Tools.Signal(_server.Id, Terminate);
                if (!_server.WaitForExit(5000)) _server.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen> { }
