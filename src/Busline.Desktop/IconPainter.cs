/*
 * Paints each icon from simple shapes laid out in coordinates relative to the centre of the
 * largest square that fits the area, so one set of numbers serves every size. Draw works out the
 * scale, turn and stroke width, then picks the shapes by icon; a value without a case draws
 * nothing. Shapes are painted in order, so inner marks, coloured by Hole, must follow the body
 * they sit on. Filled triangles go through Triangle, which settles the winding.
 */
using System.Numerics;
using Busline.Engine.UI;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// Draws the UI's icons with lines, triangles and circles, fitted into a square inside a rectangle and turned by a
/// number of degrees (clockwise on screen) about its centre.
/// </summary>
internal static class IconPainter
{
    public static void Draw(UIIcon icon, Rectangle area, Color color, float degrees = 0)
    {
        float s = MathF.Min(area.Width, area.Height);
        var c = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);
        // P maps icon coordinates (-1..1, y down) into the square, turned about its centre.
        Vector2 P(float x, float y)
        {
            // Half the side is one unit, so with a side of 40, P(1, 0) lies 20 pixels right of the
            // centre; at 90 degrees it lies 20 pixels below it instead.
            float px = x * s / 2, py = y * s / 2;
            return new(c.X + px * cos - py * sin, c.Y + px * sin + py * cos);
        }
        // Strokes are 9% of the side but at least 1.5 pixels, so small icons keep visible lines: a
        // side of 16 would give 1.44 and gets 1.5, a side of 100 gets 9.
        float line = MathF.Max(1.5f, s * 0.09f);

