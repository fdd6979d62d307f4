using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// The second guidance arrow: every frame it looks for the active object tagged "checkpoint1" (the next gate) and turns to it: along the
/// level's route just ahead of the bus while the bus is on it, straight at the object otherwise. With none active it
/// keeps the direction it had.
/// </summary>
public sealed class Dir2 : Component
{
    public const string Tag = "checkpoint1";

    /// <summary>The goal found in the latest frame; empty when there was none.</summary>
    public static SceneObject? target1;

    private readonly ArrowAim _aim = new();
    private ArrowPlacement? _place;

    protected override void Update()
    {
        target1 = Scene.FindWithTag(Tag);
        if (target1 != null) _aim.Turn(Transform, target1);
        (_place ??= SceneObject.GetComponent<ArrowPlacement>())?.SetNearStop(_aim.NearStop);
    }
}
