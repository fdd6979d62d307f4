using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// A guidance arrow: every frame it looks for the active object tagged "checkpoint" (the next gate) and turns to it: along the
/// level's route just ahead of the bus while the bus is on it, straight at the object otherwise. With none active it
/// keeps the direction it had.
/// </summary>
public sealed class DirectionalArrow : Component
{
    public const string Tag = "checkpoint";

    /// <summary>The goal found in the latest frame; empty when there was none.</summary>
    public static SceneObject? target;

    private readonly ArrowAim _aim = new();
    private ArrowPlacement? _place;

    protected override void Update()
    {
        target = Scene.FindWithTag(Tag);
        if (target != null) _aim.Turn(Transform, target);
        (_place ??= SceneObject.GetComponent<ArrowPlacement>())?.SetNearStop(_aim.NearStop);
    }
}
