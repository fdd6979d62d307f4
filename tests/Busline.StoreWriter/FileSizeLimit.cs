using System.Runtime.InteropServices;

/// <summary>The process's own limit on the size of files it writes (set by the shell that started it).</summary>
internal static partial class FileSizeLimit
{
    private const int FileSize = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int Get(int resource, out Limit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int Set(int resource, in Limit limit);

    /// <summary>Raises the soft limit to the hard one, as if disk space had been freed.</summary>
    public static void Lift()
    {
        if (Get(FileSize, out var limit) != 0) throw new InvalidOperationException("getrlimit failed: " + Marshal.GetLastPInvokeError());
        limit.Current = limit.Maximum;
        if (Set(FileSize, limit) != 0) throw new InvalidOperationException("setrlimit failed: " + Marshal.GetLastPInvokeError());
    }
}
