using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>A career failure zone: the level fails as soon as the bus enters it.</summary>
public sealed class missionfailed : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.FailAt(this);
        GameManager.storymodemissionfailed = 1;
    }
}
