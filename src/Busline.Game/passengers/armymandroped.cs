namespace Busline.Game.passengers;

/// <summary>An army officer leaving the bus at the army drop-off (follows <see cref="droparmymans.check"/>).</summary>
public sealed class armymandroped : AlightingWalker
{
    protected override bool FlagRaised => droparmymans.check;

    protected override int FigureCount => 1;
}
