using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// A guidance arrow: every frame it looks for the active object tagged "checkpoint" and turns to point at it. With
/// none active it keeps the direction it had.
/// </summary>
public sealed class DirectionalArrow : Component
{
    public const string Tag = "checkpoint";

    /// <summary>The goal found in the latest frame; empty when there was none.</summary>
    public static SceneObject? target;

    protected override void Update()
    {
        target = Scene.FindWithTag(Tag);
        if (target != null) ArrowAim.Turn(Transform, target);
    }
}
