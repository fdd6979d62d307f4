namespace Busline.Game.passengers;

/// <summary>A prisoner leaving the bus at the prisoners' drop-off (follows <see cref="dropprisoners.check"/>).</summary>
public sealed class prisonersdroped : AlightingWalker
{
    protected override bool FlagRaised => dropprisoners.check;

    protected override int FigureCount => 1;
}
