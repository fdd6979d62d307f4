using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>A stunt failure zone: the level fails 0.5 s after the bus enters it. Each entry starts its own wait.</summary>
public sealed class FailedTrig : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.FailAt(this);
        StartSequence(Delay());
    }

    private IEnumerator Delay()
    {
        yield return new WaitSeconds(0.5f);
        GameManage2.stuntmodemissionfailed = 1;
    }
}
