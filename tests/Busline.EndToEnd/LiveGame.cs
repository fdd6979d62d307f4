using System.Diagnostics;
using System.Text;

namespace Busline.EndToEnd;

/// <summary>
/// The game running in a window on a virtual screen, played with real keys and clicks (xdotool) and watched through
/// what it shows and logs. Every step waits for what the next one needs (the window, a frame, a screenshot, a
/// colour on screen, a log line, the end of the run), never for a fixed time. A run still going when the test ends
/// is killed.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private const string Saved = "Screenshot saved: ";

    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();
    private string? _window;
    private Tools.Result? _result;

    /// <summary>
    /// Starts the game, with the stop signals at their defaults whatever the test run has (the game's own handling is
    /// what the tests see); <paramref name="env"/> is given as to <see cref="Tools.StartGame"/> and names the display
    /// in DISPLAY.
    /// </summary>
    public LiveGame(IEnumerable<string> args, IDictionary<string, string?> env, string? workingDirectory = null)
    {
        Display = env["DISPLAY"] ?? throw new ArgumentException("a window needs a DISPLAY", nameof(env));
        _process = Tools.StartGame(args, env, _out, _err, workingDirectory, Tools.DefaultSignals);
        Id = _process.Id;
    }

    public string Display { get; }

    public int Id { get; }

    public bool HasExited => _result != null || _process.HasExited;

    /// <summary>What the game wrote so far, standard output then standard error.</summary>
    public string Said
    {
        get
        {
            string o, e;
            lock (_out) o = _out.ToString();
            lock (_err) e = _err.ToString();
            return o + e;
        }
    }

    /// <summary>The game's window once it is shown (the game then has its saved game open and hears stop signals).</summary>
    public string Window => _window ??= Tools.WaitFor(
        () => HasExited ? Fail<string>("the game ended before its window showed") : Tools.TryXDoTool(Display, "search", "--onlyvisible", "--name", "^Busline$")?.Split('\n')[0],
        "the game's window to show", () => Said);

    /// <summary>Gives the window the keyboard focus and waits until it has it.</summary>
    public void Focus() => X("windowfocus", "--sync", Window);

    public string X(params string[] args) => Tools.XDoTool(Display, args);

    /// <summary>A key pressed and let go as xdotool does it, with no hold of our own.</summary>
    public void Key(string key) => X("key", key);

    /// <summary>A click with no hold: the pointer moved there, then press and release straight after each other.</summary>
    public void Click(int x, int y) => X("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");

    /// <summary>What the window shows on the screen now, or null while it is not on it.</summary>
    public Picture? Screen() => XDisplay.Grab(Display, Window);

    /// <summary>Waits until the window shows what <paramref name="shows"/> looks for; returns that picture.</summary>
    public Picture WaitForScreen(Func<Picture, bool> shows, string what) => Tools.WaitFor(
        () => HasExited ? Fail<Picture>($"the game ended while the test waited for {what}") : Screen() is Picture p && shows(p) ? p : null,
        what, () => Said);

    /// <summary>Screenshots the game has saved so far, in order.</summary>
    public List<string> SavedShots()
    {
        var shots = new List<string>();
        foreach (var line in Said.Split('\n'))
        {
            int at = line.IndexOf(Saved, StringComparison.Ordinal);
            if (at >= 0) shots.Add(line[(at + Saved.Length)..].TrimEnd('\r'));
        }
        return shots;
    }

    /// <summary>
    /// Takes a numbered screenshot with F12 and waits until the game says it is saved; the picture of a frame that
    /// ran after every key and click sent before it. Before the first frame it waits for that frame.
    /// </summary>
    public Picture Shot()
    {
        int before = SavedShots().Count;
        Key("F12");
        string path = Tools.WaitFor(() =>
        {
            if (HasExited) return Fail<string>("the game ended before it saved the screenshot");
            var shots = SavedShots();
            return shots.Count > before ? shots[^1] : null;
        }, "the screenshot taken with F12 to be saved", () => Said);
        return Picture.Load(path);
    }

    /// <summary>Waits until the game has built its first scene and draws it: a screenshot of a frame.</summary>
    public Picture WaitForFirstFrame()
    {
        Focus();
        return Shot();
    }

    /// <summary>Takes screenshots until one shows what <paramref name="shows"/> looks for; returns it.</summary>
    public Picture WaitForShot(Func<Picture, bool> shows, string what) =>
        Tools.WaitFor(() => Shot() is var p && shows(p) ? p : null, what, () => Said);

    /// <summary>Waits until the game has written a line holding <paramref name="text"/>.</summary>
    public void WaitForLog(string text) => Tools.WaitUntil(() =>
    {
        if (Said.Contains(text, StringComparison.Ordinal)) return true;
        if (HasExited) Fail<string>($"the game ended without saying \"{text}\"");
        return false;
    }, $"the game to say \"{text}\"", () => Said);

    /// <summary>Waits until the game ends by itself (its frame limit, a quit); its exit code and output.</summary>
    public Tools.Result WaitForExit()
    {
        if (_result != null) return _result;
        _result = Tools.Finish(_process, _out, _err, (int)Tools.Patience.TotalSeconds);
        return _result;
    }

    /// <summary>Asks the game to stop with a signal (15: as a session ending does) and waits until it has ended.</summary>
    public Tools.Result Stop(int signal = 15)
    {
        Assert.Equal(0, Tools.Signal(Id, signal));
        return WaitForExit();
    }

    /// <summary>Stops the game and fails unless it ended cleanly.</summary>
    public Tools.Result Finish()
    {
        var result = Stop();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.All}");
        return result;
    }

    private T Fail<T>(string why)
    {
        Assert.Fail($"{why}.\n{Said}");
        return default!;
    }

    /// <summary>Kills the game, as a crash or a task manager would, and waits until it is gone.</summary>
    public void Kill()
    {
        if (_result != null) return;
        try
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit();
            _result = new Tools.Result(_process.ExitCode, "", "");
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    public void Dispose() => Kill();
}
