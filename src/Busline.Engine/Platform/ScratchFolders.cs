using System.Diagnostics;
using System.Globalization;

namespace Busline.Engine.Platform;

/// <summary>
/// Each running copy of the game has a scratch folder of its own in the temporary folder, busline-PROCESSID. A copy
/// that was killed cannot remove its own, so every start removes those whose process is no longer running.
/// </summary>
public static class ScratchFolders
{
    public const string Prefix = "busline-";

    /// <summary>The scratch folder of a process (in the temporary folder unless another root is given).</summary>
    public static string For(int processId, string? root = null) =>
        Path.Combine(root ?? Path.GetTempPath(), Prefix + processId.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Removes the scratch folders whose process is no longer running; folders of running processes, and anything
    /// else that starts with the prefix, stay. Returns how many were removed.
    /// </summary>
    public static int RemoveStale(string? root = null)
    {
        int removed = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(root ?? Path.GetTempPath(), Prefix + "*"))
            {
                string rest = Path.GetFileName(dir)[Prefix.Length..];
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || pid <= 0) continue;
                if (rest != pid.ToString(CultureInfo.InvariantCulture) || IsRunning(pid)) continue;
                try
                {
                    Directory.Delete(dir, recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Whether a process with this id is running now (when in doubt, it is).</summary>
    public static bool IsRunning(int processId)
    {
        Process process;
        try { process = Process.GetProcessById(processId); }
        catch (ArgumentException) { return false; }
        using (process)
        {
            try { return !process.HasExited; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return true; }
        }
    }
}
