using Busline.Driving.Vehicle;
using Busline.Engine.Storage;
using Busline.Game.foundations;

namespace Busline.Game.level;

/// <summary>How hard the levels are: "Standard", or "Relaxed" with more time on the clock and the steering assist on.</summary>
public enum DifficultyLevel
{
    Standard = 0,
    Relaxed = 1,
}

/// <summary>
/// The player's difficulty, kept in the preference store. Relaxed gives every level's countdown half as long again and
/// switches the steering assist on when it is chosen (the player may still switch the assist off afterwards). Best
/// records are kept apart for each difficulty.
/// </summary>
public static class Difficulty
{
    public const double RelaxedCountdownFactor = 1.5;

    public static DifficultyLevel Current(IPreferenceStore store) =>
        store.GetInt(PrefKeys.Difficulty) == (int)DifficultyLevel.Relaxed ? DifficultyLevel.Relaxed : DifficultyLevel.Standard;

    /// <summary>What a level's countdown is multiplied by on this difficulty.</summary>
    public static double CountdownFactor(DifficultyLevel difficulty) =>
        difficulty == DifficultyLevel.Relaxed ? RelaxedCountdownFactor : 1.0;

    /// <summary>What a level's countdown is multiplied by on the stored difficulty.</summary>
    public static double CountdownFactor(IPreferenceStore store) => CountdownFactor(Current(store));

    /// <summary>Stores the difficulty; choosing Relaxed switches the steering assist on (and stores that too).</summary>
    public static void Set(IPreferenceStore store, DifficultyLevel difficulty)
    {
        store.SetInt(PrefKeys.Difficulty, (int)difficulty);
        if (difficulty != DifficultyLevel.Relaxed) return;
        VehicleSettings.SteeringAssist = true;
        store.SetInt(PrefKeys.SteeringAssistOff, 0);
    }

    /// <summary>The name the menus show.</summary>
    public static string Name(DifficultyLevel difficulty) => difficulty == DifficultyLevel.Relaxed ? "Relaxed" : "Standard";

    /// <summary>The difficulty's part of a record's key.</summary>
    internal static string KeyPart(DifficultyLevel difficulty) => difficulty == DifficultyLevel.Relaxed ? "relaxed" : "standard";
}
