using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Busline.EndToEnd;

/// <summary>The game as a process and the command-line tools the window tests use.</summary>
public static partial class Tools
{
    /// <summary>Sends a signal to a process (15 asks it to stop, as a session ending does).</summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Signal(int pid, int signal);

    /// <summary>A program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would leave just the program's name, which would be looked up in the
            // current directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Starts a program with the stop signals at their defaults, as a terminal or the desktop starts it: a test run
    /// started in the background has Ctrl+C's signal ignored, and a program started from it would inherit that.
    /// </summary>
    public static readonly IReadOnlyList<string> DefaultSignals = new[] { "env", "--default-signal=INT,TERM,HUP" };

    /// <summary>The game's built program, next to the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Busline.dll");

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
    }

    /// <summary>
    /// Starts the game with arguments and extra environment variables (a null value removes one), through
    /// <paramref name="launcher"/> when one is given (a command that runs the rest of its command line in its place).
    /// </summary>
    public static Process StartGame(IEnumerable<string> args, IDictionary<string, string?> env, StringBuilder output, StringBuilder errors, string? workingDirectory = null, IReadOnlyList<string>? launcher = null)
    {
        var command = new List<string>(launcher ?? Array.Empty<string>()) { "dotnet", GameDll };
        var info = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        foreach (var c in command.Skip(1)) info.ArgumentList.Add(c);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Waits for a started game and disposes the process, so the caller must not use it afterwards.
    /// On a timeout it kills the game with its child processes and throws with the output so far.
    /// </summary>
    public static Result Finish(Process p, StringBuilder output, StringBuilder errors, int timeoutSeconds = 120)
    {
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"The game did not finish within {timeoutSeconds} s.\n{output}\n{errors}");
        }
        // The wait with a timeout can return before the last lines have been delivered; this one
        // also waits for both streams to end.
        p.WaitForExit();
        // The exit code has to be read before the process is disposed.
        int code = p.ExitCode;
        p.Dispose();
        return new Result(code, output.ToString(), errors.ToString());
    }

    public static Result RunGame(IEnumerable<string> args, IDictionary<string, string?> env, string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        var p = StartGame(args, env, output, errors, workingDirectory);
        return Finish(p, output, errors, timeoutSeconds);
    }

    /// <summary>Runs xdotool on a display; returns its output.</summary>
    public static string XDoTool(string display, params string[] args)
    {
        var (code, stdout, stderr) = RunXDoTool(display, args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout;
    }

    /// <summary>Runs xdotool on a display; its output, or null when it found nothing or failed.</summary>
    public static string? TryXDoTool(string display, params string[] args)
    {
        var (code, stdout, _) = RunXDoTool(display, args);
        return code == 0 && stdout.Length > 0 ? stdout : null;
    }

    private static (int Code, string Output, string Errors) RunXDoTool(string display, string[] args)
    {
        string tool = Find("xdotool") ?? throw new InvalidOperationException("xdotool is not installed: run scripts/setup-system.sh.");
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)Patience.TotalMilliseconds))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within {Patience.TotalSeconds:0} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
    }

    /// <summary>
    /// How long a test waits for what it needs before it gives up: long enough for a machine that is busy with
    /// other work, since a wait that is met returns at once.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Waits until <paramref name="probe"/> gives a value, asking again every few tens of milliseconds; fails, saying
    /// what it waited for (and <paramref name="context"/>: what the game said meanwhile), when none comes in time.
    /// </summary>
    public static T WaitFor<T>(Func<T?> probe, string what, Func<string>? context = null, TimeSpan? timeout = null) where T : class
    {
        T? found = null;
        var clock = Stopwatch.StartNew();
        if (!Within(timeout ?? Patience, () => (found = probe()) != null))
            Assert.Fail($"Waited {clock.Elapsed.TotalSeconds:0} s for {what}, in vain.{(context == null ? "" : "\n" + context())}");
        return found!;
    }

    /// <summary>True as soon as the condition holds (asked every few tens of milliseconds), false if it still does not after the time given.</summary>
    public static bool Within(TimeSpan limit, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(40);
        }
        return true;
    }

    /// <summary>Waits until the condition holds; fails, saying what it waited for, when it does not in time.</summary>
    public static void WaitUntil(Func<bool> condition, string what, Func<string>? context = null, TimeSpan? timeout = null) =>
        WaitFor(() => condition() ? "" : null, what, context, timeout);
}
