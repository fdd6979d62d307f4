/*
 * Checks how the game copes with broken content by damaging a private copy of the repository's
 * files and loading that copy. Each test makes a ContentCopy, changes it as text or as a JSON
 * tree, and only then calls ContentLoader.Load on its folder, which returns a catalog holding both
 * the faults and whatever is still playable. ContentFaultTests reads that returned catalog
 * directly. UnavailableLevelTests instead installs it as ContentCatalog.Current, which is shared
 * by the whole process, runs the level selection scene on it and puts the earlier catalog back at
 * the end.
 */
using System.Text.Json.Nodes;
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Content;

/// <summary>A copy of the repository's content in a folder of its own, to damage one file at a time.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The random part of the name gives every copy its own folder, so tests running side by side
    /// can't damage each other's files.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "busline-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        var from = ContentFilesTests.RepositoryContent();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the path relative to the source preserves the layout, so
            // levels/career-01.json lands under levels in the copy, where both the loader and
            // PathOf look for it.
            var to = Path.Combine(Folder, Path.GetRelativePath(from, file));
            // File.Copy doesn't create folders. This call also makes Folder itself on the first
            // file, and does nothing when the folder is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    /// <summary>The entries of the copy's buses.json as they stand.</summary>
    public JsonArray Roster() => JsonNode.Parse(File.ReadAllText(PathOf("buses.json")))!["buses"]!.AsArray();

    /// <summary>
    /// Adds a bus at the end of the roster: a copy of the last one under a name, at a price, with a store key that no
    /// bus of the roster uses yet. Returns that key.
    /// </summary>
    public string AddBus(string name, int price)
    {
        // Collects the keys in use; a bus without a purchaseKey counts as having an empty one.
        var keys = new HashSet<string>();
        foreach (var bus in Roster()) keys.Add((string?)bus!["purchaseKey"] ?? "");
        string key = "Buy" + name;
        // Numbers are tried from 2 until one is free: for "Tourer" the key is BuyTourer, then
        // BuyTourer2 if that is taken, then BuyTourer3.
        for (int n = 2; keys.Contains(key); n++) key = "Buy" + name + n;
        Edit("buses.json", j =>
        {
            var buses = j["buses"]!.AsArray();
            // A JSON node can have only one parent, so the last bus must be cloned before it is
            // added again. The clone brings along every field that isn't overwritten below, which
            // keeps the new entry complete. The roster must hold at least one bus.
            var added = buses[buses.Count - 1]!.DeepClone().AsObject();
            added["name"] = name;
            added["purchaseKey"] = key;
            added["price"] = price;
            buses.Add(added);
        });
        return key;
    }

    /// <summary>Changes one file's JSON through a function on its tree.</summary>
    public void Edit(string relative, Action<JsonObject> change)
    {
        // The file must still parse and have an object at its root, so an edit has to come before
        // any damage that breaks the JSON text itself.
        var node = JsonNode.Parse(File.ReadAllText(PathOf(relative)))!.AsObject();
        change(node);
        File.WriteAllText(PathOf(relative), node.ToJsonString());
    }

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left in the temporary folder
        // rather than failing a test that has already made its checks.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public class ContentFaultTests
{
    /// <summary>
    /// The second value of a row must be spelled like a case in Damage. A word with no case there
    /// leaves the tree unchanged, and the row then fails for want of the expected fault. The third
    /// value is compared as a prefix, so it can stop before wording that is not worth fixing in a
    /// test.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // file, what is done to it, the start of the one fault it must give
        { "levels/career-01.json", "truncate", "content/levels/career-01.json: " },
        { "levels/career-01.json", "remove title", "content/levels/career-01.json: missing field: 'title'" },
        { "levels/career-01.json", "add colour", "content/levels/career-01.json: colour: is not a field of this file" },
        { "levels/career-01.json", "number as text", "content/levels/career-01.json: number: has the wrong type" },
        { "levels/career-01.json", "fast route", "content/levels/career-01.json: route.cruiseKmh: 900 is out of range" },
        { "levels/career-01.json", "short start", "content/levels/career-01.json: start.position: needs 3 numbers, has 2" },
        { "levels/career-01.json", "off road", "content/levels/career-01.json: route.points[1]: the way from point 0 leaves the road" },
        { "levels/career-01.json", "unknown world", "content/levels/career-01.json: world: there is no world \"moon\"" },
        { "levels/career-01.json", "hill goal", "content/levels/career-01.json: goal.kind: \"hilldrivecheckpointcomplete\" is not one of" },
        { "levels/career-02.json", "number 1", "content/levels/career-02.json: number: 1 does not match the file name's 2" },
        { "levels/career-03.json", "halt at nowhere", "content/levels/career-03.json: route.halts[0]: there is no stop \"Nowhere\"" },
        { "levels/career-03.json", "stop far out", "content/levels/career-03.json: stops[2].position: 99999 is out of range" },
        { "levels/career-03.json", "bad look", "content/levels/career-03.json: stops[0].walkers[0].looks[0]: \"Alien\" is not GROUP" },
        { "levels/stunt-03.json", "speed missing", "content/levels/stunt-03.json: route.speeds: needs one speed per stretch" },
        { "levels/hill-02.json", "delete", "content/levels/hill-02.json: missing, but" },
        { "worlds/mountain.json", "bad material", "content/worlds/mountain.json: ground[0].material: \"cheese\" is not one of" },
        { "worlds/mountain.json", "short terrain", "content/worlds/mountain.json: terrain.heights: needs samplesX x samplesZ" },
        { "worlds/mountain.json", "tall ground", "content/worlds/mountain.json: terrain.heights[7]: 99999 is out of range" },
        { "worlds/mountain.json", "one-point rail", "content/worlds/mountain.json: rails[0].points: needs at least two points" },
        { "levels/hill-05.json", "glass van", "content/levels/hill-05.json: obstacles[0].material: \"jelly\" is not one of" },
        { "levels/hill-01.json", "spun zone", "content/levels/hill-01.json: failures[0].heading: 720 is out of range" },
        { "worlds/city.json", "glowing paint", "content/worlds/city.json: buildings[0].colour: 2 is out of range" },
        { "worlds/city.json", "two-number paint", "content/worlds/city.json: boxes[0].colour: needs 3 numbers, has 2" },
        // Ground that would let a bus through, water with no reason given, a start off its lane or turned off its route.
        { "levels/hill-03.json", "turned start", "content/levels/hill-03.json: start.heading: 75 is 13.5 degrees off the way the route's first 10 m run (88.5)" },
        { "levels/career-01.json", "start in the other lane", "content/levels/career-01.json: start.position: (3.25, -140) is 6.5 m off the route's first stretch" },
        { "levels/hill-05.json", "start far along", "content/levels/hill-05.json: start.position: (41, 144.25) is 20 m along the route" },
        { "levels/stunt-01.json", "no lake zone", "content/levels/stunt-01.json: failures: beside road \"S" },
        { "worlds/city.json", "deck not solid", "content/worlds/city.json: boxes[98]: \"Central Avenue bridge deck\" is drawn beside road \"Central Avenue 2\"" },
    };

    /// <summary>
    /// Truncating and deleting work on the file itself; every other kind of damage goes through
    /// Edit and leaves valid JSON with one wrong value, so that the loader gets past parsing and
    /// reaches the check under test.
    /// </summary>
    private static void Damage(ContentCopy copy, string file, string how)
    {
        switch (how)
        {
            case "truncate":
                var text = File.ReadAllText(copy.PathOf(file));
                // Half of the text leaves the root object unclosed, so parsing fails. Edit could
                // not produce this, since it writes whole trees only.
                File.WriteAllText(copy.PathOf(file), text[..(text.Length / 2)]);
                break;
            case "delete":
                // Leaves a gap: hill-01 and hill-03 must surround it, so add a third level first where there is none.
                if (!File.Exists(copy.PathOf("levels/hill-03.json")))
                {
                    File.Copy(copy.PathOf("levels/hill-01.json"), copy.PathOf("levels/hill-03.json"));
                    // The number has to match the file name, or the added level would bring a
                    // fault of its own and the test expects exactly one.
                    copy.Edit("levels/hill-03.json", j => j["number"] = 3);
                }
                File.Delete(copy.PathOf(file));
                break;
            default:
                copy.Edit(file, j =>
                {
                    switch (how)
                    {
                        case "remove title": j.Remove("title"); break;
                        case "add colour": j["colour"] = "red"; break;
                        case "number as text": j["number"] = "one"; break;
                        case "fast route": j["route"]!["cruiseKmh"] = 900; break;
                        case "short start": j["start"]!["position"] = new JsonArray(1, 2); break;
                        // The new point goes between the first two, so the stretch from point 0
                        // now heads for (300, 0, 600), and the fault names index 1, where it was
                        // inserted.
                        case "off road": j["route"]!["points"]!.AsArray().Insert(1, new JsonArray(300, 0, 600)); break;
                        case "unknown world": j["world"] = "moon"; break;
                        case "hill goal": j["goal"]!["kind"] = "hilldrivecheckpointcomplete"; break;
                        case "number 1": j["number"] = 1; break;
                        case "halt at nowhere": j["route"]!["halts"]![0] = "Nowhere"; break;
                        case "stop far out": j["stops"]![2]!["position"]![0] = 99999; break;
                        case "bad look": j["stops"]![0]!["walkers"]![0]!["looks"]![0] = "Alien"; break;
                        // One speed fewer makes the list shorter than the number of stretches,
                        // while the speeds left are untouched.
                        case "speed missing": j["route"]!["speeds"]!.AsArray().RemoveAt(0); break;
                        case "bad material": j["ground"]![0]!["material"] = "cheese"; break;
                        case "short terrain": j["terrain"]!["heights"]!.AsArray().RemoveAt(0); break;
                        case "tall ground": j["terrain"]!["heights"]![7] = 99999; break;
                        case "one-point rail":
                            // Points are removed from index 1 until only the first is left, one
                            // short of the two a rail needs.
                            var rail = j["rails"]![0]!["points"]!.AsArray();
                            while (rail.Count > 1) rail.RemoveAt(1);
                            break;
                        case "glass van": j["obstacles"]![0]!["material"] = "jelly"; break;
                        case "spun zone": j["failures"]![0]!["heading"] = 720; break;
                        // Only the middle number is out of range; the list keeps its three numbers
                        // so that the length check isn't what fails.
                        case "glowing paint": j["buildings"]![0]!["colour"] = new JsonArray(0.5, 2, 0.5); break;
                        case "two-number paint": j["boxes"]![0]!["colour"] = new JsonArray(0.5, 0.5); break;
                        // The route's first 10 m run at 88.5 degrees, so a heading of 75 is 13.5
                        // degrees off.
                        case "turned start": j["start"]!["heading"] = 75; break;
                        // Only the first coordinate changes; the fault shows it beside the
                        // untouched -140.
                        case "start in the other lane": j["start"]!["position"]![0] = 3.25; break;
                        case "start far along": j["start"]!["position"]![0] = 41; break;
                        // The list is emptied rather than removed, so the field is still present
                        // and the fault is about the road with no zone beside it.
                        case "no lake zone": j["failures"] = new JsonArray(); break;
                        case "deck not solid":
                            // The deck is found by name, but the expected fault gives its index,
                            // 98. Adding or removing a box ahead of it in city.json means changing
                            // that row too.
                            var deck = j["boxes"]!.AsArray().First(b => (string?)b!["name"] == "Central Avenue bridge deck")!;
                            deck["solid"] = false;
                            break;
                    }
                });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_file_is_named_with_its_field_and_only_its_levels_become_unavailable(string file, string how, string expected)
    {
        using var copy = new ContentCopy();
        Damage(copy, file, how);
        var catalog = ContentLoader.Load(copy.Folder);
        // The damaged file's own fault must come first; for a world, those of its levels follow.
        Assert.StartsWith(expected, catalog.Faults[0]);

        int unavailable = 0;
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in catalog.Levels(mode))
                if (!slot.Available) unavailable++;
        // A level file takes only its own level with it; a world takes every level played in it, and each says so.
        bool world = file.StartsWith("worlds/", StringComparison.Ordinal);
        // A level file costs one slot, and a deleted one still counts because its slot stays in
        // the list as unavailable. The city takes all career levels and the other world in the
        // rows, the mountain, all hill levels. A row for a further world would need its own branch
        // here.
        int expectedUnavailable = !world ? 1 : file == "worlds/city.json" ? catalog.Career.Count : catalog.Hill.Count;
        Assert.Equal(expectedUnavailable, unavailable);
        // A damaged world gives its own fault plus one per level: with five levels played in it,
        // six faults.
        Assert.Equal(world ? 1 + expectedUnavailable : 1, catalog.Faults.Count);
        // The roster is not touched: every bus of buses.json is in the ring.
        Assert.Equal(copy.Roster().Count, catalog.Buses.Count);
    }

    [Fact]
    public void A_damaged_bus_roster_falls_back_to_the_built_in_buses()
    {
        using var copy = new ContentCopy();
        // One bad price in the second entry is enough to reject the whole roster, not just that
        // bus.
        copy.Edit("buses.json", j => j["buses"]![1]!["price"] = -5);
        var catalog = ContentLoader.Load(copy.Folder);
        Assert.StartsWith("content/buses.json: buses[1].price: -5 is out of range", Assert.Single(catalog.Faults));
        // Prices and keys run in the same order, one entry per bus; the free bus comes first, with
        // price 0 and an empty key.
        Assert.Equal(new[] { 0, 2000, 3000 }, catalog.Prices);
        Assert.Equal(new[] { "", "Buy1", "Buy2" }, catalog.PurchaseKeys);
    }

    [Fact]
    public void A_bus_added_to_the_roster_joins_the_end_of_the_ring()
    {
        using var copy = new ContentCopy();
        // Roster reads the file anew on each call, so the count has to be taken before the bus is
        // added.
        int before = copy.Roster().Count;
        string key = copy.AddBus("Tourer", 5000);
        var catalog = ContentLoader.Load(copy.Folder);
        Assert.Empty(catalog.Faults);
        Assert.Equal(before + 1, catalog.Buses.Count);
        Assert.Equal("Tourer", catalog.Buses[before].Name);
        // Indexes start at 0 and ring numbers at 1: after three buses, the new one sits at index 3
        // and has number 4.
        Assert.Equal(before + 1, catalog.Buses[before].Number);
        Assert.Equal(key, catalog.PurchaseKeys[before]);
        Assert.Equal(5000, catalog.Prices[before]);
    }
}

