namespace Busline.Game.passengers;

/// <summary>
/// Two passengers leaving the bus together at the last stop of a route (follows <see cref="laststop.checkuur"/>): the passengers stop
/// 4 s after they got off, lowering the flag for every walker of the stop, and go 3 s later.
/// </summary>
public sealed class passengerdropall2 : AlightingWalker
{
    protected override bool FlagRaised => laststop.checkuur;

    protected override int FigureCount => 2;

    protected override float IdleAfter => 4f;

    protected override bool LowersLastStopFlag => true;
}
