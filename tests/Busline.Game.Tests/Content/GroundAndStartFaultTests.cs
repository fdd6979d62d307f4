using System.Text.Json.Nodes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Content;

/// <summary>
/// Content that would let a bus fall through what looks like ground, drop into water with no reason given, or start
/// off its lane or turned off its route: each is named with its file and field, and only what it touches is lost.
/// </summary>
public class GroundAndStartFaultTests
{
    public static TheoryData<string, string, string> Faults => new()
    {
        // file, what is done to it, the start of the one fault it must give
        { "levels/hill-03.json", "turned start", "content/levels/hill-03.json: start.heading: 75 is 13.5 degrees off the way the route's first 10 m run (88.5)" },
        { "levels/career-01.json", "start in the other lane", "content/levels/career-01.json: start.position: (3.25, -140) is 6.5 m off the route's first stretch" },
        { "levels/hill-05.json", "start far along", "content/levels/hill-05.json: start.position: (41, 144.25) is 20 m along the route" },
        { "levels/stunt-01.json", "no lake zone", "content/levels/stunt-01.json: failures: beside road \"S" },
        { "worlds/city.json", "deck not solid", "content/worlds/city.json: boxes[98]: \"Central Avenue bridge deck\" is drawn beside road \"Central Avenue 2\"" },
    };

    private static void Damage(ContentCopy copy, string file, string how) => copy.Edit(file, j =>
    {
        switch (how)
        {
            case "turned start": j["start"]!["heading"] = 75; break;
            case "start in the other lane": j["start"]!["position"]![0] = 3.25; break;
            case "start far along": j["start"]!["position"]![0] = 41; break;
            case "no lake zone": j["failures"] = new JsonArray(); break;
            case "deck not solid":
                var deck = j["boxes"]!.AsArray().First(b => (string?)b!["name"] == "Central Avenue bridge deck")!;
                deck["solid"] = false;
                break;
        }
    });

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_fault_names_its_file_and_field_and_takes_only_its_own_levels(string file, string how, string expected)
    {
        using var copy = new ContentCopy();
        Damage(copy, file, how);
        var catalog = ContentLoader.Load(copy.Folder);
        Assert.StartsWith(expected, catalog.Faults[0]);

        int unavailable = 0;
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in catalog.Levels(mode))
                if (!slot.Available) unavailable++;
        // A level file takes only its own level with it; the city takes every career level, each saying so.
        bool world = file.StartsWith("worlds/", StringComparison.Ordinal);
        int expectedUnavailable = world ? catalog.Career.Count : 1;
        Assert.Equal(expectedUnavailable, unavailable);
        Assert.Equal(world ? 1 + expectedUnavailable : 1, catalog.Faults.Count);
    }
}
