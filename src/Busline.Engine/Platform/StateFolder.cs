namespace Busline.Engine.Platform;

/// <summary>Where the game keeps its log and its crash reports (not the saved progress).</summary>
public static class StateFolder
{
    /// <summary>The environment variable that points the state folder elsewhere (tests, portable installs).</summary>
    public const string EnvironmentVariable = "BUSLINE_STATE_DIR";

    /// <summary>
    /// BUSLINE_STATE_DIR when set, else $XDG_STATE_HOME/busline or ~/.local/state/busline on Linux, the per-user
    /// local application-data folder\Busline\Logs on Windows, ~/Library/Logs/Busline on macOS. Not created here.
    /// </summary>
    public static string Resolve()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Busline", "Logs");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", "Busline");
        // A relative XDG_STATE_HOME is invalid and is ignored, as the base-directory rules say.
        var stateHome = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(stateHome) || !Path.IsPathRooted(stateHome))
            stateHome = Path.Combine(home, ".local", "state");
        return Path.Combine(stateHome, "busline");
    }
}
