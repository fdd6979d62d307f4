using System.Collections;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// A passenger leaving the bus at the second stop of a route while others board (follows
/// <see cref="pickupcodestop2.checkur"/>): it walks to the kerb point "moverr" and is removed 5 s after its first
/// walking frame, with no idle pose.
/// </summary>
public sealed class passengerdropcode : AlightingWalker
{
    private static readonly WaitSeconds Leaving = new(5f);

    protected override bool FlagRaised => pickupcodestop2.checkur;

    protected override int FigureCount => 1;

    protected override string SittingPointTag => "moverr";

    protected override IEnumerator bandhoja()
    {
        yield return Leaving;
        SceneObject.Remove();
    }
}
