using System.Reflection;

namespace Busline;

/// <summary>The game's version as the build stamped it (from the release's git tag, else the project's own version).</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>What --version prints and the log and crash reports start with: "Busline 1.0.0".</summary>
    public static string Line => "Busline " + Current;
}
