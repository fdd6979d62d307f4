using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.world.data;

namespace Busline.Game.level;

/// <summary>A level's best: the most time left (seconds), the fewest knocks and the most stars, each from any run.</summary>
public sealed record LevelRecord(double TimeLeft, int Hits, int Stars);

/// <summary>
/// One completed run as the completion panel shows it: its time left, knocks and stars, whether it beat the record
/// (more time left, fewer knocks or more stars; the first completion always does), the record before it and the record now.
/// </summary>
public sealed record LevelResult(int Mode, int Level, DifficultyLevel Difficulty, double TimeLeft, int Hits, int Stars,
    bool IsNewBest, LevelRecord? Previous, LevelRecord Best);

/// <summary>
/// The best records of every level, per difficulty, kept in the preference store as one string per level and
/// difficulty ("record_hill_3_standard" = "87.25;1;2": time left, knocks, stars). A value that cannot be read is
/// reported in the log and counts as no record; a store from before records has none.
///
/// Stars come from the share of the countdown still left and the knocks: three for at least 30 % left and no knock,
/// two for at least 15 % left and at most one knock, one for any other completion.
/// </summary>
public static class LevelRecords
{
    public const double ThreeStarShare = 0.30;
    public const double TwoStarShare = 0.15;

    /// <summary>What one knock against a parking obstacle or cone takes off the hill bus's damage allowance.</summary>
    public const float HitDamage = 0.25f;

    /// <summary>The run submitted last; the completion panel shows it.</summary>
    public static LevelResult? last;

    /// <summary>Stars for a completed run (1 to 3).</summary>
    public static int Stars(double timeLeft, double countdown, int hits)
    {
        double share = countdown > 0 && double.IsFinite(timeLeft) ? Math.Max(timeLeft, 0) / countdown : 0;
        if (share >= ThreeStarShare && hits <= 0) return 3;
        if (share >= TwoStarShare && hits <= 1) return 2;
        return 1;
    }

    /// <summary>Knocks of a hill run, from what is left of its damage allowance.</summary>
    public static int HillHits(float parkinghealth) => Math.Max(0, (int)MathF.Round((1f - parkinghealth) / HitDamage));

    /// <summary>The store key of a level's record.</summary>
    public static string Key(int mode, int level, DifficultyLevel difficulty) =>
        PrefKeys.RecordPrefix + ModeName(mode) + "_" + level.ToString(CultureInfo.InvariantCulture) + "_" + Difficulty.KeyPart(difficulty);

    /// <summary>The level's record on a difficulty, or null when it has none (or its stored value is damaged).</summary>
    public static LevelRecord? Best(IPreferenceStore store, int mode, int level, DifficultyLevel difficulty, DiagnosticLog? log = null)
    {
        string key = Key(mode, level, difficulty);
        string value = store.GetString(key);
        if (value.Length == 0) return null;
        var record = Parse(value);
        if (record == null) log?.Warn($"The record \"{key}\" could not be read (\"{value}\"); it counts as none.");
        return record;
    }

    /// <summary>
    /// Records a completed run and returns what the completion panel shows; it also becomes <see cref="last"/>.
    /// Call it once per run. Time left is counted to the hundredth of a second; negative figures count as 0.
    /// </summary>
    public static LevelResult Submit(IPreferenceStore store, int mode, int level, DifficultyLevel difficulty, double timeLeft,
        double countdown, int hits, DiagnosticLog? log = null)
    {
        double time = double.IsFinite(timeLeft) ? Math.Round(Math.Max(timeLeft, 0), 2) : 0;
        hits = Math.Max(hits, 0);
        int stars = Stars(time, countdown, hits);
        var previous = Best(store, mode, level, difficulty, log);
        bool newBest = previous == null || time > previous.TimeLeft || hits < previous.Hits || stars > previous.Stars;
        var best = previous == null
            ? new LevelRecord(time, hits, stars)
            : new LevelRecord(Math.Max(time, previous.TimeLeft), Math.Min(hits, previous.Hits), Math.Max(stars, previous.Stars));
        if (best != previous) store.SetString(Key(mode, level, difficulty), Format(best));
        last = new LevelResult(mode, level, difficulty, time, hits, stars, newBest, previous, best);
        return last;
    }

