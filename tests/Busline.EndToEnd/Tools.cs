/*
 * Runs the game and xdotool as child processes for the window tests. A test that must act on a
 * running game calls StartGame, sends input or a signal, then calls Finish with the same two
 * builders; RunGame joins both steps for runs that end by themselves. Output is collected in the
 * background while the game runs, and Finish turns it into a Result.
 */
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

    /// <summary>The game's built program, next to the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Busline.dll");

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
    }

    /// <summary>Starts the game with arguments and extra environment variables (a null value removes one).</summary>
    public static Process StartGame(IEnumerable<string> args, IDictionary<string, string?> env, StringBuilder output, StringBuilder errors, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            // The child's environment begins as a copy of the tests' own, so a variable set on the
            // machine reaches the game unless it is removed here.
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var p = Process.Start(info)!;
        // The handlers run on other threads, hence the lock; a null line marks the end of the
        // stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        // Both pipes are drained from the start, because a game writing into a full pipe would
        // block.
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
        string tool = Find("xdotool") ?? throw new InvalidOperationException("xdotool is not installed: run scripts/setup-system.sh.");
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        // A search or key press that fails stops the test here, with xdotool's own message.
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout.Trim();
    }
}
