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
        using var game = new LiveGame(new[] { "--scene", "EngineView" }, env);
        // A shown window: the game hears stop signals from then on.
        _ = game.Window;
        Assert.True(Directory.Exists(Path.Combine(temp, $"busline-{game.Id}")), "the game's temporary folder while it runs");

        var result = game.Stop(signal);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.All}");
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }
}
