/*
 * Turns the content folder into one ContentCatalog plus a list of fault messages. Load reads the
 * worlds first, because each level is checked against the worlds that passed and the names of
 * those that failed; then it reads the levels, fills gaps in their numbering and reads the buses.
 * Each file takes the same path: File gets the text, Parse deserializes it through ContentJson,
 * and a checker tests the values. A null passed between these steps means that a fault has already
 * been added, so later steps just hand it on. The single faults list is shared by all steps and
 * keeps the order in which problems were found.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Busline.Driving.Vehicle;

namespace Busline.Game.world.data;

/// <summary>
/// Reads content/: worlds/*.json, levels/MODE-NN.json and buses.json. Every file is parsed strictly and checked
/// before any scene is built; each fault is reported as "content/levels/career-03.json: stops[2].position: ...".
/// A faulty level is unavailable, a faulty world makes its levels unavailable, a faulty bus roster falls back to
/// the built-in buses. Nothing here throws for bad content.
/// </summary>
public static partial class ContentLoader
{
    /// <summary>
    /// These strings serve as file name prefix, as the expected "mode" value inside a level and as
    /// dictionary key. A new mode also needs the file name pattern, the catalog built in Load and
    /// ContentNames.ForMode, whose default branch would otherwise give it the stunt classes.
    /// </summary>
    public const string Career = "career";
    public const string Hill = "hill";
    public const string Stunt = "stunt";

    public static readonly string[] Modes = { Career, Hill, Stunt };

    /// <summary>Content files larger than this are refused unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Group 1 is the mode and group 2 the number, so "career-03.json" gives "career" and "03". One
    /// digit or three do not match, which also keeps two files from claiming the same slot.
    /// </summary>
    [GeneratedRegex(@"^(career|hill|stunt)-(\d{2})\.json$")]
    private static partial Regex LevelFileName();

    public static ContentCatalog Load(string folder)
    {
        var faults = new List<string>();
        var worlds = new Dictionary<string, WorldData>(StringComparer.Ordinal);
        // Kept apart from worlds so that a level naming a faulty world is told about that, and not
        // that the world does not exist.
        var brokenWorlds = new HashSet<string>(StringComparer.Ordinal);

        foreach (var path in Files(Path.Combine(folder, "worlds"), faults, "content/worlds"))
        {
            // The file name without its extension is the world's key, and a level's "world" must
            // match it exactly, case included.
            string name = Path.GetFileNameWithoutExtension(path);
            string shown = "content/worlds/" + Path.GetFileName(path);
            var world = ReadWorld(File(path, shown, faults), shown, name, faults);
            if (world != null) worlds[name] = world;
            else brokenWorlds.Add(name);
        }

        // Sorted by number, because the gap search further down relies on meeting the levels in
        // ascending order.
        var slots = new Dictionary<string, SortedDictionary<int, LevelSlot>>();
        foreach (var mode in Modes) slots[mode] = new SortedDictionary<int, LevelSlot>();
        foreach (var path in Files(Path.Combine(folder, "levels"), faults, "content/levels"))
        {
            string shown = "content/levels/" + Path.GetFileName(path);
            var m = LevelFileName().Match(Path.GetFileName(path));
            if (!m.Success)
            {
                faults.Add($"{shown}: the name must be MODE-NN.json (career, hill or stunt, and a two-digit number)");
                continue;
            }
            string mode = m.Groups[1].Value;
            int number = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            // Remembers where this level's faults will begin, so that faults[before] is the first
            // one it caused. This holds only while ReadLevel and File add at least one fault
            // whenever the result is null; a silent null would index past the end of the list.
            int before = faults.Count;
            var level = ReadLevel(File(path, shown, faults), shown, mode, number, worlds, brokenWorlds, faults);
            slots[mode][number] = new LevelSlot(number, shown, level, level == null ? faults[before] : null);
        }

        var byMode = new Dictionary<string, List<LevelSlot>>();
        foreach (var mode in Modes)
        {
            var list = new List<LevelSlot>();
            // Numbering is expected to start at 1. With files 01, 02 and 05, reaching 5 while 3 is
            // expected adds unavailable slots 3 and 4, then slot 5, and expects 6 next. A mode
            // with no files gets an empty list and no fault.
            int expected = 1;
            foreach (var (number, slot) in slots[mode])
            {
                // A gap in the numbering: the missing levels are reported and left unavailable.
                for (; expected < number; expected++)
                {
                    string missing = $"content/levels/{mode}-{expected:00}.json";
                    string fault = $"{missing}: missing, but {mode} levels go on to {slot.Number}";
                    faults.Add(fault);
                    list.Add(new LevelSlot(expected, missing, null, fault));
                }
                list.Add(slot);
                expected = number + 1;
            }
            byMode[mode] = list;
        }

        // The roster depends on neither worlds nor levels; a fault in it leaves both as they are.
        var (buses, keys, prices, taglines) = ReadBuses(Path.Combine(folder, "buses.json"), faults);
        return new ContentCatalog
        {
            Worlds = worlds,
            Career = byMode[Career],
            Hill = byMode[Hill],
            Stunt = byMode[Stunt],
            Buses = buses,
            PurchaseKeys = keys,
            Prices = prices,
            Taglines = taglines,
            Faults = faults,
        };
    }

    /// <summary>Parses and checks one level's text; null (with the faults added) when it cannot be used.</summary>
    public static LevelData? ReadLevel(string? text, string shown, string mode, int number,
        IReadOnlyDictionary<string, WorldData> worlds, IReadOnlySet<string> brokenWorlds, List<string> faults)
    {
        if (text == null) return null;
        var level = Parse(text, shown, ContentJson.Default.LevelData, faults);
        if (level == null) return null;
        var check = new ContentCheck(shown, faults);
        LevelCheck.Check(level, mode, number, worlds, brokenWorlds, check);
        // The checker collects faults instead of stopping at the first, so an author sees several
        // in one run; a single one is enough to withhold the level.
        return check.Count == 0 ? level : null;
    }

    /// <summary>
    /// Works like ReadLevel, with the name taken from the file for the checker to compare. On null
    /// the caller must record the name as broken, or levels using it get the wrong message.
    /// </summary>
    public static WorldData? ReadWorld(string? text, string shown, string name, List<string> faults)
    {
        if (text == null) return null;
        var world = Parse(text, shown, ContentJson.Default.WorldData, faults);
        if (world == null) return null;
        var check = new ContentCheck(shown, faults);
        WorldCheck.Check(world, name, check);
        return check.Count == 0 ? world : null;
    }

    /// <summary>
    /// Returns four lists that belong together by index: entry i of the models, purchase keys,
    /// prices and taglines describes the same bus. It returns either the whole roster or the whole
    /// built-in set, never a mixture, so the indices cannot drift apart.
    /// </summary>
    private static (IReadOnlyList<BusModel>, IReadOnlyList<string>, IReadOnlyList<int>, IReadOnlyList<string>) ReadBuses(string path, List<string> faults)
    {
        const string shown = "content/buses.json";
        // The three literal lists follow the order of BusModel.BuiltIn and must change along with
        // it.
        var builtIn = (BusModel.BuiltIn, (IReadOnlyList<string>)new[] { "", "Buy1", "Buy2" }, (IReadOnlyList<int>)new[] { 0, 2000, 3000 },
            (IReadOnlyList<string>)new[] { "The free city bus.", "More power and a higher top speed.", "Most power and grip, for the hills." });
        string? text = System.IO.File.Exists(path) ? File(path, shown, faults) : null;
        if (text == null)
        {
            // Text is also null when the file exists but could not be read; File has reported that
            // already, so only a missing file is added here.
            if (!System.IO.File.Exists(path)) faults.Add($"{shown}: missing; the built-in buses are used");
            return builtIn;
        }
        var roster = Parse(text, shown, ContentJson.Default.BusRosterData, faults);
        if (roster == null) return builtIn;
        var check = new ContentCheck(shown, faults);
        var models = BusCheck.Check(roster, check);
        if (check.Count > 0 || models == null) return builtIn;
        var keys = new List<string>();
        var prices = new List<int>();
        var taglines = new List<string>();
        foreach (var bus in roster.Buses) { keys.Add(bus.PurchaseKey); prices.Add(bus.Price); taglines.Add(bus.Tagline); }
        return (models, keys, prices, taglines);
    }

    /// <summary>
    /// Converts the exceptions of deserialization into one fault and null, so callers need no
    /// handling of their own. Text consisting of the literal null parses without an exception and
    /// is reported separately.
    /// </summary>
    private static T? Parse<T>(string text, string shown, JsonTypeInfo<T> info, List<string> faults) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize(text, info);
            if (value == null) faults.Add($"{shown}: the file holds null, not an object");
            return value;
        }
        catch (JsonException e)
        {
            faults.Add($"{shown}: {Field(e.Path)}{Describe(e)}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            // These exceptions carry no JSON path or line number, so only their message can be
            // shown.
            faults.Add($"{shown}: {e.Message}");
            return null;
        }
    }

    /// <summary>"$.stops[2].position" as "stops[2].position: ".</summary>
    private static string Field(string? jsonPath)
    {
        // A path of "$" means the whole document, which has no field to name, so the message
        // follows the file name directly.
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "";
        return (jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$')) + ": ";
    }

    /// <summary>
    /// Rewords the serializer's English messages for content authors by matching fragments of them.
    /// A message that matches none is passed on with only its path suffix removed.
    /// </summary>
    private static string Describe(JsonException e)
    {
        string message = e.Message;
        // The suffix repeats the path and position and contains colons of its own, so it has to go
        // before the search for the last colon below.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)) message = "has the wrong type";
        else if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            // Keeps the list of names after the last colon, giving "missing field: " and the names
            // without the final full stop.
            int colon = message.LastIndexOf(':');
            message = "missing field" + (colon >= 0 ? message[colon..].TrimEnd('.') : "");
        }
        else if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal)) message = "is not a field of this file";
        // LineNumber counts from zero while editors count from one, hence the added 1.
        return e.LineNumber is long line ? $"{message} (line {line + 1})" : message;
    }

    /// <summary>
    /// Returns a finished array, not a lazy enumeration, so that listing errors surface inside this
    /// try block and not in the caller's loop.
    /// </summary>
    private static IEnumerable<string> Files(string folder, List<string> faults, string shown)
    {
        if (!Directory.Exists(folder))
        {
            faults.Add($"{shown}: the folder is missing");
            return Array.Empty<string>();
        }
        try
        {
            var files = Directory.GetFiles(folder, "*.json");
            // The file system promises no order; sorting makes the order of the faults the same on
            // each machine.
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{shown}: cannot be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Shares its name with System.IO.File, which is why that class is written out in full in this
    /// class.
    /// </summary>
    private static string? File(string path, string shown, List<string> faults)
    {
        try
        {
            // The length is looked up before reading, so an oversized file is never loaded into
            // memory. A file that has vanished since the listing throws here and becomes an
            // ordinary fault.
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                faults.Add($"{shown}: {info.Length} bytes is larger than a content file may be ({MaxFileBytes})");
                return null;
            }
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{shown}: cannot be read: {e.Message}");
            return null;
        }
    }
}
