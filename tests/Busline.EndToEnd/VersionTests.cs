using System.Text.RegularExpressions;

namespace Busline.EndToEnd;

/// <summary>The game says which version it is: on --version, and at the top of its log.</summary>
public sealed class VersionTests : GameRun
{
    public VersionTests() : base("version") { }

    [Fact]
    public void The_version_is_printed_alone_and_heads_the_log_of_a_run()
    {
        var env = Env(":0");
        var printed = Tools.RunGame(new[] { "--version" }, env);
        Assert.True(printed.ExitCode == 0, printed.All);
        string line = printed.Output.Trim();
        // One line, "Busline" and a version with no commit appended to it.
        Assert.Matches(new Regex(@"^Busline \d+\.\d+\.\d+[0-9A-Za-z.\-]*$"), line);
        Assert.Equal("", printed.Errors);
        Assert.False(Directory.Exists(Path.Combine(Dir, "state")), "--version started the game");

        // A run that cannot open its window still writes the version first in its log.
        env["DISPLAY"] = null;
        env["WAYLAND_DISPLAY"] = null;
        var run = Tools.RunGame(new[] { "--frames", "5" }, env);
        Assert.True(run.ExitCode == 3, run.All);
        string first = File.ReadLines(Path.Combine(Dir, "state", "busline.log")).First();
        Assert.StartsWith(line + " (", first);
    }
}