/// <summary>The game with a damaged level: level selection says so, and the level cannot be started.</summary>
[Collection("ClassWide")]
public class UnavailableLevelTests
{
    [Fact]
    public void Level_selection_marks_the_damaged_level_and_pressing_it_says_why()
    {
        using var copy = new ContentCopy();
        // The object is never closed, so the file can't be parsed although its mode and number are
        // readable.
        File.WriteAllText(copy.PathOf("levels/career-02.json"), "{ \"mode\": \"career\", \"number\": 2, ");
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        // Kept before the switch so that the finally block can restore it even when an assertion
        // fails.
        var shipped = ContentCatalog.Current;
        ContentCatalog.Use(ContentLoader.Load(copy.Folder));
        try
        {
            host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
            // Level 2 is within the unlocked levels, so the damage is what must keep it from
            // starting. Both settings are stored before the scene loads.
            host.Context.Store.SetInt(PrefKeys.UnlockedCareer, 5);
            host.LoadScene(SceneNames.LevelSelection);
            host.RunFrame();

            Assert.Equal("UNAVAILABLE", host.Get("CareerLevel2 Caption").GetComponent<Label>()!.Text);
            // An intact level beside the damaged one shows that the mark isn't put on every
            // button.
            Assert.Equal("LEVEL", host.Get("CareerLevel1 Caption").GetComponent<Label>()!.Text);
            var notice = host.Get("CareerLevels Notice").GetComponent<Label>()!;
            Assert.Contains("content/levels/career-02.json", notice.Text);

            host.PressButton("CareerLevel2");
            host.RunFrame();
            Assert.Equal(SceneNames.LevelSelection, host.Context.Director.ActiveSceneName);
            // This is the same label object as before the press, so the scene must change its text
            // in place.
            Assert.StartsWith("Level 2 is not available: content/levels/career-02.json", notice.Text);
        }
        finally
        {
            // The tests after this one play the shipped content again.
            ContentCatalog.Use(shipped);
        }
    }
}
