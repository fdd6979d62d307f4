namespace Busline.Game.passengers;

/// <summary>Two army officers leaving the bus at the army drop-off (follows <see cref="droparmymans.check"/>).</summary>
public sealed class armymanndropedd : AlightingWalker
{
    protected override bool FlagRaised => droparmymans.check;

    protected override int FigureCount => 2;
}
