using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>A route marker that disappears (with its children) once the bus has driven through it.</summary>
public sealed class mes : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.CompareTag("Player")) SceneObject.SetActive(false);
    }
}
