namespace Busline.Engine.Platform;

/// <summary>
/// What the device has: system memory from the operating system and graphics memory from the driver, both in
/// megabytes. A negative value means the figure is not known (graphics memory, when the driver does not tell).
/// </summary>
public sealed class DeviceInfo
{
    public DeviceInfo(int systemMemoryMegabytes, int graphicsMemoryMegabytes = -1)
    {
        SystemMemorySize = systemMemoryMegabytes;
        GraphicsMemorySize = graphicsMemoryMegabytes;
    }

    /// <summary>System memory in megabytes, or a negative value.</summary>
    public int SystemMemorySize { get; set; }

    /// <summary>Graphics memory in megabytes, or a negative value when the driver does not tell (or no window is open).</summary>
    public int GraphicsMemorySize { get; set; }

    /// <summary>The name the graphics driver gives (empty without a window).</summary>
    public string GraphicsDeviceName { get; set; } = string.Empty;

    /// <summary>Reads this machine's system memory.</summary>
    public static DeviceInfo ForThisMachine() => new(ReadSystemMemoryMegabytes());

    /// <summary>Total physical memory in megabytes: /proc/meminfo on Linux, else what the runtime reports; -1 when neither tells.</summary>
    public static int ReadSystemMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    int kb = ParseMemTotal(line);
                    if (kb >= 0) return kb / 1024;
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : -1;
    }

    /// <summary>The kilobytes of a "MemTotal:  16318504 kB" line; -1 for any other line.</summary>
    public static int ParseMemTotal(string line)
    {
        const string prefix = "MemTotal:";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        var rest = line.AsSpan(prefix.Length).Trim();
        int end = 0;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        if (end == 0) return -1;
        return long.TryParse(rest[..end], out long kb) ? (int)Math.Min(int.MaxValue, kb) : -1;
    }
}
