namespace Busline.Game.passengers;

/// <summary>A passenger boarding at the second stop of a route (follows <see cref="pickupcodestop2.checkur"/>).</summary>
public sealed class passengercodestop2 : BoardingWalker
{
    protected override bool FlagRaised => pickupcodestop2.checkur;
}
