namespace Busline.EndToEnd;

/// <summary>
/// Starting the game over and over on an X server that resets whenever its last client leaves: each start is the
/// server's only client, so any moment with no connection open resets it under the window being made. A busy
/// machine is where the reset and the window's connection meet, so half the cores are kept busy meanwhile
/// (without the mend, 2 to 12 of 30 starts crashed that way). It runs with the window tests, one at a time, so
/// that the load does not disturb their timing.
/// </summary>
[Collection("Window")]
public sealed class StartUpTests : GameRun
{
    private readonly VirtualScreen _screen = VirtualScreen.Resetting();
    public StartUpTests() : base("startup") { }

    public override void Dispose()
    {
        _screen.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Thirty_starts_in_a_row_on_a_resetting_server_all_open_their_window_and_end_cleanly()
    {
        var env = Env(_screen.Display);
        var failures = new List<string>();
        var busy = new CancellationTokenSource();
        var spinners = new List<Thread>();
        for (int i = 0; i < Math.Max(1, Environment.ProcessorCount / 2); i++)
        {
            var spinner = new Thread(() => { while (!busy.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true };
            spinner.Start();
            spinners.Add(spinner);
        }
        try
        {
            for (int run = 1; run <= 30; run++)
            {
                var result = Tools.RunGame(new[] { "--scene", "EngineView", "--frames", "2" }, env, timeoutSeconds: 60);
                if (result.ExitCode != 0) failures.Add($"start {run}: exit {result.ExitCode}\n{result.All}");
            }
        }
        finally
        {
            busy.Cancel();
            foreach (var spinner in spinners) spinner.Join();
            busy.Dispose();
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of 30 starts failed:\n{string.Join('\n', failures)}");
    }
}
