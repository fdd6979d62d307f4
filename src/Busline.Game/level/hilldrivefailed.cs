using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>A hill-drive failure zone (a drop off the road): the level fails as soon as the bus enters it.</summary>
public sealed class hilldrivefailed : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.FailAt(this);
        GameManager.hilldrivemissionfailed = 1;
    }
}