        switch (icon)
        {
            case UIIcon.Play:
                Triangle(P(-0.45f, -0.65f), P(-0.45f, 0.65f), P(0.65f, 0), color);
                break;
            case UIIcon.Pause:
                Raylib.DrawRectangleRec(Rect(P(-0.55f, -0.65f), P(-0.15f, 0.65f)), color);
                Raylib.DrawRectangleRec(Rect(P(0.15f, -0.65f), P(0.55f, 0.65f)), color);
                break;
            case UIIcon.Stop:
                Raylib.DrawRectangleRec(Rect(P(-0.55f, -0.55f), P(0.55f, 0.55f)), color);
                break;
            case UIIcon.Next:
                Triangle(P(-0.6f, -0.6f), P(-0.6f, 0.6f), P(0.3f, 0), color);
                Raylib.DrawRectangleRec(Rect(P(0.35f, -0.6f), P(0.6f, 0.6f)), color);
                break;
            case UIIcon.Previous:
                Triangle(P(0.6f, -0.6f), P(0.6f, 0.6f), P(-0.3f, 0), color);
                Raylib.DrawRectangleRec(Rect(P(-0.6f, -0.6f), P(-0.35f, 0.6f)), color);
                break;
            // Arrow builds its points from a centre and a direction rather than through P, so the
            // direction is turned here by the same angle first.
            case UIIcon.ArrowLeft: Arrow(c, s, Turn(new Vector2(-1, 0), cos, sin), line, color); break;
            case UIIcon.ArrowRight: Arrow(c, s, Turn(new Vector2(1, 0), cos, sin), line, color); break;
            case UIIcon.ArrowUp: Arrow(c, s, Turn(new Vector2(0, -1), cos, sin), line, color); break;
            case UIIcon.ArrowDown: Arrow(c, s, Turn(new Vector2(0, 1), cos, sin), line, color); break;
            case UIIcon.Home:
                // The roof's base at -0.05 lies below the top of the walls at -0.1, and this
                // overlap keeps a seam from showing between them.
                Triangle(P(-0.8f, -0.05f), P(0.8f, -0.05f), P(0, -0.75f), color);
                Raylib.DrawRectangleRec(Rect(P(-0.55f, -0.1f), P(0.55f, 0.7f)), color);
                break;
            case UIIcon.Restart:
            {
                float r = s * 0.34f;
                // The ring covers 300 degrees, from upper right clockwise to upper left, which
                // leaves a 60 degree gap at the top; adding the turn to both ends moves the gap
                // with it.
                Raylib.DrawRing(c, r - line / 2, r + line / 2, -60 + degrees, 240 + degrees, 32, color);
                // Arrow head at the open end of the ring (angles measured clockwise from +x, y down).
                var tip = c + new Vector2(MathF.Cos((-60 + degrees) * MathF.PI / 180), MathF.Sin((-60 + degrees) * MathF.PI / 180)) * r;
                Triangle(tip + new Vector2(-line * 1.6f, -line * 1.4f), tip + new Vector2(line * 1.9f, -line * 0.2f), tip + new Vector2(-line * 0.3f, line * 1.9f), color);
                break;
            }
            case UIIcon.Close:
                Raylib.DrawLineEx(P(-0.55f, -0.55f), P(0.55f, 0.55f), line * 1.3f, color);
                Raylib.DrawLineEx(P(0.55f, -0.55f), P(-0.55f, 0.55f), line * 1.3f, color);
                break;
            case UIIcon.Check:
                // The second stroke starts at -0.2, a little left of where the first ends at
                // -0.15, so that the two overlap at the corner of the tick.
                Raylib.DrawLineEx(P(-0.6f, 0.0f), P(-0.15f, 0.5f), line * 1.3f, color);
                Raylib.DrawLineEx(P(-0.2f, 0.5f), P(0.65f, -0.5f), line * 1.3f, color);
                break;
            case UIIcon.Gear:
            {
                float r = s * 0.3f;
                // Four bars through the centre, 45 degrees apart, make eight teeth. The origin is
                // half the bar's size, so each bar spins about its own middle. With a side of 100
                // they reach 42 pixels out and the disc 30, leaving teeth of 12.
                for (int i = 0; i < 4; i++)
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.17f, s * 0.84f), new Vector2(s * 0.085f, s * 0.42f), i * 45f, color);
                Raylib.DrawCircleV(c, r, color);
                Raylib.DrawCircleV(c, r * 0.45f, Hole(color));
                break;
            }
            case UIIcon.Lock:
                // Angles 180 to 360 are the upper half of the ring, as y points down. Its radius
                // of 0.22 sides equals 0.44 in icon units, which is why the two legs stand at x =
                // -0.44 and 0.44; they run down to 0.05, just inside the body.
                Raylib.DrawRing(P(0, -0.2f), s * 0.22f - line / 2, s * 0.22f + line / 2, 180, 360, 24, color);
                Raylib.DrawLineEx(P(-0.44f, -0.2f), P(-0.44f, 0.05f), line, color);
                Raylib.DrawLineEx(P(0.44f, -0.2f), P(0.44f, 0.05f), line, color);
                Raylib.DrawRectangleRounded(Rect(P(-0.65f, 0.0f), P(0.65f, 0.75f)), 0.25f, 0, color);
                Raylib.DrawCircleV(P(0, 0.33f), s * 0.07f, Hole(color));
                break;
            case UIIcon.Star:
            {
                for (int i = 0; i < 5; i++)
                {
                    // Each point has its tip at a0 and an inner corner 36 degrees to either side.
                    // For i = 0 the tip is at -90 (straight up) and the corners are at -54 and
                    // -126. One triangle fills the point and a second fills the wedge from its
                    // base to the centre, so five rounds cover the star.
                    float a0 = (-90 + i * 72) * MathF.PI / 180, a1 = a0 + 36 * MathF.PI / 180, am = a0 - 36 * MathF.PI / 180;
                    var outer = P(0.9f * MathF.Cos(a0), 0.9f * MathF.Sin(a0));
                    var inner1 = P(0.38f * MathF.Cos(a1), 0.38f * MathF.Sin(a1));
                    var inner0 = P(0.38f * MathF.Cos(am), 0.38f * MathF.Sin(am));
                    Triangle(outer, inner1, inner0, color);
                    Triangle(c, inner0, inner1, color);
                }
                break;
            }
            case UIIcon.SoundOn:
            case UIIcon.SoundOff:
                Raylib.DrawRectangleRec(Rect(P(-0.75f, -0.22f), P(-0.4f, 0.22f)), color);
                // The cone is a four-sided shape split along a diagonal into two triangles; it
                // starts at -0.45, inside the box that ends at -0.4.
                Triangle(P(-0.45f, -0.22f), P(-0.45f, 0.22f), P(0.05f, -0.6f), color);
                Triangle(P(-0.45f, 0.22f), P(0.05f, 0.6f), P(0.05f, -0.6f), color);
                if (icon == UIIcon.SoundOn)
                {
                    // Two arcs open to the right, from -45 to 45 degrees around a shared centre;
                    // the cross in the other branch takes their place when sound is off.
                    Raylib.DrawRing(P(-0.05f, 0), s * 0.2f, s * 0.2f + line, -45, 45, 12, color);
                    Raylib.DrawRing(P(-0.05f, 0), s * 0.36f, s * 0.36f + line, -45, 45, 16, color);
                }
                else
                {
                    Raylib.DrawLineEx(P(0.25f, -0.3f), P(0.8f, 0.3f), line, color);
                    Raylib.DrawLineEx(P(0.8f, -0.3f), P(0.25f, 0.3f), line, color);
                }
                break;
            case UIIcon.Music:
                Raylib.DrawCircleV(P(-0.35f, 0.5f), s * 0.16f, color);
                Raylib.DrawCircleV(P(0.45f, 0.35f), s * 0.16f, color);
                // The stems stand 0.15 right of the heads' centres, within their radius of 0.32
                // units, so that they join without a gap.
                Raylib.DrawLineEx(P(-0.2f, 0.5f), P(-0.2f, -0.6f), line, color);
                Raylib.DrawLineEx(P(0.6f, 0.35f), P(0.6f, -0.75f), line, color);
                Raylib.DrawLineEx(P(-0.2f, -0.6f), P(0.6f, -0.75f), line * 1.6f, color);
                break;
            case UIIcon.Radio:
                Raylib.DrawRectangleRounded(Rect(P(-0.85f, -0.35f), P(0.85f, 0.65f)), 0.2f, 0, color);
                Raylib.DrawLineEx(P(-0.5f, -0.4f), P(0.45f, -0.85f), line * 0.8f, color);
                Raylib.DrawCircleV(P(-0.4f, 0.15f), s * 0.2f, Hole(color));
                Raylib.DrawRectangleRec(Rect(P(0.15f, -0.1f), P(0.65f, 0.0f)), Hole(color));
                Raylib.DrawRectangleRec(Rect(P(0.15f, 0.15f), P(0.65f, 0.25f)), Hole(color));
                break;
            case UIIcon.Camera:
                Raylib.DrawRectangleRounded(Rect(P(-0.85f, -0.4f), P(0.85f, 0.6f)), 0.2f, 0, color);
                Raylib.DrawRectangleRec(Rect(P(-0.3f, -0.6f), P(0.3f, -0.35f)), color);
                // A light or dark disc with a smaller one in the icon's colour on top leaves a
                // ring for the lens, so the order matters.
                Raylib.DrawCircleV(P(0, 0.1f), s * 0.22f, Hole(color));
                Raylib.DrawCircleV(P(0, 0.1f), s * 0.13f, color);
                break;
            case UIIcon.Person:
                Raylib.DrawCircleV(P(0, -0.4f), s * 0.2f, color);
                Raylib.DrawRectangleRounded(Rect(P(-0.6f, 0.0f), P(0.6f, 0.8f)), 0.6f, 0, color);
                break;
            case UIIcon.Coin:
                Raylib.DrawCircleV(c, s * 0.42f, color);
                Raylib.DrawRing(c, s * 0.3f, s * 0.3f + line * 0.6f, 0, 360, 32, Hole(color));
                Raylib.DrawRectangleRec(Rect(P(-0.08f, -0.35f), P(0.08f, 0.35f)), Hole(color));
                break;
            case UIIcon.SteeringWheel:
                // With a side of 100 the rim runs from 38 to 48.8 pixels, just inside the square's
                // half side of 50; changing either factor can push it over the edge.
                Raylib.DrawRing(c, s * 0.38f, s * 0.38f + line * 1.2f, 0, 360, 40, color);
                Raylib.DrawCircleV(c, s * 0.12f, color);
                Raylib.DrawLineEx(P(-0.78f, 0.05f), P(0.78f, 0.05f), line, color);
                Raylib.DrawLineEx(c, P(0, 0.78f), line, color);
                break;
        }
    }

    /// <summary>The colour of an icon's "holes" and inner marks: much lighter for a dark icon, darker for a light one.</summary>
    private static Color Hole(Color c)
    {
        // Weighted brightness from 0 to 1, with green counting most. Below 0.5 each channel moves
        // three quarters of the way to white (black becomes 191), otherwise it drops to 35% (white
        // becomes 89). Alpha is kept, so marks are as translucent as the icon.
        float luminance = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
        return luminance < 0.5f
            ? new Color((byte)(c.R + (255 - c.R) * 0.75f), (byte)(c.G + (255 - c.G) * 0.75f), (byte)(c.B + (255 - c.B) * 0.75f), c.A)
            : new Color((byte)(c.R * 0.35f), (byte)(c.G * 0.35f), (byte)(c.B * 0.35f), c.A);
    }

    /// <summary>
    /// Takes any two opposite corners. A turn can swap which one is left or upper, and the minimum
    /// and absolute value keep the size from going negative.
    /// </summary>
    private static Rectangle Rect(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    /// <summary>A filled triangle in whichever winding the points come in.</summary>
    private static Vector2 Turn(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib fills counter-clockwise triangles (as seen on screen, y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // A positive cross product means clockwise on screen, as for (0,0), (1,0), (0,1), which
        // gives 1; swapping the last two points reverses it. Without this, turned or mirrored
        // shapes could vanish, so callers may pass points in either order.
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Arrow(Vector2 c, float s, Vector2 dir, float line, Color color)
    {
        // The direction must have length 1, since it scales every distance here. With a side of 40
        // the tip is 15 pixels ahead of the centre, the shaft starts 14 behind, and the head's
        // base is 1 ahead and 24 wide. The shaft stops at that base so that its square end stays
        // clear of the tip.
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * (0.75f * s / 2);
        var back = c - dir * (0.7f * s / 2);
        var baseCentre = c + dir * (0.05f * s / 2);
        var wing = side * (0.6f * s / 2);
        Triangle(tip, baseCentre + wing, baseCentre - wing, color);
        Raylib.DrawLineEx(back, baseCentre, line * 1.5f, color);
    }
}
