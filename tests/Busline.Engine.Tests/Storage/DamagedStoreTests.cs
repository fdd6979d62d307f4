/*
 * Damages a preference store in several ways and checks that PreferenceStore.Open moves the bad
 * file aside unchanged, reports it through Notice and the log, and starts an empty store that
 * works. Damage prepares the file before Open runs, with WriteFullStore and RunSql supplying real
 * databases to spoil. xUnit makes a new instance for each case, so the cases don't share a data
 * folder.
 */
using System.Text.RegularExpressions;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Busline.Engine.Tests.Storage;

public sealed partial class DamagedStoreTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly ITestOutputHelper _output;

    public DamagedStoreTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each name must have a case in Damage, which throws on one it doesn't know.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "garbage", "empty", "truncated", "corrupt page", "other database", "wrong table" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_the_player_is_told_and_a_fresh_store_works(string damage)
    {
        Directory.CreateDirectory(_dir.Path);
        Damage(damage);
        // Read before Open, which moves this file away and puts a new store at the same path.
        var original = File.ReadAllBytes(_dir.StoreFile);
        var log = new DiagnosticLog(TextWriter.Null);

        using (var store = PreferenceStore.Open(_dir.Path, log))
        {
            var aside = Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".damaged-*");
            var moved = Assert.Single(aside);
            Assert.Matches(AsideName(), Path.GetFileName(moved));
            Assert.Equal(original, File.ReadAllBytes(moved));

            Assert.NotNull(store.Notice);
            Assert.StartsWith("Your saved progress could not be read and was set aside as " + Path.GetFileName(moved), store.Notice);
            Assert.EndsWith("the game starts fresh.", store.Notice);
            // The player's message must also reach the log, whole and on one line.
            Assert.Contains(log.Lines, line => line.Contains(store.Notice, StringComparison.Ordinal));
            foreach (var line in log.Lines) _output.WriteLine(line);

            // In the fresh store a missing integer reads as 0 and a missing string as empty, so
            // nothing was carried over from the damaged file.
            Assert.Equal(0, store.GetInt("Cash"));
            Assert.Equal(string.Empty, store.GetString("Name"));
            store.SetInt("Cash", 500);
        }
        // Reopening shows that the replacement is itself a sound store: the value was kept, there
        // is no notice, and the count below stays at one file set aside.
        using (var store = PreferenceStore.Open(_dir.Path, log))
        {
            Assert.Null(store.Notice);
            Assert.Equal(500, store.GetInt("Cash"));
        }
        Assert.Single(Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// The anchors allow nothing after the eight and six digits, so a first damaged file gets the
    /// plain name without a suffix.
    /// </summary>
    [GeneratedRegex(@"^busline\.db\.damaged-\d{8}-\d{6}$")]
    private static partial Regex AsideName();

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(_dir.Path);
        var log = new DiagnosticLog(TextWriter.Null);
        // The store is disposed at the end of each pass, so the next pass can overwrite the fresh
        // store with new text.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(_dir.StoreFile, "not a store " + i);
            using var store = PreferenceStore.Open(_dir.Path, log);
            Assert.NotNull(store.Notice);
        }
        var aside = Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".damaged-*");
        Assert.Equal(2, aside.Length);
        // Distinct contents show that the second file did not replace the first. They are searched
        // for because GetFiles promises no order.
        Assert.Contains(aside, f => File.ReadAllText(f) == "not a store 0");
        Assert.Contains(aside, f => File.ReadAllText(f) == "not a store 1");
    }

    /// <summary>
    /// Leaves a damaged file at the store's path. The folder must already exist.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[20_000];
                // A fixed seed gives the same bytes on every run of a given runtime.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(_dir.StoreFile, bytes);
                break;
            case "empty":
                // SQLite accepts a zero-length file as a new, empty database, so this case can't
                // rely on SQLite reporting an error.
                File.WriteAllBytes(_dir.StoreFile, Array.Empty<byte>());
                break;
            case "truncated":
                WriteFullStore();
                using (var file = new FileStream(_dir.StoreFile, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            case "corrupt page":
                WriteFullStore();
                using (var file = new FileStream(_dir.StoreFile, FileMode.Open))
                {
                    const int page = 4096;
                    // Integer division finds the start of the middle page: with 101 pages, 101 / 2
                    // = 50, so the write begins at 50 * 4096. The header at the front stays
                    // intact.
                    file.Position = file.Length / page / 2 * page;
                    file.Write(Enumerable.Repeat((byte)0xAB, page).ToArray());
                }
                break;
            case "other database":
                // A healthy SQLite file that lacks the store's tables, so only a check of its
                // schema can reject it.
                RunSql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "wrong table":
                // Looks like the store, but its integers are kept as text.
                WriteFullStore();
                // Needs the full store first, since DROP TABLE fails when ints is missing.
                RunSql("DROP TABLE ints; CREATE TABLE ints (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) STRICT, WITHOUT ROWID;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    // A store with enough in it to span many pages.
    private void WriteFullStore()
    {
        using var store = PreferenceStore.Open(_dir.Path, new DiagnosticLog(TextWriter.Null));
        // The strings alone hold 300 * 1500 = 450,000 characters, over 100 pages of 4096 bytes, so
        // halving the file or spoiling its middle hits stored data.
        for (int i = 0; i < 300; i++)
        {
            store.SetInt("int" + i, i);
            store.SetString("string" + i, new string((char)('a' + i % 26), 1500));
        }
    }

    private void RunSql(string sql)
    {
        // Without pooling, disposing the connection closes the file, so it can then be read and
        // moved.
        var cs = new SqliteConnectionStringBuilder { DataSource = _dir.StoreFile, Pooling = false };
        using var connection = new SqliteConnection(cs.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
