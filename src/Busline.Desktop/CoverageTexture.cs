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
        return Repack(grayAlpha, PixelFormat.UncompressedGrayscale, 1, &AlphaOf);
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

    private static Image ToGrayAlpha(Image coverage) => Repack(coverage, PixelFormat.UncompressedGrayAlpha, 2, &WhiteWith);

    private static void AlphaOf(byte* grayAlpha, byte* coverage) => coverage[0] = grayAlpha[1];

    private static void WhiteWith(byte* coverage, byte* grayAlpha)
    {
        grayAlpha[0] = 255;
        grayAlpha[1] = coverage[0];
    }

    /// <summary>
    /// The image (all its mipmaps) in another format of <paramref name="bytes"/> a pixel, each pixel made from the
    /// source's by <paramref name="pixel"/>; the source is let go.
    /// </summary>
    private static Image Repack(Image source, PixelFormat format, int bytes, delegate*<byte*, byte*, void> pixel)
    {
        int total = PixelCount(source);
        int sourceBytes = source.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        byte* from = (byte*)source.Data;
        byte* to = (byte*)Raylib.MemAlloc((uint)(total * bytes));
        for (int i = 0; i < total; i++) pixel(from + i * sourceBytes, to + i * bytes);
        var image = new Image { Data = to, Width = source.Width, Height = source.Height, Mipmaps = source.Mipmaps, Format = format };
        Raylib.UnloadImage(source);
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
