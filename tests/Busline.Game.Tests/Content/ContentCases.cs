using Busline.Game.world.data;
using Busline.Testing;

namespace Busline.Game.Tests.Content;

/// <summary>
/// Theory rows read off the content the tests run on: every level of a mode and every bus of the roster, so that a
/// level or a bus added to the files is checked and driven without touching a test.
/// </summary>
public static class ContentCases
{
    /// <summary>The number of every available level of the mode.</summary>
    public static TheoryData<int> Levels(PlayMode mode)
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCase.Catalogue(mode, everyBus: false)) data.Add(level.Level);
        return data;
    }

    public static TheoryData<int> CareerLevels() => Levels(PlayMode.Career);

    public static TheoryData<int> HillLevels() => Levels(PlayMode.Hill);

    public static TheoryData<int> StuntLevels() => Levels(PlayMode.Stunt);

    /// <summary>Every hill level with every bus of the roster: level, bus.</summary>
    public static TheoryData<int, int> HillRuns()
    {
        var data = new TheoryData<int, int>();
        foreach (var run in LevelCase.Catalogue(PlayMode.Hill, everyBus: true)) data.Add(run.Level, run.Bus);
        return data;
    }

    /// <summary>Every bus of the roster by its number in the ring (1 is the free bus).</summary>
    public static TheoryData<int> Buses()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= ContentCatalog.Current.Buses.Count; n++) data.Add(n);
        return data;
    }

    /// <summary>Every bus that is bought before it can be driven, by its number in the ring.</summary>
    public static TheoryData<int> BusesForSale()
    {
        var data = new TheoryData<int>();
        var keys = ContentCatalog.Current.PurchaseKeys;
        for (int n = 1; n <= keys.Count; n++)
            if (keys[n - 1].Length > 0) data.Add(n);
        return data;
    }
}
