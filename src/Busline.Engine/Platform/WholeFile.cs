namespace Busline.Engine.Platform;

/// <summary>
/// Writes the files the game leaves outside its saved game (screenshots, crash reports) so that each is there whole
/// or not at all, and says in plain words why one could not be written: the disk is full, a file has the folder's
/// name, there is no permission to write there.
/// </summary>
public static class WholeFile
{
    // The system's error numbers and Windows' error codes for the faults a player can do something about.
    private const int NoSpace = 28, QuotaLinux = 122, QuotaMac = 69, TooLarge = 27, ReadOnlyDisk = 30;
    private const int NoAccess = 13, NotPermitted = 1, IsFolder = 21;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtected = unchecked((int)0x80070013);

    /// <summary>What an IOException made without a system error carries.</summary>
    private const int IOHResult = unchecked((int)0x80131620);

    /// <summary>Below this much free space a write that came out short is put down to a full disk.</summary>
    private const long NearlyFull = 256 * 1024;

    /// <summary>
    /// Writes the bytes to the path: first to a hidden file beside it, which must come out at the bytes' size, then
    /// renamed into place; the folder is made when missing. Null when the file is whole; otherwise why not, in plain
    /// words, and nothing of the attempt is left behind. <paramref name="open"/> opens the hidden file for writing
    /// (tests hand in streams that fail).
    /// </summary>
    public static string? Write(string path, byte[] bytes, Func<string, Stream>? open = null)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return Describe(e, path); }
        string folder = Path.GetDirectoryName(full) ?? full;
        if (MakeFolder(folder) is string problem) return problem;
        if (Directory.Exists(full)) return $"{full} is a folder";

        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + ".part");
        try
        {
            using (var stream = open?.Invoke(temp) ?? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush();
                if (stream is FileStream file) file.Flush(flushToDisk: true);
            }
            long written = new FileInfo(temp).Length;
            if (written != bytes.Length)
            {
                Remove(temp);
                return DiskNearlyFull(folder) ? "the disk is full" : $"only {written} of its {bytes.Length} bytes reached the disk";
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Remove(temp);
            return Describe(e, full);
        }
    }

    /// <summary>Makes the folder (and those above it) when missing; null when it is there, otherwise why not, in plain words.</summary>
    public static string? MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Described as a file inside it would be, so that a file in the folder's own place is named.
            return Describe(e, Path.Combine(folder, "-"));
        }
    }

    /// <summary>Why writing the path failed, in words a player understands (the system's message when none fits better).</summary>
    public static string Describe(Exception e, string path)
    {
        int code = ErrorCode(e);
        if (code is NoSpace or QuotaLinux or QuotaMac or WindowsDiskFull or WindowsHandleDiskFull) return "the disk is full";
        if (code is ReadOnlyDisk or WindowsWriteProtected) return $"the disk holding {ExistingFolder(path)} is read-only";
        if (code == TooLarge) return "the file is larger than this system allows";
        if (FileInTheWay(path) is string file) return $"{file} is a file, not a folder";
        if (Denied(e) || code is NoAccess or NotPermitted)
            return $"there is no permission to write in {ExistingFolder(path)}";
        if (code == IsFolder) return $"{path} is a folder";
        if (e is PathTooLongException) return "its path is too long";
        if (e is DirectoryNotFoundException) return $"the folder {Path.GetDirectoryName(path)} cannot be found";
        return e.Message.TrimEnd('.', ' ');
    }

    /// <summary>True when the disk holding the folder has (almost) no room left.</summary>
    public static bool DiskNearlyFull(string folder)
    {
        try { return new DriveInfo(ExistingFolder(folder)).AvailableFreeSpace < NearlyFull; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    // The system's error number (Linux, macOS) or error code (Windows): the first one the exception or what it
    // wraps carries.
    private static int ErrorCode(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is IOException && x.HResult != IOHResult) return x.HResult;
        }
        return 0;
    }

    private static bool Denied(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is UnauthorizedAccessException) return true;
        return false;
    }

    /// <summary>The nearest folder that exists at or above the path.</summary>
    private static string ExistingFolder(string path)
    {
        string? dir = Path.GetFullPath(path);
        while (dir != null && !Directory.Exists(dir)) dir = Path.GetDirectoryName(dir);
        return dir ?? path;
    }

    /// <summary>A file where the path needs a folder: the first one among the folders above it, or null.</summary>
    private static string? FileInTheWay(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        string? found = null;
        for (; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) found = dir;
            else if (Directory.Exists(dir)) break;
        }
        return found;
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
