/*
 * Holds a decoded image as a flat array of colours, so that tests can compare single pixels with
 * expected ones. Load fills it from a file and FromPixels from triples already in memory. The
 * checks read pixels through At, which drops alpha, and AssertColor turns the answer of Is into a
 * test failure.
 */
using Raylib_cs;

namespace Busline.EndToEnd;

/// <summary>A PNG read back for pixel checks.</summary>
public sealed class Picture
{
    /// <summary>
    /// Row by row from y = 0: in a picture 600 wide, (300, 12) is at 12 * 600 + 300 = 7500.
    /// </summary>
    private readonly Raylib_cs.Color[] _pixels;

    private Picture(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A picture of pixels read some other way (from the screen).</summary>
    public static Picture FromPixels(int width, int height, (byte R, byte G, byte B)[] rgb)
    {
        var pixels = new Raylib_cs.Color[width * height];
        // The rgb array must hold at least width * height entries in that same row order; alpha is
        // set opaque.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Raylib_cs.Color(rgb[i].R, rgb[i].G, rgb[i].B, (byte)255);
        return new Picture(width, height, pixels);
    }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception.
            Assert.True(image.Width > 0, $"{path} could not be read");
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            // The image's pixels are native memory the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // Keep x below Width: x = Width would give the first pixel of the next row.
        var c = _pixels[y * Width + x];
        return (c.R, c.G, c.B);
    }

    /// <summary>True when the pixel is within a tolerance of a colour on every channel.</summary>
    public bool Is(int x, int y, (int R, int G, int B) expected, int tolerance = 12)
    {
        var (r, g, b) = At(x, y);
        return Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance;
    }

    public void AssertColor(int x, int y, (int R, int G, int B) expected, string what, int tolerance = 12)
    {
        Assert.True(Is(x, y, expected, tolerance), $"{what} at ({x}, {y}): expected {expected}, found {At(x, y)}");
    }

    public static (int, int, int) Rgb(Busline.Engine.Rendering.Color c) => (c.R8, c.G8, c.B8);
}
