using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>Keeps each target shown exactly while its source object is shown (a bus's card follows the bus on show).</summary>
public sealed class ShowWith : Component
{
    public List<SceneObject> sources = new();
    public List<SceneObject> targets = new();

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        for (int i = 0; i < sources.Count && i < targets.Count; i++) targets[i].SetActive(sources[i].ActiveInHierarchy);
    }
}
