using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// A glyph atlas kept as one byte a pixel, its coverage, and drawn as white with that coverage for alpha (the driver
/// reads the texture's red channel into alpha and gives one for the colours). Half the bytes of a grey-and-alpha
/// atlas, whose grey is white all over anyway, so the window's first frame uploads the fonts in half the time.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    /// <summary>The alpha of a grey-and-alpha image (with all its mipmaps) as a one-byte image; the source is let go. An image in another format is kept as it is.</summary>
    public static Image FromGrayAlpha(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Data == null) return grayAlpha;
        int total = PixelCount(grayAlpha);
        byte* source = (byte*)grayAlpha.Data;
        byte* coverage = (byte*)Raylib.MemAlloc((uint)total);
        for (int i = 0; i < total; i++) coverage[i] = source[2 * i + 1];
        var image = new Image
        {
            Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = grayAlpha.Mipmaps,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Raylib.UnloadImage(grayAlpha);
        return image;
    }

    /// <summary>
    /// Uploads a coverage image as a texture that draws white with the coverage as alpha, and lets the image go.
    /// Where the driver cannot be asked for that, the image goes up as grey and alpha instead. An image in any
    /// other format goes up as it is.
    /// </summary>
    public static Texture2D Upload(Image coverage)
    {
        var texture = Raylib.LoadTextureFromImage(coverage);
        if (coverage.Format != PixelFormat.UncompressedGrayscale)
        {
            Raylib.UnloadImage(coverage);
            return texture;
        }
        if (texture.Id != 0 && ReadRedAsAlpha(texture.Id))
        {
            Raylib.UnloadImage(coverage);
            return texture;
        }
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        var grayAlpha = ToGrayAlpha(coverage);
        texture = Raylib.LoadTextureFromImage(grayAlpha);
        Raylib.UnloadImage(grayAlpha);
        return texture;
    }

    private static int PixelCount(Image image)
    {
        int total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < Math.Max(1, image.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h;
        return total;
    }

    private static Image ToGrayAlpha(Image coverage)
    {
        int total = PixelCount(coverage);
        byte* source = (byte*)coverage.Data;
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(total * 2));
        for (int i = 0; i < total; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = source[i];
        }
        var image = new Image
        {
            Data = pixels, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Raylib.UnloadImage(coverage);
        return image;
    }

    /// <summary>Sets the texture to read as (1, 1, 1, red); false when the driver's functions cannot be found.</summary>
    private static bool ReadRedAsAlpha(uint id)
    {
        if (!NativeLibrary.TryLoad(GraphicsMemory.GlLibrary, out IntPtr lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var parameter))
                return false;
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            ((delegate* unmanaged<int, uint, void>)bind)(GlTexture2D, id);
            ((delegate* unmanaged<int, int, int*, void>)parameter)(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            ((delegate* unmanaged<int, uint, void>)bind)(GlTexture2D, 0);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
