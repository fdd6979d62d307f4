using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>The career goal: the level completes 6.5 s after the bus enters it. Each entry starts its own wait.</summary>
public sealed class storycheckpointcomplete : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.arrived = true;
        StartSequence(smcomplete());
    }

    private IEnumerator smcomplete()
    {
        yield return new WaitSeconds(6.5f);
        GameManager.storymodemissioncomplete = 1;
    }
}
