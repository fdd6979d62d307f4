namespace Busline.Game.passengers;

/// <summary>A labourer leaving the bus; labourers get off at the foreigners' drop-off (follow <see cref="Dropforeigners.check"/>).</summary>
public sealed class laboursdropcode : AlightingWalker
{
    protected override bool FlagRaised => Dropforeigners.check;

    protected override int FigureCount => 1;
}
