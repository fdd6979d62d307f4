using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>A stunt parking target: the level completes 4 s after the bus touches it. Each touch starts its own wait.</summary>
public sealed class parkingcheckpointhit : Component
{
    protected override void OnCollisionEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.arrived = true;
        StartSequence(completewait());
    }

    private IEnumerator completewait()
    {
        yield return new WaitSeconds(4f);
        GameManage2.stuntmodemissioncomplete = 1;
    }
}
