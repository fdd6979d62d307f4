namespace Busline.Game.passengers;

/// <summary>A passenger boarding at the first stop of a route (follows <see cref="pickupcode.check"/>).</summary>
public sealed class passengercode : BoardingWalker
{
    protected override bool FlagRaised => pickupcode.check;
}
