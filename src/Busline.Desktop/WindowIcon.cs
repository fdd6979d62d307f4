using Raylib_cs;

namespace Busline.Desktop;

/// <summary>The game's icon, drawn in code: a yellow bus seen from the side, on the window and as a PNG for menus.</summary>
public static class WindowIcon
{
    internal static void Apply()
    {
        var image = Paint();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes the icon as a square PNG of the given size; false when it could not be written. Larger than the drawing
    /// it is scaled up pixel for pixel (a multiple of 64 keeps its edges crisp), smaller it is smoothed down.
    /// </summary>
    public static bool Save(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Paint();
        try
        {
            if (size < image.Width) Raylib.ImageResize(ref image, size, size);
            else Raylib.ImageResizeNN(ref image, size, size);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Image Paint()
    {
        var image = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        var body = new Color(245, 184, 26, 255);
        var glass = new Color(40, 70, 110, 255);
        var dark = new Color(30, 30, 34, 255);
        Raylib.ImageDrawRectangle(ref image, 4, 14, 56, 34, body);
        Raylib.ImageDrawRectangle(ref image, 6, 12, 52, 4, body);
        for (int i = 0; i < 4; i++) Raylib.ImageDrawRectangle(ref image, 8 + i * 12, 18, 9, 11, glass);
        Raylib.ImageDrawRectangle(ref image, 52, 18, 6, 20, glass);
        Raylib.ImageDrawRectangle(ref image, 4, 36, 56, 3, dark);
        Raylib.ImageDrawCircle(ref image, 16, 48, 7, dark);
        Raylib.ImageDrawCircle(ref image, 48, 48, 7, dark);
        Raylib.ImageDrawCircle(ref image, 16, 48, 3, new Color(150, 150, 150, 255));
        Raylib.ImageDrawCircle(ref image, 48, 48, 3, new Color(150, 150, 150, 255));
        return image;
    }
}
