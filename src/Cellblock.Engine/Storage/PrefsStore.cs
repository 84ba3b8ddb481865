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
/// disk when the call returns. A file that cannot be used is moved aside (never deleted) and the store starts
/// fresh; if no file can be made at all the store keeps values in memory for the run. Main thread only.
/// </remarks>
public sealed class PrefsStore : IDisposable
{
    enum ValueKind { Int = 0, Float = 1, Text = 2 }

    readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>Marks the file as ours ("CBLK"), so a foreign database is not mistaken for the store.</summary>
    const int ApplicationId = 0x43424C4B;
    const int SchemaVersion = 1;
    /// <summary>How long a lock held by someone else may block opening or a write, in seconds.</summary>
    const int LockTimeoutSeconds = 3;

    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    readonly EngineLog? _log;
    SqliteConnection? _connection;
    SqliteCommand? _upsert;
    SqliteCommand? _delete;
    SqliteParameter? _pKey, _pKind, _pValue, _pDeleteKey;
    bool _disposed;

    PrefsStore(EngineLog? log) => _log = log;

    /// <summary>Path of the database file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when values are only kept for this run (tests, or no writable file).</summary>
    public bool IsInMemory => _connection == null;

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
        if (key == null || !_cache.Remove(key) || _connection == null) return;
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
        if (_connection == null) return;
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

    void OpenFile(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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
            Exec($"PRAGMA application_id = {ApplicationId};");
            Exec($"PRAGMA user_version = {SchemaVersion};");
            Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        }
        else if (appId != ApplicationId)
            throw new InvalidDataException("a database of another program");
        else if (version != SchemaVersion)
            throw new InvalidDataException($"unknown store version {version}");

        string mode = ScalarText("PRAGMA journal_mode = WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"journal mode stayed '{mode}'");
        // FULL: writes are rare (a level won, a slider moved) and ~0.3 ms each, and it also survives a power cut.
        Exec("PRAGMA synchronous = FULL;");
        string check = ScalarText("PRAGMA quick_check;");
        if (check != "ok") throw new InvalidDataException($"integrity check: {check}");

        using (var read = _connection.CreateCommand())
        {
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
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseConnection();
    }
}
