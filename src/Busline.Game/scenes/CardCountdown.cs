using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>
/// Ends a level's title-card kicker with the time on the clock, "CAREER  ·  LEVEL 2  ·  2:45", as the difficulty
/// chosen makes it (read when the level comes on: the card may be built before, away from the store).
/// </summary>
public sealed class CardCountdown : Component
{
    public Label? label;
    public string kicker = "";
    /// <summary>The level's countdown on Standard.</summary>
    public double seconds;

    public string Text(double factor) => $"{kicker}  ·  {LevelRecords.Clock(seconds * factor)}";

    protected override void Start()
    {
        if (label != null) label.Text = Text(Difficulty.CountdownFactor(Context.Store));
    }
}
