namespace Busline.Game.passengers;

/// <summary>An army officer boarding at the army officers' stop (follows <see cref="pickarmyofficers.check"/>).</summary>
public sealed class armyofficerspicked : BoardingWalker
{
    protected override bool FlagRaised => pickarmyofficers.check;
}
