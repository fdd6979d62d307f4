namespace Busline.Engine.Storage;

/// <summary>Where the player's saved progress lives.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that points the data folder elsewhere (tests, portable installs).</summary>
    public const string EnvironmentVariable = "BUSLINE_DATA_DIR";

    /// <summary>
    /// The data folder: the folder given on the command line, else the one named by BUSLINE_DATA_DIR, else the
    /// player's own data folder: $XDG_DATA_HOME/busline or ~/.local/share/busline on Linux, the per-user
    /// application-data folder\Busline on Windows, ~/Library/Application Support/Busline on macOS.
    /// The folder is not created here.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, CurrentSystem());

    internal enum HostSystem { Linux, Windows, MacOS }

    internal static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    /// <param name="environment">Reads an environment variable (null when not set).</param>
    internal static string Resolve(string? commandLineDir, Func<string, string?> environment, HostSystem system)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Busline");
            case HostSystem.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", "Busline");
            default:
                // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules say.
                var dataHome = environment("XDG_DATA_HOME");
                if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
                    dataHome = Path.Combine(Home(environment), ".local", "share");
                return Path.Combine(dataHome, "busline");
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
