/*
 * Checks what PreferenceStore leaves on disk when it can't write. StoreWriterProcess runs the
 * writer under a file size limit and returns its exit code and output; the test then opens the
 * same folder without that limit to see what a later start finds.
 */
using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline.Engine.Tests.Storage;

/// <summary>
/// A full disk or a folder in the store's place: a first start that cannot make the store leaves nothing a later start
/// would mistake for progress, and a commit that cannot be written says why until saving works again.
/// </summary>
public class FullDiskStoreTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly DiagnosticLog _log = new(TextWriter.Null);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Sorted, because GetFiles promises no order. It lists files only and throws if the folder
    /// doesn't exist.
    /// </summary>
    private string[] Files() => Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void On_a_full_disk_the_first_start_fails_with_a_message_and_leaves_no_store_then_the_next_start_is_fresh_and_quiet()
    {
        Directory.CreateDirectory(_dir.Path);
        var (code, output) = StoreWriterProcess.RunWithFileLimit("try", _dir.Path, 0);
        Assert.True(code == 4, $"exit {code}: {output}");
        Assert.StartsWith("io A new saved game could not be written", output);
        // The lock file may stay, but a partly written store would be taken for a damaged one at
        // the next start.
        Assert.Equal(new[] { PreferenceStore.LockFileName }, Files());

        using (var store = PreferenceStore.Open(_dir.Path, _log))
            Assert.Null(store.Notice);
        Assert.DoesNotContain(Files(), f => f.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_commit_on_a_full_disk_says_why_and_saving_works_again_once_there_is_room()
    {
        var (code, output) = StoreWriterProcess.RunWithFileLimit("fill", _dir.Path, 400);
        Assert.True(code == 0, $"exit {code}: {output}");
        var lines = output.Split('\n');
        Assert.StartsWith("failing " + _dir.StoreFile + " cannot be written to", lines[0]);
        Assert.Equal("works", lines[1]);
        // Reading the value back through a newly opened store shows that it reached the disk,
        // beyond the writer's own report of success.
        using var store = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(1, store.GetInt("after"));
    }

    [Fact]
    public void A_folder_where_the_store_belongs_is_named_and_no_half_made_store_is_left()
    {
        // Creates the parent data folder too, and puts a directory where the store file should go.
        Directory.CreateDirectory(_dir.StoreFile);
        var e = Assert.Throws<IOException>(() => PreferenceStore.Open(_dir.Path, _log));
        Assert.Contains("is a folder", e.Message);
        Assert.Equal(new[] { PreferenceStore.LockFileName }, Files());
        // Files() doesn't list directories, so the folder's survival needs its own check.
        Assert.True(Directory.Exists(_dir.StoreFile));
    }
}
