namespace Busline.Game.passengers;

/// <summary>
/// A passenger leaving the bus at the last stop of a route (follows <see cref="laststop.checkuur"/>): the passengers stop
/// 4 s after they got off, lowering the flag for every walker of the stop, and go 3 s later.
/// </summary>
public sealed class passengerdropall : AlightingWalker
{
    protected override bool FlagRaised => laststop.checkuur;

    protected override int FigureCount => 1;

    protected override float IdleAfter => 4f;

    protected override bool LowersLastStopFlag => true;
}
