/*
 * Checks how Resolve picks the data folder: command line first, then environment, then the
 * system's usual place. Environment lookups are passed in as functions, so the cases need not
 * change the real process environment.
 */
using static Busline.Engine.Storage.DataFolder;

namespace Busline.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Blank or empty values count as unset, a relative XDG_DATA_HOME is ignored, and macOS doesn't
    /// use that variable at all.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Cases() => new()
    {
        // command line, BUSLINE_DATA_DIR, XDG_DATA_HOME, system, expected
        { "/games/saves", "/env/dir", "/xdg", "Linux", "/games/saves" },
        { null, "/env/dir", "/xdg", "Linux", "/env/dir" },
        { "  ", "/env/dir", null, "Windows", "/env/dir" },
        { null, null, "/xdg", "Linux", "/xdg/busline" },
        { null, "", "", "Linux", "/home/player/.local/share/busline" },
        { null, null, "relative/data", "Linux", "/home/player/.local/share/busline" },
        { null, null, "/xdg", "MacOS", "/home/player/Library/Application Support/Busline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_comes_from_the_command_line_then_the_environment_then_the_system(
        string? commandLine, string? env, string? xdg, string system, string expected)
    {
        // The expected paths are in Unix form, so on other systems the case returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? Environment(string name) => name switch
        {
            "BUSLINE_DATA_DIR" => env,
            "XDG_DATA_HOME" => xdg,
            "HOME" => "/home/player",
            _ => null,
        };
        Assert.Equal(expected, Resolve(commandLine, Environment, Enum.Parse<HostSystem>(system)));
    }

    /// <summary>
    /// Relative folders from the command line or BUSLINE_DATA_DIR are resolved against the current
    /// directory, unlike a relative XDG_DATA_HOME, which is passed over.
    /// </summary>
    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), Resolve("saves", _ => null, CurrentSystem()));
        Assert.Equal(Path.GetFullPath("env-saves"), Resolve(null, n => n == EnvironmentVariable ? "env-saves" : null, CurrentSystem()));
    }

    [Fact]
    public void On_windows_the_folder_is_under_the_users_application_data()
    {
        // The lookup returns null for every name, so the folder has to come from the operating
        // system's own call.
        Assert.Equal(Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData), "Busline"),
            Resolve(null, _ => null, HostSystem.Windows));
    }
}
