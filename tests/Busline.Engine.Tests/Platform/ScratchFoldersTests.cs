/*
 * Checks that clearing stale scratch folders spares those of live processes and entries that
 * merely look similar. Each test instance works in its own temporary root, which Dispose removes,
 * so real scratch folders are not touched. The process ids are real ones: an ended child process
 * and the test process itself.
 */
using System.Diagnostics;
using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

public sealed class ScratchFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("busline-scratchroot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The id of a process that has just ended.</summary>
    private static int EndedProcess()
    {
        // Needs a "true" command on the path; it exits at once, leaving an id that was really in
        // use.
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Only_the_scratch_folders_of_ended_processes_are_removed()
    {
        int ended = EndedProcess();
        string stale = ScratchFolders.For(ended, _root);
        // The nested file makes the folder non-empty, so removal has to be recursive.
        Directory.CreateDirectory(Path.Combine(stale, "inner"));
        File.WriteAllText(Path.Combine(stale, "inner", "screenshot000.png"), "left by a killed game");
        string running = ScratchFolders.For(Environment.ProcessId, _root);
        Directory.CreateDirectory(running);
        // Not scratch folders: other names that share the prefix.
        foreach (var name in new[] { "busline-window-x1", $"busline-{ended}x", $"busline-0{ended}", "busline-" })
            Directory.CreateDirectory(Path.Combine(_root, name));
        File.WriteAllText(Path.Combine(_root, $"busline-{ended + 1}"), "a file, not a folder");

        Assert.Equal(1, ScratchFolders.RemoveStale(_root));
        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(running));
        // Six remain: the running process's folder, four lookalike folders and the plain file.
        Assert.Equal(6, Directory.GetFileSystemEntries(_root).Length);
    }
}
