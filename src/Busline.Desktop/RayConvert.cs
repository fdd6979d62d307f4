using Busline.Engine.UI;
using EngineColor = Busline.Engine.Rendering.Color;

namespace Busline.Desktop;

/// <summary>Conversions from engine values to Raylib's.</summary>
internal static class RayConvert
{
    public static Raylib_cs.Color ToRay(this EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The colour multiplied by a tint (channels clamped to 0..1).</summary>
    public static Raylib_cs.Color ToRay(this EngineColor c, EngineColor tint) =>
        new EngineColor(Math.Min(1f, c.R * tint.R), Math.Min(1f, c.G * tint.G), Math.Min(1f, c.B * tint.B), Math.Min(1f, c.A * tint.A)).ToRay();

    public static Raylib_cs.Rectangle ToRay(this UIRectangle r) => new(r.X, r.Y, r.Width, r.Height);
}
