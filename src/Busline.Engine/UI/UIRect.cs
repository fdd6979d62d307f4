using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Anchors are fractions of the parent (0,0 top-left, 1,1
/// bottom-right); when both anchors are the same point the object has a fixed <see cref="Size"/> and its pivot is
/// placed at the anchor plus <see cref="Offset"/>; when they differ the object stretches with the parent and
/// <see cref="Size"/> is added to the stretched size (negative values leave margins). Units are canvas units of the
/// 1280x720 virtual screen.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the object's own rectangle that the offset places (0,0 its top-left, 1,1 its bottom-right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>From the anchor point to the pivot, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The size, or what is added to the stretched size when the anchors differ.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Lays this rectangle out inside a parent rectangle.</summary>
    public UIRectangle Resolve(UIRectangle parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y;
        return new UIRectangle(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>A fixed-size rectangle whose pivot sits at an anchor point of the parent (pivot = anchor).</summary>
    public UIRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, leaving a margin on every side.</summary>
    public UIRect Fill(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}

/// <summary>Common anchor points.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
