using Raylib_cs;

namespace Busline.Desktop;

/// <summary>The window's icon, drawn in code: a yellow bus seen from the side.</summary>
internal static class WindowIcon
{
    public static void Apply()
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
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
