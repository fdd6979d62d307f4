namespace Busline.Game.passengers;

/// <summary>A foreign visitor boarding at the foreigners' stop (follows <see cref="pickforeigners.check"/>).</summary>
public sealed class foreignerscode : BoardingWalker
{
    protected override bool FlagRaised => pickforeigners.check;
}
