using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Textures painted in code for the material patterns, one tile each, repeating and mipmapped. Most are light
/// patterns that the material's colour tints; road markings carry their own asphalt grey and white lines.
/// </summary>
internal sealed class PatternTextures : IDisposable
{
    private const int Size = 256;
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<TexturePattern>().Length];
    private readonly Texture2D _white;

    /// <summary>Makes the textures from pictures painted by <see cref="PaintAll"/> (GL calls: the window's thread).</summary>
    public unsafe PatternTextures(RlColor[]?[] painted)
    {
        var pixel = new RlColor[1] { new RlColor(255, 255, 255, 255) };
        _white = Load(pixel, 1, 1, 1);
        for (int i = 0; i < _textures.Length; i++)
        {
            var pixels = i < painted.Length ? painted[i] : null;
            _textures[i] = pixels == null ? _white : Load(pixels, Size, Size, MipLevels);
        }
    }

    /// <summary>Paints every pattern's picture on background threads (plain pixel arrays; no GL).</summary>
    public static Task<RlColor[]?[]> PaintAll() => Task.Run(() =>
    {
        var painted = new RlColor[]?[Enum.GetValues<TexturePattern>().Length];
        Parallel.For(1, painted.Length, i => painted[i] = WithMipmaps(Paint((TexturePattern)i)));
        return painted;
    });

    public Texture2D White => _white;

    public Texture2D Get(TexturePattern pattern)
    {
        int i = (int)pattern;
        return i >= 0 && i < _textures.Length ? _textures[i] : _white;
    }

    /// <summary>Levels of the mipmap chain of a tile, from full size down to one pixel.</summary>
    private static readonly int MipLevels = BitOperations.Log2(Size) + 1;

    /// <summary>The tile followed by each smaller level (each pixel the average of four), as one upload wants them.</summary>
    private static RlColor[] WithMipmaps(RlColor[] tile)
    {
        int total = 0;
        for (int s = Size; s >= 1; s >>= 1) total += s * s;
        var all = new RlColor[total];
        tile.CopyTo(all, 0);
        int from = 0, to = Size * Size;
        for (int s = Size / 2; s >= 1; s >>= 1)
        {
            int src = s * 2;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    var a = all[from + (2 * y) * src + 2 * x];
                    var b = all[from + (2 * y) * src + 2 * x + 1];
                    var c = all[from + (2 * y + 1) * src + 2 * x];
                    var d = all[from + (2 * y + 1) * src + 2 * x + 1];
                    all[to + y * s + x] = new RlColor((byte)((a.R + b.R + c.R + d.R + 2) >> 2), (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2), (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            from = to;
            to += s * s;
        }
        return all;
    }

    private static unsafe Texture2D Load(RlColor[] pixels, int w, int h, int mipmaps)
    {
        Texture2D tex;
        fixed (RlColor* p = pixels)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps > 1) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static RlColor[] Paint(TexturePattern pattern)
    {
        var px = new RlColor[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float n = Noise(x, y, (int)pattern);
                px[y * Size + x] = pattern switch
                {
                    TexturePattern.Checker => Grey((((x / (Size / 2)) + (y / (Size / 2))) & 1) == 0 ? 1f : 0.78f),
                    TexturePattern.Asphalt => Grey(0.82f + 0.18f * n),
                    TexturePattern.RoadMarkings => Road(u, v, n),
                    TexturePattern.Grass => Tint(0.78f + 0.22f * n, 0.97f, 1f, 0.9f),
                    TexturePattern.Rock => Grey(0.7f + 0.3f * Fbm(x, y)),
                    TexturePattern.Brick => Brick(u, v, n),
                    TexturePattern.Windows => Window(u, v, n),
                    TexturePattern.Stripes => Grey(((int)(v * 8) & 1) == 0 ? 1f : 0.35f),
                    _ => Grey(1f),
                };
            }
        return px;
    }

    private static RlColor Grey(float l) => Tint(l, 1, 1, 1);

    private static RlColor Tint(float l, float r, float g, float b) =>
        new((byte)Math.Clamp(l * r * 255f, 0, 255), (byte)Math.Clamp(l * g * 255f, 0, 255), (byte)Math.Clamp(l * b * 255f, 0, 255), (byte)255);

    /// <summary>Asphalt with white edge lines and a dashed centre line (U across the road, V along it).</summary>
    private static RlColor Road(float u, float v, float n)
    {
        float asphalt = 0.3f + 0.07f * n;
        bool edge = (u > 0.035f && u < 0.06f) || (u > 0.94f && u < 0.965f);
        bool centre = u > 0.49f && u < 0.51f && v % 1f < 0.45f;
        if (edge || centre) return Grey(0.88f + 0.08f * n);
        return Grey(asphalt);
    }

    /// <summary>Eight rows of bricks, every other row offset by half a brick, with lighter mortar.</summary>
    private static RlColor Brick(float u, float v, float n)
    {
        float rows = 8, cols = 4;
        int row = (int)(v * rows);
        float bu = u * cols + (row % 2) * 0.5f;
        float fu = bu - MathF.Floor(bu), fv = v * rows - row;
        if (fu < 0.05f || fv < 0.1f) return Grey(1f);
        int brick = (int)MathF.Floor(bu) * 31 + row * 17;
        float shade = 0.72f + 0.12f * ((brick * 2654435761u >> 24) & 0xFF) / 255f + 0.06f * n;
        return Grey(shade);
    }

    /// <summary>One window per tile: glass with a frame on a plain wall.</summary>
    private static RlColor Window(float u, float v, float n)
    {
        bool glass = u > 0.22f && u < 0.78f && v > 0.2f && v < 0.75f;
        bool frame = u > 0.18f && u < 0.82f && v > 0.16f && v < 0.79f;
        if (glass)
        {
            float sheen = 0.25f + 0.2f * (1f - v) + 0.05f * n;
            return new RlColor((byte)(sheen * 150), (byte)(sheen * 185), (byte)(sheen * 230), (byte)255);
        }
        if (frame) return Grey(0.55f);
        return Grey(0.92f + 0.08f * n);
    }

    private static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth noise in a few octaves that tiles across the texture's edges.</summary>
    private static float Fbm(int x, int y)
    {
        float sum = 0, amp = 0.5f;
        for (int o = 0; o < 4; o++)
        {
            int cell = 32 >> o;
            sum += amp * ValueNoise(x, y, cell, o);
            amp *= 0.5f;
        }
        return sum / 0.9375f;
    }

    private static float ValueNoise(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Noise(cx % cells, cy % cells, seed), b = Noise((cx + 1) % cells, cy % cells, seed);
        float c = Noise(cx % cells, (cy + 1) % cells, seed), d = Noise((cx + 1) % cells, (cy + 1) % cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        var done = new HashSet<uint>();
        foreach (var t in _textures) if (t.Id != 0 && done.Add(t.Id)) Raylib.UnloadTexture(t);
        if (_white.Id != 0 && done.Add(_white.Id)) Raylib.UnloadTexture(_white);
    }
}
