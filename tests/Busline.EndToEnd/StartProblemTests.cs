namespace Busline.EndToEnd;

/// <summary>What the player is shown when the game cannot start, and after it crashed.</summary>
[Collection("Window")]
public sealed class StartProblemTests : GameRun
{
    private readonly VirtualScreen _screen;
    public StartProblemTests(VirtualScreen screen) : base("problem") => _screen = screen;

    private static readonly (int, int, int) Back = (33, 43, 69);
    private static readonly (int, int, int) Button = (250, 189, 26);

    [Fact]
    public void A_second_copy_on_the_same_saved_game_says_so_in_a_window_and_on_stderr_and_the_log()
    {
        // The first copy's window shows once its saved game is open.
        using var first = new LiveGame(new[] { "--scene", "EngineView" }, Env(_screen.Display, "state1"));
        _ = first.Window;
        try
        {
            string shot = Path.Combine(Dir, "dialog.png");
            var second = Tools.RunGame(new[] { "--frames", "10", "--screenshot", shot }, Env(_screen.Display, "state2"));
            Assert.True(second.ExitCode == 4, second.All);
            Assert.Contains("Busline is already running", second.Errors);
            Assert.Contains("Busline is already running", File.ReadAllText(Path.Combine(Dir, "state2", "busline.log")));
            var dialog = Picture.Load(shot);
            Assert.Equal((600, 240), (dialog.Width, dialog.Height));
            dialog.AssertColor(300, 12, Back, "the dialog's background");
            dialog.AssertColor(250, 190, Button, "the OK button");
            int light = 0;
            for (int x = 24; x < 560; x++) if (dialog.At(x, 34).R > 180) light++;
            Assert.True(light > 40, $"the first line of the message ({light} light pixels)");
        }
        finally
        {
            // Asked to stop, the first copy closes its window before it ends, so later tests find no stale one.
            first.Stop();
        }
    }

    [Fact]
    public void After_a_crash_the_next_start_names_the_report()
    {
        // A report left by a crash, as the crash handler leaves it.
        string state = Path.Combine(Dir, "state");
        Directory.CreateDirectory(state);
        string report = Path.Combine(state, "crash-20260101-120000.log");
        File.WriteAllText(report, "Busline stopped because of an error nothing handled.");
        // The marker file holds the report's full path, which the message must repeat.
        File.WriteAllText(Path.Combine(state, "last-crash"), report);

        var run = Tools.RunGame(new[] { "--scene", "EngineView", "--frames", "5" }, Env(_screen.Display, "state"));
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains($"stopped because of an error last time. The report is in {report}", run.Errors);
        // The same state folder again: the notice must appear once, not at every start.
        var again = Tools.RunGame(new[] { "--scene", "EngineView", "--frames", "5" }, Env(_screen.Display, "state"));
        Assert.DoesNotContain("last time", again.Errors);
    }
}