    /// <summary>Records a completed run of the level the store says is being played, on the stored difficulty.</summary>
    public static LevelResult SubmitRun(GameContext context, double timeLeft, double countdown, int hits)
    {
        var store = context.Store;
        int mode = store.GetInt(PrefKeys.Mode);
        return Submit(store, mode, store.GetInt(LevelKey(mode)), Difficulty.Current(store), timeLeft, countdown, hits, context.Log);
    }

    /// <summary>
    /// The level the grid offers first: the highest open level not yet completed; when every open level is, the one
    /// after the level played last (or that one, or the highest open). 0 when no level is open.
    /// </summary>
    public static int NextToPlay(IPreferenceStore store, int mode, IReadOnlyList<LevelSlot> slots)
    {
        int counter = store.GetInt(UnlockKey(mode));
        int unlocked = Math.Min(counter, slots.Count);
        for (int n = unlocked; n >= 1; n--)
            if (slots[n - 1].Available && !Completed(store, mode, n, counter)) return n;

        int played = store.GetInt(LevelKey(mode));
        if (IsOpen(played + 1, unlocked, slots)) return played + 1;
        if (IsOpen(played, unlocked, slots)) return played;
        for (int n = unlocked; n >= 1; n--)
            if (slots[n - 1].Available) return n;
        return 0;
    }

    private static bool IsOpen(int n, int unlocked, IReadOnlyList<LevelSlot> slots) => n >= 1 && n <= unlocked && slots[n - 1].Available;

    /// <summary>Levels below the unlock counter were completed (from before records were kept); the rest by their records.</summary>
    private static bool Completed(IPreferenceStore store, int mode, int n, int counter) =>
        n < counter
        || store.GetString(Key(mode, n, DifficultyLevel.Standard)).Length > 0
        || store.GetString(Key(mode, n, DifficultyLevel.Relaxed)).Length > 0;

    /// <summary>A time left as the menus show it: "m:ss", seconds rounded down.</summary>
    public static string Clock(double seconds)
    {
        int s = double.IsFinite(seconds) ? (int)Math.Max(0, Math.Floor(seconds)) : 0;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The store key of the level chosen last in a mode.</summary>
    public static string LevelKey(int mode) => mode switch
    {
        PrefKeys.ModeCareer => PrefKeys.Career,
        PrefKeys.ModeStunt => PrefKeys.Stunt,
        _ => PrefKeys.HillDriving,
    };

    /// <summary>The store key of a mode's unlock counter.</summary>
    public static string UnlockKey(int mode) => mode switch
    {
        PrefKeys.ModeCareer => PrefKeys.UnlockedCareer,
        PrefKeys.ModeStunt => PrefKeys.UnlockedStunt,
        _ => PrefKeys.UnlockedHillDrive,
    };

    /// <summary>The mode's name in record keys; like the gameplay scene, any mode but career and stunt is hill drive.</summary>
    private static string ModeName(int mode) => mode switch
    {
        PrefKeys.ModeCareer => ContentLoader.Career,
        PrefKeys.ModeStunt => ContentLoader.Stunt,
        _ => ContentLoader.Hill,
    };

    private static string Format(LevelRecord r) =>
        r.TimeLeft.ToString("0.00", CultureInfo.InvariantCulture) + ";" + r.Hits.ToString(CultureInfo.InvariantCulture) + ";" +
        r.Stars.ToString(CultureInfo.InvariantCulture);

    private static LevelRecord? Parse(string value)
    {
        var parts = value.Split(';');
        if (parts.Length != 3) return null;
        if (!double.TryParse(parts[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int hits)) return null;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int stars) || stars < 1 || stars > 3) return null;
        return new LevelRecord(time, hits, stars);
    }
}
