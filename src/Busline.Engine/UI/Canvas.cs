using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// The root of a UI panel tree: a virtual 1280x720 screen scaled to fit the window (the shorter side decides), so
/// the visible canvas is at least 1280x720 canvas units and grows along the window's longer side. Canvases draw in
/// order of <see cref="SortOrder"/>, then scene order; within a canvas objects draw in scene order, later on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher orders draw later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Arrow keys and the left stick start keyboard navigation here (switch off on a driving overlay, whose arrows steer).</summary>
    public bool ArrowKeysStartNavigation { get; set; } = true;

    protected internal override void OnEnable() => Context.UI.MarkCanvasesChanged();

    protected internal override void OnDisable() => Context.UI.MarkCanvasesChanged();

    protected internal override void OnRemoved() => Context.UI.MarkCanvasesChanged();
}
