using Busline.Engine.Core;

namespace Busline.Game.world;

/// <summary>What the HUD calls a stop when it tells the player to pull in there: its colour and what it is.</summary>
public sealed class StopGuide : Component
{
    /// <summary>The colour of its bay, as a word ("blue").</summary>
    public string Colour = "";

    /// <summary>What it is ("stop", "fuel station", "wash bay").</summary>
    public string Place = "stop";
}
