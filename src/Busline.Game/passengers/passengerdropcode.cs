namespace Busline.Game.passengers;

/// <summary>
/// A passenger leaving the bus at the second stop of a route while others board (follows
/// <see cref="pickupcodestop2.checkur"/>): it walks to the kerb point "moverr" and is removed 5 s after its first
/// walking frame, with no idle pose.
/// </summary>
public sealed class passengerdropcode : AlightingWalker
{
    private const float Leaving = 5f;

    protected override bool FlagRaised => pickupcodestop2.checkur;

    protected override int FigureCount => 1;

    protected override string SittingPointTag => "moverr";

    protected override StackedSequence CreateBandhoja() => new(this, Leaving, SceneObject.Remove);
}
