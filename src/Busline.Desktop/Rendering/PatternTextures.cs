using System.Numerics;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Textures painted in code for the material patterns, one tile each, repeating and mipmapped. Most are light
/// patterns that the material's colour tints; road markings carry their own asphalt grey and white lines; the
/// facades keep in their alpha which windows light at night; the blob is a soft round shadow.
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

    private TextureFiltering _filtering = TextureFiltering.Bilinear;

    /// <summary>Smooths every mipmapped texture the way the quality level asks (only when that changes).</summary>
    public void SetFiltering(TextureFiltering filtering)
    {
        if (filtering == _filtering) return;
        _filtering = filtering;
        var filter = filtering switch
        {
            TextureFiltering.Nearest => TextureFilter.Point,
            TextureFiltering.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        };
        for (int i = 0; i < _textures.Length; i++)
            if (_textures[i].Id != _white.Id) Raylib.SetTextureFilter(_textures[i], filter);
    }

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
        int seed = (int)pattern;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float n = Noise(x, y, seed);
                px[y * Size + x] = pattern switch
                {
                    TexturePattern.Checker => Grey((((x / (Size / 2)) + (y / (Size / 2))) & 1) == 0 ? 1f : 0.78f),
                    TexturePattern.Asphalt => Asphalt(x, y, n),
                    TexturePattern.RoadMarkings => Road(x, y, u, v, n),
                    TexturePattern.Grass => Grass(x, y, n),
                    TexturePattern.Rock => Rock(x, y, v, n),
                    TexturePattern.Brick => Brick(u, v, n),
                    TexturePattern.Windows => Window(u, v, n),
                    TexturePattern.Stripes => Grey(((int)(v * 8) & 1) == 0 ? 1f : 0.35f),
                    TexturePattern.Kerb => Kerb(x, y, u, v, n),
                    TexturePattern.ConcreteFacade => Facade(x, y, u, v, n, glass: false),
                    TexturePattern.GlassFacade => Facade(x, y, u, v, n, glass: true),
                    TexturePattern.Roof => Roof(x, y, u, v, n),
                    TexturePattern.Snow => Snow(x, y, n),
                    TexturePattern.Water => Water(x, y, u, v),
                    TexturePattern.Blob => Blob(u, v),
                    _ => Grey(1f),
                };
            }
        return px;
    }

    private static RlColor Grey(float l) => Tint(l, 1, 1, 1);

    private static RlColor Tint(float l, float r, float g, float b, float a = 1f) =>
        new((byte)Math.Clamp(l * r * 255f, 0, 255), (byte)Math.Clamp(l * g * 255f, 0, 255), (byte)Math.Clamp(l * b * 255f, 0, 255), (byte)Math.Clamp(a * 255f, 0, 255));

    /// <summary>Asphalt: fine grain, worn lighter patches, dark oil stains and thin cracks.</summary>
    private static RlColor Asphalt(int x, int y, float n)
    {
        float wear = Fbm(x, y, 11);
        float stain = Fbm(x + 97, y + 31, 12);
        float crack = MathF.Abs(Fbm(x * 2 % Size, y, 13) - 0.5f);
        float l = 0.8f + 0.14f * n + 0.16f * (wear - 0.5f);
        if (stain > 0.68f) l -= (stain - 0.68f) * 0.9f;
        if (crack < 0.012f) l *= 0.62f;
        return Grey(l);
    }

    /// <summary>Asphalt with white edge lines and a dashed centre line (U across the road, V along it), a little worn.</summary>
    private static RlColor Road(int x, int y, float u, float v, float n)
    {
        bool edge = (u > 0.035f && u < 0.06f) || (u > 0.94f && u < 0.965f);
        bool centre = u > 0.49f && u < 0.51f && v % 1f < 0.45f;
        var a = Asphalt(x, y, n);
        if (!(edge || centre) || Fbm(x, y, 14) < 0.3f) return new RlColor((byte)(a.R * 0.37f), (byte)(a.G * 0.37f), (byte)(a.B * 0.37f), (byte)255);
        return Grey(0.84f + 0.1f * n);
    }

    private static RlColor Grass(int x, int y, float n)
    {
        float patches = Fbm(x, y, 21);
        float dry = Fbm(x + 40, y + 90, 22);
        float l = 0.72f + 0.3f * n * n + 0.18f * (patches - 0.5f);
        // Dry, yellower tufts here and there.
        float r = 0.9f + 0.35f * MathF.Max(0, dry - 0.55f), b = 0.85f - 0.3f * MathF.Max(0, dry - 0.55f);
        return Tint(l, r, 1f, b);
    }

    private static RlColor Rock(int x, int y, float v, float n)
    {
        float f = Fbm(x, y, 31);
        float strata = 0.5f + 0.5f * MathF.Sin((v * 6f + f * 1.5f) * MathF.PI * 2f);
        float crack = MathF.Abs(Fbm(x, y * 2 % Size, 32) - 0.5f);
        float l = 0.62f + 0.3f * f + 0.1f * strata + 0.06f * n;
        if (crack < 0.015f) l *= 0.6f;
        return Grey(l);
    }

    private static RlColor Snow(int x, int y, float n)
    {
        float f = Fbm(x, y, 41);
        float l = 0.9f + 0.1f * f;
        // A few glints.
        if (n > 0.995f) l = 1.15f;
        return Tint(l, 0.96f, 0.98f, 1.04f);
    }

    /// <summary>Ripples: light crests on a darker body, tinted by the material's blue.</summary>
    private static RlColor Water(int x, int y, float u, float v)
    {
        float warp = Fbm(x, y, 51);
        float w1 = MathF.Sin((u * 8f + warp * 2.5f) * MathF.PI * 2f);
        float w2 = MathF.Sin((v * 6f - warp * 2f + u * 2f) * MathF.PI * 2f);
        float l = 0.82f + 0.1f * (w1 * w2) + 0.1f * warp;
        if (w1 * w2 > 0.82f) l += 0.25f;
        return Grey(l);
    }

    /// <summary>A round soft shadow: dark in the middle, fading out to nothing at the rim (alpha is coverage).</summary>
    private static RlColor Blob(float u, float v)
    {
        float dx = u * 2 - 1, dy = v * 2 - 1;
        float r2 = dx * dx + dy * dy;
        float a = r2 >= 1 ? 0 : (1 - r2) * (1 - r2);
        return Tint(1, 1, 1, 1, a);
    }

    /// <summary>Kerb stones and paving slabs half a tile across, with darker joints and weathered faces.</summary>
    private static RlColor Kerb(int x, int y, float u, float v, float n)
    {
        float fu = u * 2 % 1f, fv = v * 2 % 1f;
        if (fu < 0.02f || fu > 0.98f || fv < 0.02f || fv > 0.98f) return Grey(0.6f);
        int stone = (int)(u * 2) + 2 * (int)(v * 2);
        float shade = 0.84f + 0.08f * Hash(stone, 3) + 0.08f * n + 0.06f * (Fbm(x, y, 61) - 0.5f);
        return Grey(shade);
    }

    /// <summary>
    /// Four by four windows on a wall (concrete) or between steel mullions (glass). The alpha channel marks the
    /// windows that light at night (0 glows fully, 255 stays dark); about half the windows are lit.
    /// </summary>
    private static RlColor Facade(int x, int y, float u, float v, float n, bool glass)
    {
        const int Windows = 4;
        int wx = (int)(u * Windows), wy = (int)(v * Windows);
        float fu = u * Windows - wx, fv = v * Windows - wy;
        bool lit = Hash(wx * 7 + wy * 13, 5) > 0.45f;
        float glow = lit ? 0.55f + 0.45f * Hash(wx * 3 + wy * 5, 6) : 0f;
        // Some lit rooms have a lighter and a darker half (a curtain, a lamp in a corner).
        if (lit && Hash(wx + wy * 17, 7) > 0.6f && fu > 0.5f) glow *= 0.55f;
        if (glass)
        {
            bool mullion = fu < 0.05f || fu > 0.95f || fv < 0.08f;
            if (mullion) return Tint(0.62f + 0.05f * n, 1f, 1f, 1.02f);
            // Sky reflected in the glass: lighter towards the top of each pane, with a diagonal sheen.
            float sheen = 0.36f + 0.25f * (1f - fv) + 0.12f * MathF.Max(0, MathF.Sin((fu + fv) * 5f)) + 0.04f * n;
            return Tint(sheen, 0.72f, 0.9f, 1.1f, 1f - glow);
        }
        bool inWindow = fu > 0.2f && fu < 0.8f && fv > 0.22f && fv < 0.74f;
        bool frame = fu > 0.17f && fu < 0.83f && fv > 0.19f && fv < 0.77f;
        bool sill = fu > 0.15f && fu < 0.85f && fv >= 0.74f && fv < 0.8f;
        if (inWindow)
        {
            float sheen = 0.28f + 0.22f * (1f - fv) + 0.05f * n;
            return Tint(sheen, 0.62f, 0.75f, 0.95f, 1f - glow);
        }
        if (sill) return Grey(1.02f);
        if (frame) return Grey(0.5f);
        // Concrete panels with seams between storeys and weathering streaks running down.
        float streak = Fbm(x, 0, 71) * 0.08f;
        float l = 0.9f + 0.06f * n - streak * fv;
        if (fv > 0.97f) l *= 0.8f;
        return Grey(l);
    }

    /// <summary>A flat roof: gravel on tar sheets, sheet seams and a few vents' stains.</summary>
    private static RlColor Roof(int x, int y, float u, float v, float n)
    {
        float gravel = n * n;
        float sheets = (u * 4 % 1f) < 0.015f ? 0.75f : 1f;
        float stain = Fbm(x, y, 81);
        float l = (0.58f + 0.22f * gravel + 0.12f * (stain - 0.5f)) * sheets;
        return Grey(l);
    }

    /// <summary>Eight rows of bricks, every other row offset by half a brick, each brick its own shade, with lighter mortar.</summary>
    private static RlColor Brick(float u, float v, float n)
    {
        float rows = 8, cols = 4;
        int row = (int)(v * rows);
        float bu = u * cols + (row % 2) * 0.5f;
        float fu = bu - MathF.Floor(bu), fv = v * rows - row;
        if (fu < 0.05f || fv < 0.1f) return Grey(1.05f + 0.05f * n);
        int brick = ((int)MathF.Floor(bu) % (int)cols) * 31 + row * 17;
        float shade = 0.7f + 0.2f * Hash(brick, 1) + 0.08f * n;
        // A few darker, burnt bricks.
        if (Hash(brick, 2) > 0.88f) shade *= 0.75f;
        return Tint(shade, 1f, 0.97f - 0.05f * Hash(brick, 4), 0.95f);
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

    private static float Hash(int i, int seed)
    {
        uint h = (uint)(i * 2654435761u + (uint)seed * 40503u);
        h = (h ^ (h >> 15)) * 2246822519u;
        return ((h ^ (h >> 13)) & 0xFFFF) / 65535f;
    }

    private static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth noise in a few octaves that tiles across the texture's edges.</summary>
    private static float Fbm(int x, int y, int seed = 0)
    {
        x = ((x % Size) + Size) % Size;
        y = ((y % Size) + Size) % Size;
        float sum = 0, amp = 0.5f;
        for (int o = 0; o < 4; o++)
        {
            int cell = 32 >> o;
            sum += amp * ValueNoise(x, y, cell, o + seed * 7);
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
