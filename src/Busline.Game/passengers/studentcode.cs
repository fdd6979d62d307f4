namespace Busline.Game.passengers;

/// <summary>A student boarding at the students' stop (follows <see cref="pickstudents.check"/>).</summary>
public sealed class studentcode : BoardingWalker
{
    protected override bool FlagRaised => pickstudents.check;
}
