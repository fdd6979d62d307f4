using Busline.Game.world.data;

namespace Busline.Game.Tests.Content;

/// <summary>
/// The lint: every content file of the repository loads without a fault, each mode's levels are numbered 1 to N and the
/// bus roster keeps the purchases of saved games.
/// </summary>
public class ContentFilesTests
{
    /// <summary>The repository's content/ folder (not the copy beside the tests, so a stale copy cannot hide a fault).</summary>
    public static string RepositoryContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Busline.sln"))) dir = dir.Parent;
        return dir != null ? Path.Combine(dir.FullName, "content") : ContentCatalog.DefaultFolder;
    }

    [Fact]
    public void Every_file_loads_without_a_fault()
    {
        var catalog = ContentLoader.Load(RepositoryContent());
        Assert.True(catalog.Faults.Count == 0, "content faults:\n" + string.Join("\n", catalog.Faults));
        foreach (var mode in ContentLoader.Modes)
        {
            var slots = catalog.Levels(mode);
            Assert.NotEmpty(slots);
            for (int i = 0; i < slots.Count; i++)
            {
                Assert.Equal(i + 1, slots[i].Number);
                Assert.True(slots[i].Available, slots[i].Fault);
                Assert.Equal(mode, slots[i].Level!.Mode);
            }
        }

        // The ring is numbered 1 to N from the free bus; buses 2 and 3 keep the store keys that saved games record
        // their purchase under, and no later bus takes one of them.
        string[] saved = { "", "Buy1", "Buy2" };
        Assert.True(catalog.Buses.Count >= saved.Length, $"saved games may own buses 2 and 3, but the roster has {catalog.Buses.Count}");
        Assert.Equal(0, catalog.Prices[0]);
        for (int i = 0; i < catalog.Buses.Count; i++)
        {
            Assert.Equal(i + 1, catalog.Buses[i].Number);
            if (i < saved.Length) Assert.Equal(saved[i], catalog.PurchaseKeys[i]);
            else Assert.DoesNotContain(catalog.PurchaseKeys[i], saved);
        }
    }
}
