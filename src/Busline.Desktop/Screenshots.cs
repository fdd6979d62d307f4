using System.Globalization;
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

    /// <summary>The next free numbered file in a folder: one past the highest number there (busline-0001.png first).</summary>
    public static string NextPath(string folder)
    {
        int highest = 0;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*.png"))
            {
                string stem = Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
                if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
            }
        }
        return Path.Combine(folder, $"{Prefix}{highest + 1:0000}.png");
    }

    /// <summary>Writes what has been drawn so far in this frame (call before EndDrawing); false when the file could not be written.</summary>
    public static bool Capture(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The 2D batch must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
