namespace Busline.Game.passengers;

/// <summary>Two foreign visitors leaving the bus at the foreigners' drop-off (follows <see cref="Dropforeigners.check"/>).</summary>
public sealed class foreignersdroped : AlightingWalker
{
    protected override bool FlagRaised => Dropforeigners.check;

    protected override int FigureCount => 2;
}
