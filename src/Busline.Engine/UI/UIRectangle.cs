using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units or window pixels; the origin is the top-left corner, y grows downwards.</summary>
public readonly record struct UIRectangle(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside (left and top edges included, right and bottom excluded).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public UIRectangle Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>The rectangle shrunk by a margin on every side (never below zero size).</summary>
    public UIRectangle Inset(float margin) =>
        new(X + margin, Y + margin, MathF.Max(0, Width - 2 * margin), MathF.Max(0, Height - 2 * margin));

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}
