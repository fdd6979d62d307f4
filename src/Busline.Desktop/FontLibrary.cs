using Busline.Engine.Platform;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// The UI's fonts: a regular and a bold sans-serif, those shipped with a release or else found through fontconfig,
/// rasterised at one size with mipmaps so they scale smoothly (the first time on a background thread, while the
/// window opens); the built-in font when no system font is found. Characters seen for the first time in a
/// label are added to the fonts (they are loaded again before the next frame is drawn).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    private const int MaxGlyphs = 3000;

    private readonly DiagnosticLog _log;
    private string? _regularPath;
    private string? _boldPath;
    private readonly HashSet<int> _codepoints = new();
    private readonly List<int> _pending = new();
    private readonly Task<Prepared> _prepared;
    private bool _loaded;

    /// <summary>Finds the fonts and rasterises their glyphs on a background thread; the textures are made on the first <see cref="Refresh"/>.</summary>
    public FontLibrary(DiagnosticLog log)
    {
        _log = log;
        for (int c = 32; c <= 126; c++) _codepoints.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) _codepoints.Add(c);   // Latin-1 and Latin Extended-A
        for (int c = 0x370; c <= 0x3FF; c++) _codepoints.Add(c);  // Greek
        for (int c = 0x400; c <= 0x45F; c++) _codepoints.Add(c);  // Cyrillic
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 })
            _codepoints.Add(c);
        var cps = SortedCodepoints();
        _prepared = Task.Run(() => Prepare(cps));
    }

    /// <summary>
    /// The fonts for measuring text where there is no window (the layout check): the same glyphs and sizes as the
    /// window's, never drawn, so no textures are made and no characters are added later.
    /// </summary>
    public static FontLibrary ForMeasuring(DiagnosticLog log)
    {
        var fonts = new FontLibrary(log) { _measureOnly = true, _loaded = true };
        fonts.Generation++;
        var p = fonts._prepared.Result;
        fonts._regularPath = p.RegularPath;
        fonts._boldPath = p.BoldPath;
        if (p.Regular == null) return fonts;
        fonts.Regular = Measured(p.Regular);
        fonts.Bold = p.Bold != null ? Measured(p.Bold) : fonts.Regular;
        fonts.HasSystemFont = true;
        return fonts;
    }

    private bool _measureOnly;

    private static unsafe Font Measured(Raster r)
    {
        Raylib.UnloadImage(r.Atlas);
        return new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Glyphs = r.Glyphs, Recs = r.Recs };
    }

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>True when a system font is in use (false: the built-in font).</summary>
    public bool HasSystemFont { get; private set; }

    public string? RegularPath => _regularPath;

    /// <summary>Changes each time the fonts are loaded again (measured text must be measured again).</summary>
    public int Generation { get; private set; }

    /// <summary>Makes sure every character of the text can be drawn from the next frame on.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (!HasSystemFont && _loaded) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32 || _codepoints.Contains(cp) || _codepoints.Count + _pending.Count >= MaxGlyphs) continue;
            if (!_pending.Contains(cp)) _pending.Add(cp);
        }
    }

    /// <summary>Loads the fonts on the first call and again whenever new characters were required.</summary>
    public void Refresh()
    {
        if (_measureOnly || (_loaded && _pending.Count == 0)) return;
        if (!_loaded)
        {
            _loaded = true;
            Generation++;
            if (UsePrepared()) return;
        }
        foreach (int c in _pending) _codepoints.Add(c);
        _pending.Clear();
        Unload();
        Generation++;
        if (_regularPath == null) { UseBuiltIn(); return; }
        var cps = SortedCodepoints();
        var regular = Load(_regularPath, cps);
        if (regular == null) { UseBuiltIn(); return; }
        Regular = regular.Value;
        Bold = (_boldPath != null && _boldPath != _regularPath ? Load(_boldPath, cps) : null) ?? Regular;
        HasSystemFont = true;
    }

    private int[] SortedCodepoints()
    {
        var cps = new int[_codepoints.Count];
        _codepoints.CopyTo(cps);
        Array.Sort(cps);
        return cps;
    }

    /// <summary>Glyphs rasterised into an atlas image, not yet a texture.</summary>
    private sealed unsafe class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    private sealed class Prepared
    {
        public string? RegularPath, BoldPath;
        public Raster? Regular, Bold;
    }

    private static Prepared Prepare(int[] codepoints)
    {
        var p = new Prepared { RegularPath = Bundled("DejaVuSans.ttf") ?? FontConfig.Find("sans-serif") };
        p.BoldPath = Bundled("DejaVuSans-Bold.ttf") ?? FontConfig.Find("sans-serif:bold") ?? p.RegularPath;
        if (p.RegularPath == null) return p;
        p.Regular = Rasterise(p.RegularPath, codepoints);
        if (p.BoldPath != p.RegularPath && p.BoldPath != null) p.Bold = Rasterise(p.BoldPath, codepoints);
        return p;
    }

    private const int Padding = 4;

    /// <summary>The CPU half of loading a font (no GL calls): glyph bitmaps packed into one image.</summary>
    private static unsafe Raster? Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            // The smaller sizes too, and one byte a pixel, so that the window's thread only uploads, and half as much.
            Raylib.ImageMipmaps(ref atlas);
            atlas = CoverageTexture.FromGrayAlpha(atlas);
            return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        }
    }

    /// <summary>Turns the glyphs rasterised in the background into the fonts; false when there were none.</summary>
    private bool UsePrepared()
    {
        var p = _prepared.Result;
        _regularPath = p.RegularPath;
        _boldPath = p.BoldPath;
        if (_regularPath == null) _log.Info("No system font was found through fontconfig: the UI uses the built-in font.");
        if (p.Regular == null) return false;
        Regular = Upload(p.Regular);
        Bold = p.Bold != null ? Upload(p.Bold) : Regular;
        HasSystemFont = true;
        return true;
    }

    private static unsafe Font Upload(Raster r)
    {
        var font = new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Glyphs = r.Glyphs, Recs = r.Recs };
        var texture = CoverageTexture.Upload(r.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private static Font? Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void UseBuiltIn()
    {
        Regular = Raylib.GetFontDefault();
        Bold = Regular;
        HasSystemFont = false;
    }

    /// <summary>A font shipped with the game (in fonts/ beside the program, as a release has it), or null.</summary>
    private static string? Bundled(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        return File.Exists(path) ? path : null;
    }

    private unsafe void Unload()
    {
        if (!HasSystemFont) return;
        if (_measureOnly)
        {
            // Only the glyphs' data: there are no textures.
            if (Bold.Glyphs != Regular.Glyphs) FreeGlyphs(Bold);
            FreeGlyphs(Regular);
            HasSystemFont = false;
            return;
        }
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
        HasSystemFont = false;
    }

    private static unsafe void FreeGlyphs(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    public void Dispose() => Unload();
}
