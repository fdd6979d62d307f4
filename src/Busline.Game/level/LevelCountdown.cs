using Busline.Game.world.data;

namespace Busline.Game.level;

/// <summary>
/// The seconds a level gives the player from the moment they can first drive: its file's <c>countdown</c>, or the
/// mode's own figure where the file gives none, times the difficulty's factor.
/// </summary>
public static class LevelCountdown
{
    public const double Career = 180;
    public const double Hill = 270;
    public const double Stunt = 280;

    /// <summary>The countdown of level <paramref name="number"/> of a mode (an unknown number counts as the nearest level, as it is played).</summary>
    public static double For(IReadOnlyList<LevelSlot> slots, int number, double modeSeconds, double factor = 1)
    {
        double seconds = modeSeconds;
        if (slots.Count > 0 && slots[Math.Clamp(number - 1, 0, slots.Count - 1)].Level?.Countdown is float own) seconds = own;
        return seconds * factor;
    }
}
