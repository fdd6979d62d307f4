/*
 * Checks that a data folder's store can be open only once at a time, within one process and
 * between two. The tests hold the store in one place, try to open it in another and expect a
 * StoreInUseException, then release it and expect the next open to succeed. The second process is
 * the store writer program: "hold" keeps the store open until its input closes, and "try" makes
 * one attempt and reports the outcome by exit code and output.
 */
using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline.Engine.Tests.Storage;

public sealed class StoreLockTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly DiagnosticLog _log = new(TextWriter.Null);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_open_in_the_same_process_is_refused_until_the_first_closes()
    {
        using (var first = PreferenceStore.Open(_dir.Path, _log))
        {
            first.SetInt("Cash", 500);
            first.CommitFrame();

            var refused = Assert.Throws<StoreInUseException>(() => PreferenceStore.Open(_dir.Path, _log));
            Assert.Contains("already running", refused.Message);
            Assert.Contains(_dir.Path, refused.Message);
            // Opening fresh must respect the holder too, as it would otherwise throw away values
            // still in use.
            Assert.Throws<StoreInUseException>(() => PreferenceStore.OpenFresh(_dir.Path));

            // Written after both refusals and left uncommitted: the 600 read below shows that the
            // failed opens did not disturb the first store or its final commit.
            first.SetInt("Cash", 600);
        }
        using var again = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(600, again.GetInt("Cash"));
    }

    [Fact]
    public void A_store_held_by_another_process_is_refused_and_left_untouched()
    {
        using var holder = StoreWriterProcess.Start("hold", _dir.Path, redirectInput: true);
        try
        {
            // Blocks until the other process reports that it holds the store. A snapshot taken
            // earlier could catch the files while they are still being set up.
            Assert.Equal("ready", holder.StandardOutput.ReadLine());
            var before = Snapshot();

            var refused = Assert.Throws<StoreInUseException>(() => PreferenceStore.Open(_dir.Path, _log));
            Assert.Equal(
                $"Busline is already running and using the saved progress in \"{_dir.Path}\". Close the other copy of the game and start it again.",
                refused.Message);
            Assert.Equal(before, Snapshot());

            // The end of its input tells the holder to finish. It must have exited before the
            // store is opened again below.
            holder.StandardInput.Close();
            Assert.True(holder.WaitForExit(30_000), "the holding process did not end");
            Assert.Equal(0, holder.ExitCode);
        }
        finally
        {
            // Disposing a Process object does not end the process, so after a failed assertion the
            // holder would live on and keep the folder locked.
            if (!holder.HasExited) holder.Kill();
        }

        using var store = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(1, store.GetInt("holder"));
    }

    [Fact]
    public void Another_process_is_refused_while_this_one_holds_the_store()
    {
        using (PreferenceStore.Open(_dir.Path, _log))
        {
            var (code, output) = Run("try");
            // For a refused open the writer exits with 3 and prints "in-use" before the message; a
            // successful one gives 0 and "opened".
            Assert.Equal(3, code);
            Assert.StartsWith("in-use Busline is already running", output);
        }
        Assert.Equal((0, "opened"), Run("try"));
    }

    private (int Code, string Output) Run(string command)
    {
        using var process = StoreWriterProcess.Start(command, _dir.Path);
        // Output is read to its end before the wait, because a process blocked on a full pipe
        // would not exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the store writer did not end");
        Assert.True(errors.Length == 0, errors);
        return (process.ExitCode, output);
    }

    // Every file of the data folder with its bytes and time of last change.
    private string Snapshot()
    {
        var lines = new List<string>();
        // GetFiles promises no order, so the names are sorted to make two snapshots of the same
        // files equal as strings.
        foreach (var file in Directory.GetFiles(_dir.Path).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            // The lock file cannot be read while it is locked; its size and time stand for it.
            var hash = info.Name == PreferenceStore.LockFileName ? "" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
            lines.Add($"{info.Name} {info.Length} {info.LastWriteTimeUtc.Ticks} {hash}");
        }
        return string.Join("\n", lines);
    }
}
