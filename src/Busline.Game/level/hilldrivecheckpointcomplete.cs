using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>The hill-drive goal: the level completes 4.5 s after the bus enters it. Each entry starts its own wait.</summary>
public sealed class hilldrivecheckpointcomplete : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        LevelOutcome.arrived = true;
        StartSequence(hdcomplete());
    }

    private IEnumerator hdcomplete()
    {
        yield return new WaitSeconds(4.5f);
        GameManager.hilldrivemissioncomplete = 1;
    }
}
