using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// A component of the user interface. The UI system lays it out every frame inside the rectangle of its object
/// (the object's <see cref="UIRect"/>, or its parent's rectangle when it has none).
/// </summary>
public abstract class UIElement : Component
{
    /// <summary>The rectangle in canvas units, as the last layout found it.</summary>
    public UIRectangle Rect { get; internal set; }

    /// <summary>The rectangle in window pixels.</summary>
    public UIRectangle ScreenRect { get; internal set; }

    /// <summary>Laid out and shown in the last layout: active, enabled and under an active canvas.</summary>
    public bool IsShown => ShownInLayout == Context.UI.LayoutCount && IsActiveAndEnabled;

    internal long ShownInLayout = -1;

    /// <summary>The canvas it was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Per-element data of the drawing side (measured text, wrapped lines); the engine never reads it.</summary>
    public object? DrawCache { get; set; }
}
