using System.Diagnostics;
using Busline.Engine.Platform;
using Busline.Engine.Storage;

namespace Busline.Engine.Tests.Storage;

/// <summary>A first start where the store cannot be made leaves nothing behind that a later start would mistake for progress.</summary>
public class FirstStartStoreTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly DiagnosticLog _log = new(TextWriter.Null);

    public void Dispose() => _dir.Dispose();

    private string[] Files() => Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void On_a_full_disk_the_first_start_fails_with_a_message_and_leaves_no_store_then_the_next_start_is_fresh_and_quiet()
    {
        Directory.CreateDirectory(_dir.Path);
        // No file may grow past 0 bytes: every write fails as on a full disk (the signal is ignored so that the write
        // reports the failure instead of ending the process).
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("trap '' XFSZ; ulimit -f 0; exec dotnet \"$0\" try \"$1\"");
        info.ArgumentList.Add(StoreWriterProcess.WriterDll);
        info.ArgumentList.Add(_dir.Path);
        // The runtime maps its code through a file unless told not to, which the size limit would refuse.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using (var p = Process.Start(info)!)
        {
            string output = p.StandardOutput.ReadToEnd().Trim();
            string errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000));
            Assert.True(p.ExitCode == 4, $"exit {p.ExitCode}: {output}\n{errors}");
            Assert.StartsWith("io A new saved game could not be written", output);
        }
        Assert.Equal(new[] { PreferenceStore.LockFileName }, Files());

        using (var store = PreferenceStore.Open(_dir.Path, _log))
            Assert.Null(store.Notice);
        Assert.DoesNotContain(Files(), f => f.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_where_the_store_belongs_is_named_and_no_half_made_store_is_left()
    {
        Directory.CreateDirectory(_dir.StoreFile);
        var e = Assert.Throws<IOException>(() => PreferenceStore.Open(_dir.Path, _log));
        Assert.Contains("is a folder", e.Message);
        Assert.Equal(new[] { PreferenceStore.LockFileName }, Files());
        Assert.True(Directory.Exists(_dir.StoreFile));
    }
}
