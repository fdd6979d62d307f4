namespace Busline.Game.passengers;

/// <summary>Two cricketers leaving the bus at the cricket team's drop-off (follows <see cref="DropCricketTeam.check"/>).</summary>
public sealed class cricketteamdroped : AlightingWalker
{
    protected override bool FlagRaised => DropCricketTeam.check;

    protected override int FigureCount => 2;
}
