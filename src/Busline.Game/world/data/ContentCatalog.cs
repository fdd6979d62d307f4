using Busline.Driving.Vehicle;
using Busline.Engine.Platform;

namespace Busline.Game.world.data;

/// <summary>A level slot of a mode: the level read from its file, or the fault that makes it unavailable.</summary>
public sealed record LevelSlot(int Number, string File, LevelData? Level, string? Fault)
{
    public bool Available => Level != null;
}

/// <summary>
/// Everything read from content/: the worlds, the levels of each mode (level n at index n - 1) and the buses,
/// with every fault found. Levels with a fault are unavailable; the rest of the game goes on.
/// </summary>
public sealed class ContentCatalog
{
    private static ContentCatalog? _current;

    // The gameplay scene may be built on the Loading wait's background thread while the main thread asks too.
    private static readonly object Gate = new();

    public required IReadOnlyDictionary<string, WorldData> Worlds { get; init; }
    public required IReadOnlyList<LevelSlot> Career { get; init; }
    public required IReadOnlyList<LevelSlot> Hill { get; init; }
    public required IReadOnlyList<LevelSlot> Stunt { get; init; }
    /// <summary>The buses in ring order (the built-in three when buses.json cannot be used).</summary>
    public required IReadOnlyList<BusModel> Buses { get; init; }
    /// <summary>Store key of each bus's purchase, in ring order ("" for the free bus).</summary>
    public required IReadOnlyList<string> PurchaseKeys { get; init; }
    public required IReadOnlyList<int> Prices { get; init; }
    public required IReadOnlyList<string> Taglines { get; init; }
    public required IReadOnlyList<string> Faults { get; init; }

    /// <summary>The game's log, which hears each content fault (standard error alone hears them when there is none).</summary>
    public static DiagnosticLog? Log;

    /// <summary>Where the game's content is: content/ beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content of this run, read (and its faults reported on stderr and in the log) the first time it is asked for.</summary>
    public static ContentCatalog Current
    {
        get
        {
            lock (Gate)
            {
                if (_current == null)
                {
                    var loaded = ContentLoader.Load(DefaultFolder);
                    foreach (var fault in loaded.Faults)
                    {
                        if (Log != null) Log.Write("Busline content: " + fault);
                        else Console.Error.WriteLine("Busline content: " + fault);
                    }
                    BusModel.UseRoster(loaded.Buses);
                    _current = loaded;
                }
                return _current;
            }
        }
    }

    /// <summary>
    /// Starts reading the content on a background thread (a window host does it at start-up), so that the first
    /// screen that needs it, the level selection, does not stall reading every level file.
    /// </summary>
    public static void LoadInBackground() => Task.Run(() => Current);

    /// <summary>Puts a catalog read from another folder in force for the rest of the run (tests, other content).</summary>
    public static void Use(ContentCatalog catalog)
    {
        lock (Gate)
        {
            _current = catalog;
            BusModel.UseRoster(catalog.Buses);
        }
    }

    public IReadOnlyList<LevelSlot> Levels(string mode) => mode switch
    {
        ContentLoader.Career => Career,
        ContentLoader.Hill => Hill,
        _ => Stunt,
    };
}
