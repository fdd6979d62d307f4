using System.Diagnostics;
using Busline.Engine.Platform;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// The UI's fonts: a regular and a bold sans-serif, those shipped with a release or else found through fontconfig, rasterised at one size with mipmaps so
/// they scale smoothly; the built-in font when no system font is found. Characters seen for the first time in a
/// label are added to the fonts (they are loaded again before the next frame is drawn).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    private const int MaxGlyphs = 3000;

    private readonly DiagnosticLog _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly HashSet<int> _codepoints = new();
    private readonly List<int> _pending = new();
    private bool _loaded;

    public FontLibrary(DiagnosticLog log)
    {
        _log = log;
        _regularPath = Bundled("DejaVuSans.ttf") ?? Find("sans-serif");
        _boldPath = Bundled("DejaVuSans-Bold.ttf") ?? Find("sans-serif:bold") ?? _regularPath;
        for (int c = 32; c <= 126; c++) _codepoints.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) _codepoints.Add(c);   // Latin-1 and Latin Extended-A
        for (int c = 0x370; c <= 0x3FF; c++) _codepoints.Add(c);  // Greek
        for (int c = 0x400; c <= 0x45F; c++) _codepoints.Add(c);  // Cyrillic
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 })
            _codepoints.Add(c);
        if (_regularPath == null) _log.Info("No system font was found through fontconfig: the UI uses the built-in font.");
    }

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>True when a system font is in use (false: the built-in font).</summary>
    public bool HasSystemFont { get; private set; }

    public string? RegularPath => _regularPath;

    /// <summary>Changes each time the fonts are loaded again (measured text must be measured again).</summary>
    public int Generation { get; private set; }

    /// <summary>Makes sure every character of the text can be drawn from the next frame on.</summary>
    public void Require(string text)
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
        if (_loaded && _pending.Count == 0) return;
        foreach (int c in _pending) _codepoints.Add(c);
        _pending.Clear();
        Unload();
        _loaded = true;
        Generation++;
        if (_regularPath == null) { UseBuiltIn(); return; }
        var cps = new int[_codepoints.Count];
        _codepoints.CopyTo(cps);
        Array.Sort(cps);
        var regular = Load(_regularPath, cps);
        if (regular == null) { UseBuiltIn(); return; }
        Regular = regular.Value;
        Bold = (_boldPath != null && _boldPath != _regularPath ? Load(_boldPath, cps) : null) ?? Regular;
        HasSystemFont = true;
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

    /// <summary>Asks fontconfig for the file of a font pattern; null when fontconfig is missing or finds nothing.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            // The rasteriser reads TrueType and OpenType outlines.
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private void Unload()
    {
        if (!HasSystemFont) return;
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
        HasSystemFont = false;
    }

    public void Dispose() => Unload();
}
