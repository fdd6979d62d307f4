/*
 * Checks that a preference store keeps integers and strings under text keys, gives back exactly
 * what was written, and puts a frame's writes in its file together. xUnit builds a new instance of
 * the class for each test case, so each case gets its own temporary folder, deleted by Dispose.
 * Several tests write inside one using block and read inside a second, because only values that
 * went through the file can pass the second block. The first block must end before the next open,
 * since its disposal commits what is pending and lets go of the store.
 */
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly DiagnosticLog _log = new(TextWriter.Null);

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(_dir.Path, _log);

    [Fact]
    public void A_new_store_reads_defaults_and_creates_its_folder()
    {
        using var store = Open();
        Assert.True(File.Exists(_dir.StoreFile));
        Assert.Null(store.Notice);
        // A key that was never written reads as 0 or as the empty string; neither read throws.
        Assert.Equal(0, store.GetInt("Cash"));
        Assert.Equal(string.Empty, store.GetString("Name"));
    }

    [Fact]
    public void Values_survive_dispose_and_reopen_whether_committed_or_still_pending()
    {
        using (var store = Open())
        {
            store.SetInt("Cash", 500);
            store.SetString("Name", "Asha");
            store.CommitFrame();
            // Overwrites the 500 committed above while the new value is still pending, so reading
            // 500 after the reopen would mean that disposal dropped the last frame. The two
            // extreme integers below check that the whole int range is kept.
            store.SetInt("Cash", -150);
            store.SetInt("policy", 1);
            store.SetInt("unlocked_levelsss", int.MaxValue);
            store.SetInt("Mode", int.MinValue);
            // Not committed: disposing commits it.
        }
        using (var store = Open())
        {
            Assert.Null(store.Notice);
            Assert.Equal(-150, store.GetInt("Cash"));
            Assert.Equal(1, store.GetInt("policy"));
            Assert.Equal(int.MaxValue, store.GetInt("unlocked_levelsss"));
            Assert.Equal(int.MinValue, store.GetInt("Mode"));
            Assert.Equal("Asha", store.GetString("Name"));
        }
    }

    [Fact]
    public void Keys_are_case_sensitive_and_integers_and_strings_are_separate()
    {
        using (var store = Open())
        {
            // These two keys differ by one trailing "s", so a lookup that trimmed or matched
            // prefixes would mix up 3 and 4.
            store.SetInt("unlocked_levelss", 3);
            store.SetInt("unlocked_levelsss", 4);
            store.SetInt("Stunt", 1);
            store.SetInt("stunt", 2);
            store.SetInt("Name", 7);
            store.SetString("Name", "Ravi");
            store.SetString("name", "other");
        }
        using (var store = Open())
        {
            Assert.Equal(3, store.GetInt("unlocked_levelss"));
            Assert.Equal(4, store.GetInt("unlocked_levelsss"));
            Assert.Equal(1, store.GetInt("Stunt"));
            Assert.Equal(2, store.GetInt("stunt"));
            // Nothing was stored under this spelling. A lookup that ignored case would return 1 or
            // 2 here instead of the default.
            Assert.Equal(0, store.GetInt("STUNT"));
            Assert.Equal(7, store.GetInt("Name"));
            Assert.Equal("Ravi", store.GetString("Name"));
            Assert.Equal("other", store.GetString("name"));
            // "Stunt" holds only an integer, so the string read must find nothing and not convert
            // the 1 to text.
            Assert.Equal(string.Empty, store.GetString("Stunt"));
        }
    }

    /// <summary>
    /// Text that a careless round trip would alter: nul characters can cut a string short, and
    /// surrogates without a partner have no valid UTF-8 form, so a plain conversion would replace
    /// them. The last case is 400,000 UTF-16 units long: four per item (two for the bus, one for
    /// "a", one for the nul), 100,000 times.
    /// </summary>
    public static TheoryData<string> Strings() => new()
    {
        "",
        "plain",
        "with\0nul\0inside\0",
        "Ünïcödé ǅ 名前 имя اسم 🚌🚏 e\u0301",
        "\U0001F68C\U0001F6A6\U00010348",
        "\uD83D lone high, lone low \uDE8C, reversed \uDE8C\uD83D",
        "line\r\nbreaks\ttabs \u2028 \uFEFF \uFFFF",
        new string('x', 1_000_000),
        string.Concat(Enumerable.Repeat("🚌a\0", 100_000)),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_read_back_exactly_in_the_same_run_and_after_reopen(string value)
    {
        using (var store = Open())
        {
            store.SetString("Name", value);
            Assert.Equal(value, store.GetString("Name"));
        }
        using (var store = Open())
            Assert.Equal(value, store.GetString("Name"));
    }

    [Fact]
    public void Unicode_keys_work_and_malformed_keys_are_refused()
    {
        using (var store = Open())
        {
            store.SetInt("ключ 🚌", 5);
            // Assert.Throws accepts the exact exception type only, so the null key must raise
            // ArgumentNullException and the other two ArgumentException itself. The read after the
            // reopen also shows that refused writes do not spoil the valid one pending beside
            // them.
            Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD83D", 1));
            Assert.Throws<ArgumentException>(() => store.SetString("bad\0key", "x"));
            Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        }
        using (var store = Open())
            Assert.Equal(5, store.GetInt("ключ 🚌"));
    }

    [Fact]
    public void A_frames_writes_reach_the_file_together_at_its_commit()
    {
        using var store = Open();
        store.SetInt("Cash", 2500);
        store.CommitFrame();

        // A purchase: both writes of the frame, then a look at the file from a second connection, as the
        // game would find it if it were killed now.
        store.SetInt("Cash", 500);
        store.SetInt("Buy1", 1);
        Assert.Equal(500, store.GetInt("Cash"));
        Assert.Equal(1, store.GetInt("Buy1"));
        Assert.True(store.HasPendingWrites);
        // The store itself already answers 500 and 1, but the file still holds the committed 2500
        // and has no row for Buy1, hence the null.
        Assert.Equal((2500L, (long?)null), ReadFromFile());

        store.CommitFrame();
        Assert.False(store.HasPendingWrites);
        Assert.Equal((500L, (long?)1), ReadFromFile());
    }

    // Cash and Buy1 as another connection sees them in the file.
    private (long? Cash, long? Buy1) ReadFromFile()
    {
        // Read-only, so that looking cannot change the file. Without pooling, disposing the
        // connection really closes it, and no idle handle is left on the file when the folder is
        // deleted.
        var cs = new SqliteConnectionStringBuilder { DataSource = _dir.StoreFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(cs.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // Each inner SELECT yields NULL when its key has no row, so the outer one gives exactly
        // one row in any case and the result of Read needs no check.
        command.CommandText = "SELECT (SELECT value FROM ints WHERE key = 'Cash'), (SELECT value FROM ints WHERE key = 'Buy1')";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.IsDBNull(0) ? null : reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetInt64(1));
    }

    [Fact]
    public void Open_fresh_starts_from_an_empty_store()
    {
        using (var store = Open()) store.SetInt("Cash", 900);
        // The 900 was committed when the block above ended, so the 0 read here comes from
        // OpenFresh discarding it.
        using (var store = PreferenceStore.OpenFresh(_dir.Path))
        {
            Assert.Null(store.Notice);
            Assert.Equal(0, store.GetInt("Cash"));
        }
    }

    [Fact]
    public void A_disposed_store_refuses_writes()
    {
        var store = Open();
        store.Dispose();
        // A second Dispose must do nothing and not throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Cash", 1));
    }
}
