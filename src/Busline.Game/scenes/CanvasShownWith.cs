using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>
/// Draws its canvas only while a source object is shown (the radio panel with the driving controls), without
/// switching the canvas's objects off, so that what they do (the radio playing) goes on while it is hidden.
/// </summary>
public sealed class CanvasShownWith : Component
{
    public SceneObject? Source;

    private Canvas? _canvas;

    protected override void Awake() => _canvas = SceneObject.GetComponent<Canvas>();

    protected override void LateUpdate()
    {
        if (_canvas == null || Source == null) return;
        bool shown = Source.ActiveInHierarchy;
        if (_canvas.Enabled != shown) _canvas.Enabled = shown;
    }
}
