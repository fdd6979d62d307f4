using System.Numerics;

namespace Busline.Driving.Vehicle;

/// <summary>A rectangle of the overlay in virtual 1280x720 UI coordinates (origin top left, y down).</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
