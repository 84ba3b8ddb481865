using System.Globalization;
using Cellblock.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Cellblock.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit int, 32-bit float and text values by key, kept in one SQLite file.
/// </summary>
/// <remarks>
/// Values are typed: a key written as an int and read as a float (or text) yields the read's default, never a
/// converted value; writing another type replaces the value. Every write is its own transaction and is on
/// disk when the call returns. A file of an older schema is upgraded step by step when opened; a file of a
/// newer schema (a newer build wrote it) is read but never written, and changes last for the run. A file
/// that cannot be used is moved aside (never deleted) and the store starts fresh; if no file can be made at
/// all the store keeps values in memory for the run. Main thread only.
/// </remarks>
public sealed class PrefsStore : IDisposable
{
    enum ValueKind { Int = 0, Float = 1, Text = 2 }

    readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>Marks the file as ours ("CBLK"), so a foreign database is not mistaken for the store.</summary>
    const int ApplicationId = 0x43424C4B;
    /// <summary>How long a lock held by someone else may block opening or a write, in seconds.</summary>
    const int LockTimeoutSeconds = 3;

    const string CreateTable =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID;";

    /// <summary>
    /// Upgrade steps: entry i takes a file from version i + 1 to i + 2. A step only adds to or reshapes the
    /// data, never drops a value, and every later schema keeps <c>prefs(key, kind, value)</c> readable, so an
    /// older build can still read a newer file.
    /// </summary>
    static readonly string[] Upgrades =
    [
        // 1 -> 2: the table becomes STRICT, so SQLite itself refuses a key or kind of the wrong type.
        "CREATE TABLE prefs_v2 (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID;" +
        "INSERT INTO prefs_v2 (key, kind, value) SELECT CAST(key AS TEXT), CAST(kind AS INTEGER), value FROM prefs;" +
        "DROP TABLE prefs;" +
        "ALTER TABLE prefs_v2 RENAME TO prefs;",
    ];

    /// <summary>The schema this build writes.</summary>
    public static int SchemaVersion => Upgrades.Length + 1;

    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    readonly EngineLog? _log;
    SqliteConnection? _connection;
    SqliteCommand? _upsert;
    SqliteCommand? _delete;
    SqliteParameter? _pKey, _pKind, _pValue, _pDeleteKey;
    bool _disposed;
    bool _unsavedReported;

    PrefsStore(EngineLog? log) => _log = log;

    /// <summary>Path of the database file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when values are only kept for this run (tests, or no writable file).</summary>
    public bool IsInMemory => FilePath == null;

