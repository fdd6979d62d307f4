using Busline.Game.world.data;

namespace Busline.Testing;

/// <summary>The game's three modes as a player picks them.</summary>
public enum PlayMode
{
    Career,
    Hill,
    Stunt,
}

/// <summary>
/// One level of one mode, with the bus the player chose (only hill drive lets the player choose; career and stunt
/// bring their own bus, and <see cref="Bus"/> is 1 there).
/// </summary>
public readonly record struct LevelCase(PlayMode Mode, int Level, int Bus = 1)
{
    /// <summary>"career 3", "hill 2 bus 3", "stunt 8".</summary>
    public override string ToString() => Mode == PlayMode.Hill ? $"hill {Level} bus {Bus}" : $"{Name(Mode)} {Level}";

    public static string Name(PlayMode mode) => mode switch
    {
        PlayMode.Career => "career",
        PlayMode.Hill => "hill",
        _ => "stunt",
    };

    /// <summary>Reads "career 3", "hill 2 bus 3" or "stunt 8" back.</summary>
    public static LevelCase Parse(string text)
    {
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var mode = p[0] switch
        {
            "career" => PlayMode.Career,
            "hill" => PlayMode.Hill,
            "stunt" => PlayMode.Stunt,
            _ => throw new FormatException($"No mode \"{p[0]}\" (career, hill or stunt)."),
        };
        int bus = p.Length >= 4 && p[2] == "bus" ? int.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
        return new LevelCase(mode, int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), bus);
    }

    /// <summary>
    /// Every available level in the loaded catalogue, in mode order: career, hill drive with each bus of the roster
    /// (or with the first only), stunt.
    /// </summary>
    public static List<LevelCase> Catalogue(bool everyBus)
    {
        var catalog = ContentCatalog.Current;
        var cases = new List<LevelCase>();
        foreach (var slot in catalog.Career)
            if (slot.Available) cases.Add(new LevelCase(PlayMode.Career, slot.Number));
        foreach (var slot in catalog.Hill)
        {
            if (!slot.Available) continue;
            int buses = everyBus ? catalog.Buses.Count : 1;
            for (int bus = 1; bus <= buses; bus++) cases.Add(new LevelCase(PlayMode.Hill, slot.Number, bus));
        }
        foreach (var slot in catalog.Stunt)
            if (slot.Available) cases.Add(new LevelCase(PlayMode.Stunt, slot.Number));
        return cases;
    }

    /// <summary>Every available level of one mode in the loaded catalogue, in number order (hill drive with each bus of the roster, or with the first only).</summary>
    public static List<LevelCase> Catalogue(PlayMode mode, bool everyBus)
    {
        var cases = new List<LevelCase>();
        foreach (var level in Catalogue(everyBus))
            if (level.Mode == mode) cases.Add(level);
        return cases;
    }

    /// <summary>The level's file as the catalogue read it.</summary>
    public LevelData Data()
    {
        var slots = ContentCatalog.Current.Levels(Name(Mode));
        var slot = Level >= 1 && Level <= slots.Count ? slots[Level - 1] : null;
        return slot?.Level ?? throw new InvalidOperationException($"{this} is not in the catalogue ({slot?.Fault ?? "no such level"}).");
    }
}
