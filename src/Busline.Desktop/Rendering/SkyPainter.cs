using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Busline.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The sky behind the world, in screen space: a gradient from the zenith down to the fog colour at the horizon,
/// a band of haze above the horizon, the sun (or the moon and stars at night) and soft clouds at fixed places in
/// the sky, coloured by the time of day. More clouds at higher detail; none at the lowest.
/// </summary>
internal static class SkyPainter
{
    private readonly record struct Cloud(Vector3 Direction, float Size, int Puffs, float Seed);

    private static readonly Cloud[] Clouds = MakeClouds();
    private static readonly Vector3[] Stars = MakeStars();

    public static void Draw(int w, int h, Vector3 forward, float fov, in DayLight light, in Matrix4x4 viewProjection, int detail)
    {
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(fov * 0.5f);
        // Screen row of the horizon: below the centre when looking up, above it when looking down.
        float horizonY = h * 0.5f + MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) / tanHalf * h * 0.5f;
        if (horizonY <= 0) return;
        float topY = horizonY - h * 1.1f;
        var zenith = ToRl(light.SkyTop);
        var low = ToRl(light.Fog);
        if (topY < 0)
        {
            // Only part of the gradient shows: start it at the colour the top of the screen would have.
            float k = -topY / (horizonY - topY);
            zenith = ToRl(EngineColor.Lerp(light.SkyTop, light.Fog, k));
            topY = 0;
        }
        Raylib.DrawRectangleGradientV(0, (int)topY, w, (int)MathF.Ceiling(horizonY - topY), zenith, low);
        if (light.Night > 0.5f) DrawStars(w, h, light.Night, viewProjection);
        DrawSun(w, h, light, viewProjection);
        if (detail > 0) DrawClouds(w, h, tanHalf, light, viewProjection, detail >= 3 ? Clouds.Length : Clouds.Length / 2);
        // Haze: the air thickens towards the horizon.
        float band = h * 0.1f;
        var haze = ToRl(EngineColor.Lerp(light.Fog, EngineColor.White, light.Night > 0.5f ? 0.02f : 0.12f));
        Raylib.DrawRectangleGradientV(0, (int)(horizonY - band), w, (int)band + 1, haze with { A = 0 }, haze with { A = 150 });
    }

    private static bool Project(Vector3 direction, in Matrix4x4 viewProjection, int w, int h, out Vector2 screen)
    {
        // A direction (w = 0): the sky is infinitely far away, wherever the camera stands.
        var clip = Vector4.Transform(new Vector4(direction, 0f), viewProjection);
        screen = default;
        if (clip.W <= 1e-4f) return false;
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * w, (0.5f - clip.Y / clip.W * 0.5f) * h);
        return true;
    }

    private static void DrawSun(int w, int h, in DayLight light, in Matrix4x4 viewProjection)
    {
        var towards = -light.SunDirection;
        if (!Project(towards, viewProjection, w, h, out var s)) return;
        float radius = h * 0.22f;
        if (s.X < -radius || s.X > w + radius || s.Y < -radius || s.Y > h + radius) return;
        if (light.Night > 0.5f)
        {
            // The moon: a pale disc with a faint halo.
            Raylib.DrawCircleGradient((int)s.X, (int)s.Y, h * 0.08f, new RlColor(190, 200, 230, 60), new RlColor(190, 200, 230, 0));
            Raylib.DrawCircleV(s, h * 0.022f, new RlColor(235, 238, 245, 255));
            return;
        }
        var c = light.SunColor;
        var glow = new RlColor(ToByte(0.5f + 0.5f * c.R), ToByte(0.45f + 0.5f * c.G), ToByte(0.35f + 0.5f * c.B), (byte)150);
        Raylib.DrawCircleGradient((int)s.X, (int)s.Y, radius, glow, glow with { A = 0 });
        Raylib.DrawCircleV(s, h * 0.025f, new RlColor((byte)255, ToByte(0.9f + 0.1f * c.G), ToByte(0.8f + 0.2f * c.B), (byte)255));
    }

    private static void DrawClouds(int w, int h, float tanHalf, in DayLight light, in Matrix4x4 viewProjection, int count)
    {
        var lit = light.Clouds;
        float pixelsPerRadian = h * 0.5f / tanHalf;
        for (int i = 0; i < count; i++)
        {
            var cloud = Clouds[i];
            if (!Project(cloud.Direction, viewProjection, w, h, out var centre)) continue;
            float size = cloud.Size * pixelsPerRadian;
            if (centre.X < -size * 3 || centre.X > w + size * 3 || centre.Y < -size * 2 || centre.Y > h + size) continue;
            // A row of soft puffs, the middle ones bigger; lit from above, greyer underneath.
            for (int p = 0; p < cloud.Puffs; p++)
            {
                float t = cloud.Puffs == 1 ? 0 : p / (float)(cloud.Puffs - 1) - 0.5f;
                float r = size * (0.75f + 0.35f * MathF.Cos(t * MathF.PI) + 0.15f * MathF.Sin(cloud.Seed + p * 2.1f));
                float x = centre.X + t * size * 3.2f, y = centre.Y - size * 0.25f * MathF.Cos(t * MathF.PI);
                var top = new RlColor(ToByte(lit.R), ToByte(lit.G), ToByte(lit.B), (byte)170);
                Raylib.DrawCircleGradient((int)x, (int)y, r, top, top with { A = 0 });
                var under = new RlColor(ToByte(lit.R * 0.82f), ToByte(lit.G * 0.84f), ToByte(lit.B * 0.9f), (byte)110);
                Raylib.DrawCircleGradient((int)x, (int)(y + r * 0.35f), r * 0.8f, under, under with { A = 0 });
            }
        }
    }

    private static void DrawStars(int w, int h, float night, in Matrix4x4 viewProjection)
    {
        for (int i = 0; i < Stars.Length; i++)
        {
            if (!Project(Stars[i], viewProjection, w, h, out var s)) continue;
            if (s.X < 0 || s.X >= w || s.Y < 0 || s.Y >= h) continue;
            byte a = (byte)(120 + (i * 37 % 135) * night);
            int size = i % 9 == 0 ? 2 : 1;
            Raylib.DrawRectangle((int)s.X, (int)s.Y, size, size, new RlColor((byte)235, (byte)238, (byte)255, a));
        }
    }

    private static Cloud[] MakeClouds()
    {
        var clouds = new Cloud[16];
        for (int i = 0; i < clouds.Length; i++)
        {
            // Spread around the compass, low over the horizon to a third of the way up.
            float azimuth = (i * 137.5f + 20f) * MathF.PI / 180f;
            float elevation = (4f + (i * 53 % 23)) * MathF.PI / 180f;
            var d = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
            clouds[i] = new Cloud(d, 0.035f + 0.03f * (i * 29 % 7) / 7f, 3 + i % 4, i * 1.7f);
        }
        return clouds;
    }

    private static Vector3[] MakeStars()
    {
        var stars = new Vector3[220];
        uint s = 12345;
        for (int i = 0; i < stars.Length; i++)
        {
            s = s * 1664525u + 1013904223u;
            float azimuth = (s >> 8) / 16777216f * MathF.PI * 2f;
            s = s * 1664525u + 1013904223u;
            float up = 0.08f + 0.92f * (s >> 8) / 16777216f;
            float flat = MathF.Sqrt(1 - up * up);
            stars[i] = new Vector3(flat * MathF.Sin(azimuth), up, flat * MathF.Cos(azimuth));
        }
        return stars;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
