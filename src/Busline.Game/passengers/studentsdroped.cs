namespace Busline.Game.passengers;

/// <summary>A student leaving the bus at the students' drop-off (follows <see cref="dropstudents.check"/>).</summary>
public sealed class studentsdroped : AlightingWalker
{
    protected override bool FlagRaised => dropstudents.check;

    protected override int FigureCount => 1;
}