    /// <summary>True when the file was read but is never written (a newer build's file): changes last for the run.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>A store that keeps values in memory only (tests, headless runs).</summary>
    public static PrefsStore InMemory(EngineLog? log = null) => new(log);

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad or missing file.</summary>
    public static PrefsStore Open(string path, EngineLog? log)
    {
        var store = new PrefsStore(log);
        string full = Path.GetFullPath(path);
        try
        {
            store.OpenFile(full);
            return store;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            store.CloseConnection();
            store._cache.Clear();
            string reason = Describe(e);
            string? aside = null;
            if (File.Exists(full))
            {
                try { aside = MoveAside(full); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    log?.Error($"Prefs store {full} could not be opened ({reason}) nor moved aside ({moveError.Message}); keeping settings in memory for this run");
                    return store;
                }
            }
            try
            {
                store.OpenFile(full);
                if (aside != null) log?.Error($"Prefs store {full} was unreadable ({reason}); moved it to {aside} and started with defaults");
                else log?.Error($"Prefs store {full} could not be opened ({reason}); started a new one with defaults");
                return store;
            }
            catch (Exception e2) when (IsStoreFailure(e2))
            {
                store.CloseConnection();
                store._cache.Clear();
                string before = aside != null ? $"was unreadable ({reason}) and was moved to {aside}; a new one " : "";
                log?.Error($"Prefs store {full} {before}could not be created ({Describe(e2)}); keeping settings in memory for this run");
                return store;
            }
        }
    }

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) =>
        key != null && _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) =>
        key != null && _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;

    public string GetString(string key) => GetString(key, "");
    public string GetString(string key, string defaultValue) =>
        key != null && _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;

    public bool HasKey(string key) => key != null && _cache.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, new Entry(ValueKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Write(key, new Entry(ValueKind.Float, 0, value, null));
    public void SetString(string key, string value) => Write(key, new Entry(ValueKind.Text, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (key == null || !_cache.Remove(key)) return;
        if (_connection == null) { ReportUnsaved(); return; }
        try
        {
            _pDeleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            _log?.Error($"Prefs store: deleting key '{key}' failed ({Describe(e)}); the change lasts for this run only");
        }
    }

    /// <summary>All keys currently held (diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Keys => _cache.Keys;

    void Write(string key, Entry entry)
    {
        if (key == null) { _log?.Error("Prefs store: a write with a null key was ignored"); return; }
        if (_disposed) { _log?.Error($"Prefs store: write of '{key}' after the store was closed was ignored"); return; }
        _cache[key] = entry;
        if (_connection == null) { ReportUnsaved(); return; }
        try
        {
            _pKey!.Value = key;
            _pKind!.Value = (int)entry.Kind;
            // Floats go in as their bit pattern: exact, and NaN survives (SQLite turns a NaN REAL into NULL).
            _pValue!.Value = entry.Kind switch
            {
                ValueKind.Int => entry.Int,
                ValueKind.Float => BitConverter.SingleToInt32Bits(entry.Float),
                _ => entry.Text!,
            };
            _upsert!.ExecuteNonQuery();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            _log?.Error($"Prefs store: writing key '{key}' failed ({Describe(e)}); the value lasts for this run only");
        }
    }

    /// <summary>A read-only file's changes are not saved: said once per run, not once per write.</summary>
    void ReportUnsaved()
    {
        if (!IsReadOnly || _unsavedReported) return;
        _unsavedReported = true;
        _log?.Error($"Prefs store {FilePath} is read-only this run: changes are kept in memory and not saved");
    }

    void OpenFile(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Even opening a file for writing can change it (closing folds a left-over journal into it), so a
        // newer file is recognised by its header first and never opened for writing.
        if (HeaderVersion(path) is > 0 and var newer && newer > SchemaVersion)
        {
            OpenReadOnly(path, NewerReason(newer), unreadableIsDamage: false);
            return;
        }
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing must release the file so it can be reopened or moved aside.
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        int appId = ScalarInt("PRAGMA application_id;");
        int version = ScalarInt("PRAGMA user_version;");
        if (appId == 0 && version == 0)
        {
            if (ScalarInt("SELECT count(*) FROM sqlite_master;") != 0)
                throw new InvalidDataException("a database of another program");
            InTransaction($"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; {CreateTable}");
            version = SchemaVersion;
        }
        else if (appId != ApplicationId)
            throw new InvalidDataException("a database of another program");
        else if (version < 1)
            throw new InvalidDataException($"unknown store version {version}");

        if (version > SchemaVersion)
        {
            CloseConnection();
            OpenReadOnly(path, NewerReason(version), unreadableIsDamage: false);
            return;
        }

        string mode = ScalarText("PRAGMA journal_mode = WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"journal mode stayed '{mode}'");
        // FULL: writes are rare (a level won, a slider moved) and ~0.3 ms each, and it also survives a power cut.
        Exec("PRAGMA synchronous = FULL;");
        CheckIntegrity();

        if (version < SchemaVersion)
        {
            try { Upgrade(version); }
            catch (Exception e) when (IsStoreFailure(e))
            {
                // The step rolled back, so the file still holds every value at its old version: read it, write nothing.
                CloseConnection();
                OpenReadOnly(path, $"upgrading it from store version {version} failed ({Describe(e)})", unreadableIsDamage: true);
                return;
            }
            _log?.Info($"Prefs store {path} upgraded from store version {version} to {SchemaVersion}");
        }

        ReadAll();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // Left untyped: the bound SQLite type follows the value (integer or text).
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _pKey.Value = ""; _pKind.Value = 0; _pValue.Value = 0;
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _pDeleteKey.Value = "";
        _delete.Prepare();
        FilePath = path;
    }

    static string NewerReason(int version) =>
        $"it was written by a newer version of the game (store version {version}, this build knows {SchemaVersion})";

    /// <summary>The schema version in the header of our own store file, or 0 (no file, not ours, unreadable).</summary>
    static int HeaderVersion(string path)
    {
        // SQLite's 100-byte header: the magic text, user_version at 60 and application_id at 68, big-endian.
        Span<byte> header = stackalloc byte[100];
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8)) return 0;
        if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[68..]) != ApplicationId) return 0;
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[60..]);
    }

    /// <summary>Runs the steps from <paramref name="from"/> up, each with its version bump in one transaction.</summary>
    void Upgrade(int from)
    {
        for (int v = from; v < SchemaVersion; v++)
            InTransaction($"{Upgrades[v - 1]} PRAGMA user_version = {v + 1};");
    }

    /// <summary>All of <paramref name="sql"/> or none of it.</summary>
    void InTransaction(string sql)
    {
        Exec("BEGIN IMMEDIATE;");
        try
        {
            Exec(sql);
            Exec("COMMIT;");
        }
        catch
        {
            try { Exec("ROLLBACK;"); } catch (SqliteException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads the values of a file this build must not write, then lets go of it. An old file whose values
    /// cannot be read is damaged (thrown, so it is moved aside); a newer one is left alone, the fault may be ours.
    /// </summary>
    void OpenReadOnly(string path, string why, bool unreadableIsDamage)
    {
        // Immutable: no lock or journal files are made next to it. A journal left by a build that stopped
        // mid-run holds values too, so then it is opened the ordinary read-only way to include them.
        bool journal = File.Exists(path + "-wal");
        string source = journal ? path : new Uri(path).AbsoluteUri + "?immutable=1";
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        };
        IsReadOnly = true;
        FilePath = path;
        using var connection = new SqliteConnection(builder.ToString());
        _connection = connection;
        try
        {
            connection.Open();
            // Only reads: a damaged file is moved aside whatever its version says.
            CheckIntegrity();
            try
            {
                ReadAll();
                _log?.Error($"Prefs store {path} is opened read-only: {why}. Settings and progress are read from it, nothing is written to it this run");
            }
            catch (Exception e) when (IsStoreFailure(e) && !unreadableIsDamage)
            {
                _cache.Clear();
                _log?.Error($"Prefs store {path} is left untouched: {why}, and its values could not be read ({Describe(e)}). Running on defaults; nothing is written to it this run");
            }
        }
        finally
        {
            _connection = null;
        }
    }

    void CheckIntegrity()
    {
        string check = ScalarText("PRAGMA quick_check;");
        if (check != "ok") throw new InvalidDataException($"integrity check: {check}");
    }

    void ReadAll()
    {
        using var read = _connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            if (kind == (long)ValueKind.Int && r.GetFieldType(2) == typeof(long))
                _cache[key] = new Entry(ValueKind.Int, unchecked((int)r.GetInt64(2)), 0f, null);
            else if (kind == (long)ValueKind.Float && r.GetFieldType(2) == typeof(long))
                _cache[key] = new Entry(ValueKind.Float, 0, BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2))), null);
            else if (kind == (long)ValueKind.Text && !r.IsDBNull(2))
                _cache[key] = new Entry(ValueKind.Text, 0, 0f, r.GetString(2));
            else
                _log?.Error($"Prefs store: key '{key}' holds a value of unknown kind {kind}; it reads as absent");
        }
    }

    int ScalarInt(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        return Convert.ToInt32(c.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    string ScalarText(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        return Convert.ToString(c.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    void Exec(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Moves the file (and its journal files) to name.corrupt-UTC; returns the new path of the main file.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
        // A stale journal next to a fresh file would be replayed into it, so it goes along.
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static bool IsStoreFailure(Exception e) =>
        e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException;

    // SqliteException messages already carry the error code.
    static string Describe(Exception e) => e.Message.TrimEnd('.');

    void CloseConnection()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _connection?.Dispose(); _connection = null;
        FilePath = null;
        IsReadOnly = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseConnection();
    }
}
