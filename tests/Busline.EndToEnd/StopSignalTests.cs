/*
 * Sends a running game SIGTERM or SIGINT and expects exit code 0 and an empty temporary folder.
 * TMPDIR points into the test's own folder, so whatever is found there comes from this run.
 */
using System.Text;

namespace Busline.EndToEnd;

/// <summary>The game asked to stop by a signal ends as if its window were closed and leaves no temporary folder.</summary>
[Collection("Window")]
public sealed class StopSignalTests : GameRun
{
    private readonly VirtualScreen _screen;
    public StopSignalTests(VirtualScreen screen) : base("stop") => _screen = screen;

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public void A_stop_signal_ends_the_game_cleanly_and_removes_its_temporary_folder(int signal)
    {
        string temp = Path.Combine(Dir, "tmp");
        Directory.CreateDirectory(temp);
        var env = Env(_screen.Display);
        env["TMPDIR"] = temp;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        var game = Tools.StartGame(new[] { "--scene", "EngineView" }, env, output, errors);
        int pid = game.Id;
        Tools.XDoTool(_screen.Display, "search", "--sync", "--name", "^Busline$");
        // The window can appear before start-up is complete, so the folder check waits a little
        // longer.
        Thread.Sleep(500);
        // Without this check the final one would also pass for a game that never made a folder.
        Assert.True(Directory.Exists(Path.Combine(temp, $"busline-{pid}")), "the game's temporary folder while it runs");

        Assert.Equal(0, Tools.Signal(pid, signal));
        var result = Tools.Finish(game, output, errors, timeoutSeconds: 30);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.All}");
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }
}
