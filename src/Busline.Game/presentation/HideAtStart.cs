using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// Switches its objects off when it starts. A cutscene uses it to put the bus away once the level's start point
/// (which starts before it) has placed it, so that the bus comes up there when the cutscene ends.
/// </summary>
public sealed class HideAtStart : Component
{
    public readonly List<SceneObject> Objects = new();

    protected override void Start()
    {
        for (int i = 0; i < Objects.Count; i++) Objects[i].SetActive(false);
    }
}
