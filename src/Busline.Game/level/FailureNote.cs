using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>What the failure panel tells the player when the bus enters the failure zone this sits on.</summary>
public sealed class FailureNote : Component
{
    public string Reason = "";
}
