using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>The stunt goal: the level completes 4 s after the bus enters it. Each entry starts its own wait.</summary>
public sealed class StuntComplete : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.arrived = true;
        StartSequence(Delay());
    }

    private IEnumerator Delay()
    {
        yield return new WaitSeconds(4f);
        GameManage2.stuntmodemissioncomplete = 1;
    }
}
