/*
 * Resolves a font pattern to a file path by calling fontconfig directly on Linux and FreeBSD. Find
 * loads the configuration on first use, parses and completes the pattern, takes the best match and
 * accepts its file only if it exists with a .ttf or .otf extension. One lock guards the shared
 * configuration and the failure flag, as FontLibrary calls in from a background task.
 */
using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Asks the system's fontconfig library (in this process, no helper program) which font file a pattern such as
/// "sans-serif:bold" resolves to. Null where fontconfig is missing or finds no TrueType or OpenType file.
/// </summary>
internal static unsafe class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    private static readonly object Gate = new();
    private static IntPtr _config;
    /// <summary>
    /// Set when the library or its configuration cannot be loaded, so that later calls return null
    /// at once; a pattern without a usable file does not set it.
    /// </summary>
    private static bool _failed;

    public static string? Find(string pattern)
    {
        lock (Gate)
        {
            try
            {
                if (_failed || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
                if (_config == IntPtr.Zero) _config = FcInitLoadConfigAndFonts();
                if (_config == IntPtr.Zero) { _failed = true; return null; }
                var name = Marshal.StringToCoTaskMemUTF8(pattern);
                IntPtr pat = FcNameParse((byte*)name);
                Marshal.FreeCoTaskMem(name);
                if (pat == IntPtr.Zero) return null;
                // Both substitutions must come before the match: they add the configuration's
                // rules (kind 0 is the pattern kind) and then defaults for what the pattern leaves
                // open.
                FcConfigSubstitute(_config, pat, 0);
                FcDefaultSubstitute(pat);
                IntPtr match = FcFontMatch(_config, pat, out _);
                FcPatternDestroy(pat);
                if (match == IntPtr.Zero) return null;
                string? file = null;
                // Result 0 means found. The string belongs to the match, so it is copied before
                // the match is destroyed.
                fixed (byte* key = "file"u8)
                    if (FcPatternGetString(match, key, 0, out var s) == 0 && s != IntPtr.Zero) file = Marshal.PtrToStringUTF8(s);
                FcPatternDestroy(match);
                if (string.IsNullOrEmpty(file) || !File.Exists(file)) return null;
                string ext = Path.GetExtension(file).ToLowerInvariant();
                // The rasteriser reads TrueType and OpenType outlines.
                return ext is ".ttf" or ".otf" ? file : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _failed = true;
                return null;
            }
        }
    }

    [DllImport(Library)] private static extern IntPtr FcInitLoadConfigAndFonts();
    [DllImport(Library)] private static extern IntPtr FcNameParse(byte* name);
    [DllImport(Library)] private static extern int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);
    [DllImport(Library)] private static extern void FcDefaultSubstitute(IntPtr pattern);
    [DllImport(Library)] private static extern IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);
    [DllImport(Library)] private static extern int FcPatternGetString(IntPtr pattern, byte* obj, int n, out IntPtr value);
    [DllImport(Library)] private static extern void FcPatternDestroy(IntPtr pattern);
}
