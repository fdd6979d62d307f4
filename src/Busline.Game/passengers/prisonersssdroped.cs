namespace Busline.Game.passengers;

/// <summary>Two prisoners leaving the bus together at the prisoners' drop-off (follows <see cref="dropprisoners.check"/>).</summary>
public sealed class prisonersssdroped : AlightingWalker
{
    protected override bool FlagRaised => dropprisoners.check;

    protected override int FigureCount => 2;
}
