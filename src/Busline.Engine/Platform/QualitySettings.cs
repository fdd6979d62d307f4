namespace Busline.Engine.Platform;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowMode
{
    /// <summary>No shadows at all.</summary>
    None,
    /// <summary>Soft round shadows under vehicles (and, at higher detail, people).</summary>
    Blobs,
    /// <summary>Real shadows from the sun of everything standing near the camera (a depth picture taken from the sun).</summary>
    Map,
}

/// <summary>How textures are smoothed when they are magnified and shrunk.</summary>
public enum TextureFiltering
{
    /// <summary>Nearest texel and nearest mipmap: blocky up close, cheapest.</summary>
    Nearest,
    /// <summary>Smoothed within a mipmap level.</summary>
    Bilinear,
    /// <summary>Smoothed within and between mipmap levels (no visible bands on the road).</summary>
    Trilinear,
}

/// <summary>
/// One graphics quality level: the share of the window's pixels drawn, how far the world is drawn and fogged,
/// the detail of distant things (terrain and merged buildings; at 2 and up people get blob shadows), the shadows,
/// the shadow picture's size in texels and the half-width in metres it covers, the samples per pixel that soften
/// its edge, how many lamps light the night, and the texture filtering.
/// </summary>
public sealed record QualityLevel(string Name, float RenderScale, float DrawDistance, float FogStart, float FogEnd, int Detail,
    ShadowMode Shadows, int ShadowMapSize, float ShadowReach, int ShadowSamples, int LampLights, TextureFiltering Filtering)
{
    /// <summary>
    /// The shadows drawn at a darkness (0 by day, 1 at night): there is no sun to cast a shadow picture from after
    /// dark, so vehicles and people keep their blob shadows on the ground instead.
    /// </summary>
    public ShadowMode ShadowsAt(float night) => Shadows == ShadowMode.Map && night >= 0.5f ? ShadowMode.Blobs : Shadows;
}

/// <summary>
/// Graphics quality levels by index, applied at run time: the drawing side reads the current level every frame.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>From fastest to most beautiful.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        // Half the pixels, 180 m of world, coarse distant detail, no shadows, no lamp light, blocky textures.
        new QualityLevel("Fastest", 0.5f, 180f, 60f, 170f, 0, ShadowMode.None, 0, 0f, 0, 0, TextureFiltering.Nearest),
        // Two thirds of the pixels, 250 m, blob shadows under vehicles, the nearest lamp lights the night.
        new QualityLevel("Fast", 0.67f, 250f, 90f, 240f, 1, ShadowMode.Blobs, 0, 0f, 0, 1, TextureFiltering.Bilinear),
        // Three quarters of the pixels, 350 m, blob shadows under vehicles and people, two lamps.
        new QualityLevel("Simple", 0.75f, 350f, 130f, 340f, 2, ShadowMode.Blobs, 0, 0f, 0, 2, TextureFiltering.Bilinear),
        // Every pixel, 500 m, the sun's shadows over 72 m around the camera (1024 texels, 1 filtered sample), four lamps.
        new QualityLevel("Good", 1f, 500f, 180f, 480f, 3, ShadowMode.Map, 1024, 36f, 1, 4, TextureFiltering.Bilinear),
        // 700 m, sun shadows over 96 m (1536 texels, 4 samples: softer edges), six lamps, smooth blending between mipmap levels.
        new QualityLevel("Beautiful", 1f, 700f, 260f, 680f, 4, ShadowMode.Map, 1536, 48f, 4, 6, TextureFiltering.Trilinear),
        // 1000 m, sun shadows over 120 m (2048 texels, 9 samples), eight lamps. (Anisotropic filtering would cost
        // a software rasteriser several times the frame: trilinear it stays.)
        new QualityLevel("Fantastic", 1f, 1000f, 380f, 980f, 5, ShadowMode.Map, 2048, 60f, 9, 8, TextureFiltering.Trilinear),
    };

    private int _level = 3;

    public int Count => Levels.Count;

    /// <summary>The current level's index; out-of-range values are clamped.</summary>
    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Levels.Count - 1);
    }

    public QualityLevel Current => Levels[_level];

    public void SetQualityLevel(int index) => Level = index;
}
