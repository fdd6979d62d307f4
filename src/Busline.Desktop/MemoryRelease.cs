using System.Runtime;
using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Gives the memory of a scene that has gone back to the system, so that restarting a level again and again leaves
/// the game as large as it was: a full collection compacts the managed heap and hands back the space it emptied
/// (the collector otherwise keeps it for later, and lets its budgets grow with every level built), then the C heap
/// (where the driver, the window and the sound keep what they allocate) hands back its free pages, which the C
/// library otherwise keeps as well. Some tens of milliseconds for a level; run in the frame that changes scene.
/// </summary>
internal static unsafe class MemoryRelease
{
    private static bool _looked;
    private static delegate* unmanaged<nuint, int> _trim;

    /// <summary>Releases what it can now; the milliseconds it took.</summary>
    public static double Run()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var trim = Trim();
        if (trim != null) trim(0);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>glibc's malloc_trim, where the C library has it (not on Windows, macOS or musl).</summary>
    private static delegate* unmanaged<nuint, int> Trim()
    {
        if (_looked) return _trim;
        _looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        // The C library stays loaded for the life of the process: the handle is not freed.
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) _trim = (delegate* unmanaged<nuint, int>)trim;
        return _trim;
    }
}
