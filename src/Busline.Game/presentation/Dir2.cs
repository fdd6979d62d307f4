using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// The second guidance arrow: every frame it looks for the active object tagged "checkpoint1" and turns to point
/// at it. With none active it keeps the direction it had.
/// </summary>
public sealed class Dir2 : Component
{
    public const string Tag = "checkpoint1";

    /// <summary>The goal found in the latest frame; empty when there was none.</summary>
    public static SceneObject? target1;

    protected override void Update()
    {
        target1 = Scene.FindWithTag(Tag);
        if (target1 != null) ArrowAim.Turn(Transform, target1);
    }
}
