using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// The light and sky of a scene at its time of day: the sun (the moon at night), the ambient light, the fog and
/// sky colours, the clouds, and how dark it is (street lamps, lit windows and stars come on as it gets dark).
/// Noon keeps the scene's own colours; the other times shift them towards dawn, dusk or night.
/// </summary>
public readonly record struct DayLight(
    Vector3 SunDirection, Color SunColor, Color SkyAmbient, Color GroundAmbient, Color Fog, Color SkyTop, Color Clouds,
    float Night)
{
    /// <summary>The sky's colour at the horizon for a scene without lighting or a camera colour.</summary>
    public static readonly Color DefaultHorizon = new(0.53f, 0.72f, 0.9f);

    /// <summary>The light of a scene (a clear noon when it has no lighting); <paramref name="background"/> is the camera's colour.</summary>
    public static DayLight For(SceneLighting? lighting, Color? background = null)
    {
        var fog = lighting?.FogColor ?? background ?? DefaultHorizon;
        var top = lighting?.SkyTop ?? new Color(fog.R * 0.55f, fog.G * 0.7f, MathF.Min(1f, fog.B * 1.05f));
        var sun = lighting?.SunDirection ?? new Vector3(-0.45f, -1f, -0.3f);
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        var noon = new DayLight(sun, lighting?.SunColor ?? new Color(1f, 0.95f, 0.85f), lighting?.SkyAmbient ?? new Color(0.42f, 0.47f, 0.56f),
            lighting?.GroundAmbient ?? new Color(0.3f, 0.28f, 0.24f), fog, top, new Color(1f, 1f, 1f), 0f);
        return (lighting?.TimeOfDay ?? TimeOfDay.Noon) switch
        {
            // A low sun from the east, warm and soft, a pale haze.
            TimeOfDay.Morning => noon with
            {
                SunDirection = Vector3.Normalize(new Vector3(-0.85f, -0.42f, -0.3f)),
                SunColor = new Color(1f, 0.84f, 0.64f),
                SkyAmbient = new Color(0.42f, 0.45f, 0.54f),
                GroundAmbient = new Color(0.3f, 0.26f, 0.22f),
                Fog = Color.Lerp(fog, new Color(0.9f, 0.83f, 0.76f), 0.6f),
                SkyTop = Color.Lerp(top, new Color(0.36f, 0.52f, 0.78f), 0.5f),
                Clouds = new Color(1f, 0.92f, 0.84f),
            },
            // A low orange sun from the west under a deepening sky.
            TimeOfDay.Evening => noon with
            {
                SunDirection = Vector3.Normalize(new Vector3(0.85f, -0.3f, -0.42f)),
                SunColor = new Color(1f, 0.58f, 0.3f),
                SkyAmbient = new Color(0.34f, 0.31f, 0.42f),
                GroundAmbient = new Color(0.3f, 0.21f, 0.17f),
                Fog = Color.Lerp(fog, new Color(0.95f, 0.6f, 0.42f), 0.7f),
                SkyTop = Color.Lerp(top, new Color(0.22f, 0.26f, 0.52f), 0.7f),
                Clouds = new Color(1f, 0.68f, 0.52f),
                Night = 0.35f,
            },
            // Moonlight: dim and blue; the lamps and windows carry the scene.
            TimeOfDay.Night => noon with
            {
                SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f)),
                SunColor = new Color(0.22f, 0.26f, 0.4f),
                SkyAmbient = new Color(0.11f, 0.12f, 0.19f),
                GroundAmbient = new Color(0.06f, 0.06f, 0.08f),
                Fog = Color.Lerp(fog, new Color(0.04f, 0.05f, 0.1f), 0.92f),
                SkyTop = new Color(0.01f, 0.015f, 0.05f),
                Clouds = new Color(0.13f, 0.14f, 0.2f),
                Night = 1f,
            },
            _ => noon,
        };
    }
}
