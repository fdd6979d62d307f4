using System.Globalization;
using Busline.Engine.Platform;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>Saves what the window shows as PNG files: numbered ones for the player, or one at a given path.</summary>
public static class Screenshots
{
    public const string Prefix = "busline-";

    /// <summary>
    /// Where the player's screenshots go: a Busline folder in the pictures folder when there is one, otherwise a
    /// screenshots folder in the game's data folder.
    /// </summary>
    public static string Folder(string dataFolder)
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return Path.Combine(pictures, "Busline");
        return Path.Combine(dataFolder, "screenshots");
    }

    /// <summary>
    /// The next free numbered file in a folder: one past the highest number there (busline-0001.png first). A folder
    /// that cannot be read counts as empty; saving into it then says what is wrong.
    /// </summary>
    public static string NextPath(string folder)
    {
        int highest = 0;
        try
        {
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*.png"))
                {
                    string stem = Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
                    if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(folder, $"{Prefix}{highest + 1:0000}.png");
    }

    /// <summary>
    /// Writes what has been drawn so far in this frame (call before EndDrawing) as a whole PNG file. Null when it is
    /// saved; otherwise why not, in plain words ("the disk is full"), with nothing half-written left behind.
    /// </summary>
    public static string? Capture(string path)
    {
        // The 2D batch must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[]? png;
        try
        {
            png = Encode(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return png == null ? "the picture could not be made" : WholeFile.Write(path, png);
    }

    /// <summary>The image as the bytes of a PNG file (null when it could not be encoded).</summary>
    private static unsafe byte[]? Encode(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
