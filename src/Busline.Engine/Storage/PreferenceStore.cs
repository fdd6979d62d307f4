using System.Globalization;
using System.Runtime.InteropServices;
using Busline.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Busline.Engine.Storage;

/// <summary>
/// The player's saved progress: named integers and strings in an SQLite file in the data folder.
/// Reads come from an in-memory copy loaded at open; writes change the copy at once and are queued, and the
/// writes of one frame reach the file together in one transaction at the frame's end (and on dispose).
/// Integers and strings are separate: an integer and a string may share a key without touching each other.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "busline.db";

    /// <summary>The file beside the store whose exclusive lock marks the running copy of the game.</summary>
    public const string LockFileName = "busline.lock";

    // Marks the file as ours ("BSL1") and gives the layout of its tables.
    private const int ApplicationId = 0x42534C31;
    private const int SchemaVersion = 1;

    // Keys are text compared byte by byte (so case-sensitive); string values are kept as their UTF-16 code
    // units so that every string, whatever it holds, reads back exactly as it was written.
    private const string IntsTable = "CREATE TABLE ints (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID";
    private const string StringsTable = "CREATE TABLE strings (key TEXT NOT NULL PRIMARY KEY, value BLOB NOT NULL) STRICT, WITHOUT ROWID";

    // SQLite's result codes for a file that is not a database, or one whose pages do not hold together.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteReadOnly = 8;
    private const int SqliteIOError = 10;
    private const int SqliteFull = 13;

    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;
    private readonly Dictionary<string, int> _pendingInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pendingStrings = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _writeInt;
    private readonly SqliteParameter _intKey;
    private readonly SqliteParameter _intValue;
    private readonly SqliteCommand _writeString;
    private readonly SqliteParameter _stringKey;
    private readonly SqliteParameter _stringValue;
    private readonly FileStream _lock;
    private readonly DiagnosticLog _log;
    private string? _saveProblem;
    private bool _disposed;

    private PreferenceStore(string dataDir, string filePath, FileStream lockStream, SqliteConnection connection,
        Dictionary<string, int> ints, Dictionary<string, string> strings, string? notice, DiagnosticLog log)
    {
        DataDir = dataDir;
        FilePath = filePath;
        _lock = lockStream;
        _connection = connection;
        _ints = ints;
        _strings = strings;
        Notice = notice;
        _log = log;

        _writeInt = connection.CreateCommand();
        _writeInt.CommandText = "INSERT INTO ints (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _intKey = _writeInt.Parameters.Add("$key", SqliteType.Text);
        _intValue = _writeInt.Parameters.Add("$value", SqliteType.Integer);
        _writeString = connection.CreateCommand();
        _writeString.CommandText = "INSERT INTO strings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _stringKey = _writeString.Parameters.Add("$key", SqliteType.Text);
        _stringValue = _writeString.Parameters.Add("$value", SqliteType.Blob);
    }

    /// <summary>The data folder (full path).</summary>
    public string DataDir { get; }

    /// <summary>The SQLite file (full path).</summary>
    public string FilePath { get; }

    /// <summary>Set when a damaged save was set aside at open: the message for the player.</summary>
    public string? Notice { get; }

    /// <summary>Whether writes are queued that have not reached the file yet.</summary>
    public bool HasPendingWrites => _pendingInts.Count > 0 || _pendingStrings.Count > 0;

    /// <summary>
    /// Opens (or creates) the store in a data folder, creating the folder. A file that is not a readable store
    /// is moved aside in the same folder under a name with the time, a fresh store is made and
    /// <see cref="Notice"/> tells the player. Throws <see cref="StoreInUseException"/>, touching nothing, when
    /// another running copy of the game holds the folder.
    /// </summary>
    public static PreferenceStore Open(string dataDir, DiagnosticLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        var dir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dir);
        var lockStream = AcquireLock(dir);
        SqliteConnection? connection = null;
        try
        {
            var path = Path.Combine(dir, FileName);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            string? notice = null;

            if (Directory.Exists(path))
                throw new IOException($"The saved game \"{path}\" is a folder, not a file; move it away and start again");

            if (File.Exists(path))
            {
                connection = TryLoad(path, ints, strings, out var reason);
                if (connection == null)
                {
                    var aside = SetAside(path);
                    notice = $"Your saved progress could not be read and was set aside as {Path.GetFileName(aside)} " +
                             $"in {dir}; the game starts fresh.";
                    log.Warn(notice + " (" + reason + ")");
                }
            }
            else
            {
                // Left-overs of a store that is gone must not be replayed into the new one.
                DeleteCompanions(path);
            }

            if (connection == null)
            {
                CreateFresh(path);
                ints.Clear();
                strings.Clear();
                connection = TryLoad(path, ints, strings, out var reason)
                    ?? throw new IOException($"A new store at \"{path}\" could not be read back: {reason}");
            }

            UseDurableJournal(connection);
            return new PreferenceStore(dir, path, lockStream, connection, ints, strings, notice, log);
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            lockStream.Dispose();
            throw new IOException(OpenProblem(Path.Combine(dir, FileName), ex), ex);
        }
        catch
        {
            connection?.Dispose();
            lockStream.Dispose();
            throw;
        }
    }

    /// <summary>Opens an empty store in a data folder, removing any store already there (tests and tools).</summary>
    public static PreferenceStore OpenFresh(string dataDir, DiagnosticLog? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var dir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dir);
        // Taking the lock first so that a store in use by another copy is refused, not deleted.
        using (AcquireLock(dir))
        {
            var path = Path.Combine(dir, FileName);
            File.Delete(path);
            DeleteCompanions(path);
        }
        return Open(dir, log ?? new DiagnosticLog(TextWriter.Null));
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out var value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        ThrowIfDisposed();
        if (_ints.TryGetValue(key, out var current) && current == value) return;
        _ints[key] = value;
        _pendingInts[key] = value;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var value) ? value : string.Empty;
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ThrowIfDisposed();
        value ??= string.Empty;
        if (_strings.TryGetValue(key, out var current) && string.Equals(current, value, StringComparison.Ordinal)) return;
        _strings[key] = value;
        _pendingStrings[key] = value;
    }

    /// <summary>
    /// Writes the frame's queued writes in one transaction; nothing to do when there are none. When the file
    /// cannot be written (disk full, for example) the writes stay queued, the game goes on from its in-memory
    /// copy and the next frame tries again.
    /// </summary>
    public void CommitFrame()
    {
        if (_pendingInts.Count == 0 && _pendingStrings.Count == 0) return;
        ThrowIfDisposed();
        try
        {
            using (var transaction = _connection.BeginTransaction())
            {
                _writeInt.Transaction = transaction;
                foreach (var entry in _pendingInts)
                {
                    _intKey.Value = entry.Key;
                    _intValue.Value = entry.Value;
                    _writeInt.ExecuteNonQuery();
                }
                _writeString.Transaction = transaction;
                foreach (var entry in _pendingStrings)
                {
                    _stringKey.Value = entry.Key;
                    _stringValue.Value = Encode(entry.Value);
                    _writeString.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            _pendingInts.Clear();
            _pendingStrings.Clear();
            if (_saveProblem != null)
            {
                _saveProblem = null;
                _log.Info("Saving progress works again.");
            }
        }
        catch (SqliteException ex)
        {
            if (_saveProblem == null) _log.Error($"Progress could not be saved to \"{FilePath}\" (will retry): {ex.Message}");
            _saveProblem = ex.SqliteErrorCode == SqliteFull || DiskFull() ? $"the disk holding {DataDir} is full"
                : ex.SqliteErrorCode == SqliteReadOnly ? $"{FilePath} cannot be written to"
                : $"{FilePath} cannot be written to ({ex.Message.TrimEnd('.')})";
        }
    }

    // A full disk often reaches SQLite as a plain input/output error.
    private bool DiskFull()
    {
        try { return new DriveInfo(DataDir).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Why the last commit failed, for the player (null once a commit works again).</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Commits what is pending and closes the file; then the folder is free for another copy.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        CommitFrame();
        if (HasPendingWrites)
            _log.Error($"{_pendingInts.Count + _pendingStrings.Count} change(s) to the saved progress could not be written.");
        _disposed = true;
        _writeInt.Dispose();
        _writeString.Dispose();
        _connection.Dispose();
        _lock.Dispose();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // Keys are stored as text, so a key must be well-formed Unicode; otherwise two different keys could
    // end up as the same text in the file.
    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '\0') throw new ArgumentException("A key cannot contain a NUL character.", nameof(key));
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) throw new ArgumentException("A key must be well-formed Unicode text.", nameof(key));
        }
    }

    // A string's UTF-16 code units, little-endian, as every desktop the game runs on keeps them in memory.
    private static byte[] Encode(string value) => MemoryMarshal.AsBytes(value.AsSpan()).ToArray();

    private static string Decode(byte[] bytes) => new(MemoryMarshal.Cast<byte, char>(bytes.AsSpan()));

    private static FileStream AcquireLock(string dir)
    {
        var lockPath = Path.Combine(dir, LockFileName);
        try
        {
            // FileShare.None takes an exclusive lock: on Linux and macOS an advisory lock on the file, on
            // Windows a sharing lock. The system drops it when the process ends, however it ends.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreInUseException(dir, ex);
        }
    }

    // The lock is taken: "would block" on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after dispose; the lock's lifetime must be the file's.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Opens the file, checks that it is a sound store and loads it; null (with the reason) when it is not.</summary>
    private static SqliteConnection? TryLoad(string path, Dictionary<string, int> ints, Dictionary<string, string> strings, out string reason)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWrite);
            var problem = Check(connection) ?? Load(connection, ints, strings);
            if (problem == null)
            {
                reason = string.Empty;
                return connection;
            }
            reason = problem;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            reason = ex.Message;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            reason = "a value of the wrong kind: " + ex.Message;
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            throw new IOException(OpenProblem(path, ex), ex);
        }
        connection?.Dispose();
        return null;
    }

    /// <summary>
    /// Why a sound store could not be opened, for the player: a full disk (which often reaches SQLite as a plain
    /// input/output error) or a file that cannot be written to in plain words, with SQLite's own words after them.
    /// </summary>
    private static string OpenProblem(string path, SqliteException ex)
    {
        string dir = Path.GetDirectoryName(path) ?? path;
        string detail = ex.Message.TrimEnd('.');
        if (ex.SqliteErrorCode == SqliteFull || (ex.SqliteErrorCode == SqliteIOError && WholeFile.DiskNearlyFull(dir)))
            return $"The saved progress in \"{path}\" could not be opened: the disk is full ({detail}). Free some space on it and start again";
        if (ex.SqliteErrorCode == SqliteReadOnly)
            return $"The saved progress in \"{path}\" could not be opened: the file cannot be written to ({detail})";
        return $"The saved progress in \"{path}\" could not be opened: {detail}";
    }

    private static string? Check(SqliteConnection connection)
    {
        long appId = Scalar(connection, "PRAGMA application_id");
        if (appId != ApplicationId) return $"not a Busline store (application id {appId})";
        long version = Scalar(connection, "PRAGMA user_version");
        if (version != SchemaVersion) return $"unknown store version {version}";

        int tables = 0;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(1);
                string? sql = reader.IsDBNull(2) ? null : reader.GetString(2);
                string? expected = name switch { "ints" => IntsTable, "strings" => StringsTable, _ => null };
                if (reader.GetString(0) != "table" || expected == null || sql != expected) return $"unexpected schema object \"{name}\"";
                tables++;
            }
        }
        if (tables != 2) return "tables missing";

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return "integrity check gave no result";
            var result = reader.GetString(0);
            if (result == "ok") return null;
            // The first few findings are enough for the log.
            for (int i = 0; i < 3 && reader.Read(); i++) result += "; " + reader.GetString(0);
            return "integrity check failed: " + result;
        }
    }

    private static string? Load(SqliteConnection connection, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM ints";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                long value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue) return "integer out of range";
                ints[reader.GetString(0)] = (int)value;
            }
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM strings";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var bytes = reader.GetFieldValue<byte[]>(1);
                if (bytes.Length % 2 != 0) return "string of odd length";
                strings[reader.GetString(0)] = Decode(bytes);
            }
        }
        return null;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds an empty store beside the target, reads it back and only then renames it into place, so that the
    /// store's name never holds a half-made or empty file, even when the game is killed while creating it or the
    /// disk is full (where the file can come out empty without a write failing). On any failure the half-made file
    /// is removed and an IOException says what went wrong.
    /// </summary>
    private static void CreateFresh(string path)
    {
        var temp = path + ".new";
        try
        {
            File.Delete(temp);
            DeleteCompanions(temp);
            using (var connection = Connect(temp, SqliteOpenMode.ReadWriteCreate))
            {
                using var command = connection.CreateCommand();
                command.CommandText =
                    "PRAGMA journal_mode = DELETE; PRAGMA synchronous = FULL; BEGIN; " +
                    IntsTable + "; " + StringsTable + "; " +
                    $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; COMMIT;";
                command.ExecuteNonQuery();
            }
            using (var check = Connect(temp, SqliteOpenMode.ReadOnly))
            {
                if (Check(check) is string problem)
                    throw new IOException($"A new saved game could not be written in {Path.GetDirectoryName(path)} (is the disk full?): {problem}");
            }
            DeleteCompanions(path);
            File.Move(temp, path, overwrite: true);
        }
        catch (SqliteException e)
        {
            RemoveQuietly(temp);
            throw new IOException($"A new saved game could not be written in {Path.GetDirectoryName(path)}: {e.Message}", e);
        }
        catch
        {
            RemoveQuietly(temp);
            throw;
        }
    }

    /// <summary>Removes a file and its journal files, ignoring what cannot be removed.</summary>
    private static void RemoveQuietly(string path)
    {
        try
        {
            File.Delete(path);
            DeleteCompanions(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Write-ahead log with full sync. A commit appends the frame's pages to the log and syncs it once; until
    /// that append is complete and synced the frame does not count, so a kill (or power cut) at any moment
    /// leaves either the whole frame or none of it, and a commit that returned is on the disk. The log is
    /// replayed and folded back into the file on the next open. Readers of the file (tools, tests) never
    /// block the game's writes. A rollback journal would be as safe but costs three syncs and a journal file
    /// made and removed per commit. On macOS a plain sync does not reach the disk, so full sync is asked for too.
    /// </summary>
    private static void UseDurableJournal(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        var mode = command.ExecuteScalar() as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"The saved progress could not use its write-ahead log (journal mode {mode}).");
        command.CommandText = "PRAGMA synchronous = FULL; PRAGMA fullfsync = ON; PRAGMA checkpoint_fullfsync = ON;";
        command.ExecuteNonQuery();
    }

    /// <summary>Moves the store and its journal files aside under a name with the time; returns the new path.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || CompanionExists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        // Companions first: a log left beside the store's name would be replayed into the fresh store.
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        File.Move(path, aside);
        return aside;
    }

    private static bool CompanionExists(string path)
    {
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) return true;
        return false;
    }

    private static void DeleteCompanions(string path)
    {
        foreach (var suffix in Companions) File.Delete(path + suffix);
    }
}
