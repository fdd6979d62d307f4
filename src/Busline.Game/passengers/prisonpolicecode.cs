namespace Busline.Game.passengers;

/// <summary>A prisoner or guard boarding at the prisoners' stop (follows <see cref="pickprisoners.check"/>).</summary>
public sealed class prisonpolicecode : BoardingWalker
{
    protected override bool FlagRaised => pickprisoners.check;
}
