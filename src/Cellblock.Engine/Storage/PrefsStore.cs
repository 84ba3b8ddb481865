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
/// newer schema (a newer build wrote it) is read but never written, and changes last for the run. Only a
/// file SQLite reports as damaged or not ours is moved aside (never deleted), after the keys that still read
/// back are carried into the fresh file. A file that is locked, on a full disk or read-only is never moved:
/// its values are read, and <see cref="Status"/> says why changes are not being saved; a write that fails is
/// held in memory and saved with the next write that succeeds. If no file can be made at all the store keeps
/// values in memory for the run. Main thread only.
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
    /// <summary>Keys whose value in the cache (or absence) is not on disk yet: written with the next write that gets through.</summary>
    readonly HashSet<string> _pending = new(StringComparer.Ordinal);

    PrefsStore(EngineLog? log) => _log = log;

    /// <summary>Path of the database file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when values are only kept for this run (tests, or no writable file).</summary>
    public bool IsInMemory => FilePath == null;

    /// <summary>True when the file was read but is never written this run (newer, locked, read-only): changes last for the run.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Whether writes reach the disk; anything but <see cref="PrefsStoreStatus.Saving"/> deserves a notice on screen.</summary>
    public PrefsStoreStatus Status { get; private set; }

    /// <summary>How many changes are held in memory because their write failed.</summary>
    public int PendingChanges => _pending.Count;

    /// <summary>A short line for the player when changes are not being saved, else null.</summary>
    public string? Notice => Status switch
    {
        PrefsStoreStatus.ReadOnlyFile => "The save file is read-only: changes will not be kept",
        PrefsStoreStatus.NewerFile => "The save file is from a newer version: changes will not be kept",
        PrefsStoreStatus.Locked => "The save file is in use by another program: changes will not be kept",
        PrefsStoreStatus.DiskFull when IsReadOnly => "The disk is full: changes will not be kept",
        PrefsStoreStatus.DiskFull => "The disk is full: progress is not saved yet (will retry)",
        PrefsStoreStatus.WriteFailing => "Progress could not be saved (will retry)",
        PrefsStoreStatus.NoFile => "No save file could be made: changes will not be kept",
        _ => null,
    };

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
            if (!IsDamage(e))
            {
                store.RunOnUnwritableFile(full, e);
                return store;
            }
            string reason = Describe(e);
            // What still reads back is carried over before the file goes aside.
            var saved = File.Exists(full) ? Salvage(full) : [];
            string? aside = null;
            if (File.Exists(full))
            {
                try { aside = MoveAside(full); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    log?.Error($"Prefs store {full} is damaged ({reason}) and could not be moved aside ({moveError.Message}); keeping settings in memory for this run");
                    store.KeepInMemory(saved);
                    return store;
                }
            }
            try
            {
                store.OpenFile(full);
                string kept = saved.Count > 0 ? $"; {saved.Count} keys that still read back were kept" : "";
                if (saved.Count > 0) store.WriteAll(saved);
                if (aside != null) log?.Error($"Prefs store {full} was damaged ({reason}); moved it to {aside} and started a new one{kept}, everything else on defaults");
                else log?.Error($"Prefs store {full} could not be opened ({reason}); started a new one with defaults");
                return store;
            }
            catch (Exception e2) when (IsStoreFailure(e2))
            {
                store.CloseConnection();
                string before = aside != null ? $"was damaged ({reason}) and was moved to {aside}; a new one " : "";
                log?.Error($"Prefs store {full} {before}could not be created ({Describe(e2)}); keeping settings in memory for this run");
                store.KeepInMemory(saved);
                return store;
            }
        }
    }

    /// <summary>
    /// The file is sound but cannot be written now (locked, disk full, read-only): run on its values, never touch it.
    /// </summary>
    void RunOnUnwritableFile(string path, Exception why)
    {
        string reason = Describe(why);
        if (!File.Exists(path))
        {
            Status = PrefsStoreStatus.NoFile;
            _log?.Error($"Prefs store {path} could not be created ({reason}); keeping settings in memory for this run");
            return;
        }
        Status = StatusOf(why, path) is var s && s == PrefsStoreStatus.WriteFailing ? PrefsStoreStatus.ReadOnlyFile : s;
        IsReadOnly = true;
        FilePath = path;
        string what = Status switch
        {
            PrefsStoreStatus.Locked => "is in use by another program",
            PrefsStoreStatus.DiskFull => "cannot be written, the disk is full",
            _ => "cannot be written",
        };
        try
        {
            ReadUnwritable(path);
            _log?.Error($"Prefs store {path} {what} ({reason}): running on its values read-only; changes this run are not saved");
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            _cache.Clear();
            _log?.Error($"Prefs store {path} {what} ({reason}) and its values could not be read ({Describe(e)}): running on defaults; the file is left as it is");
        }
    }

    /// <summary>
    /// Reads a file without writing it or taking its lock: straight from the file when it has no journal, else
    /// from a copy of file and journal (a lock holder's committed values are in the journal).
    /// </summary>
    void ReadUnwritable(string path)
    {
        if (!File.Exists(path + "-wal")) { ReadSnapshot(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly); return; }
        string copyDir = Path.Combine(Path.GetTempPath(), "cellblock-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = Path.Combine(copyDir, Path.GetFileName(path));
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            ReadSnapshot(copy, SqliteOpenMode.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No room for a copy (a full disk): the file alone, without the journal's last changes.
            _cache.Clear();
            ReadSnapshot(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        }
        finally
        {
            try { if (Directory.Exists(copyDir)) Directory.Delete(copyDir, recursive: true); } catch (IOException) { }
        }
    }

    void ReadSnapshot(string source, SqliteOpenMode mode)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source, Mode = mode, Pooling = false, DefaultTimeout = LockTimeoutSeconds,
        }.ToString());
        _connection = connection;
        try
        {
            connection.Open();
            CheckIntegrity();
            ReadAll();
        }
        finally { _connection = null; }
    }

    /// <summary>The rows of a damaged file that still read back: in key order up to the damage, then backwards from the end.</summary>
    static List<KeyValuePair<string, Entry>> Salvage(string path)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            string source = File.Exists(path + "-wal") ? path : new Uri(path).AbsoluteUri + "?immutable=1";
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = LockTimeoutSeconds,
            }.ToString());
            c.Open();
            string? last = Scan(c, "SELECT key, kind, value FROM prefs ORDER BY key;", null, rows);
            if (last != null) Scan(c, "SELECT key, kind, value FROM prefs WHERE key > $last ORDER BY key DESC;", last, rows);
        }
        catch (Exception e) when (IsStoreFailure(e)) { }
        return rows.ToList();
    }

    /// <summary>Reads rows into <paramref name="rows"/> until the end (returns null) or a fault (returns the last key read, or "").</summary>
    static string? Scan(SqliteConnection c, string sql, string? after, Dictionary<string, Entry> rows)
    {
        string lastKey = "";
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            if (after != null) cmd.Parameters.AddWithValue("$last", after);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (TryReadRow(r, out string key, out var entry)) rows[key] = entry;
                lastKey = key;
            }
            return null;
        }
        catch (Exception e) when (IsStoreFailure(e)) { return lastKey; }
    }

    /// <summary>Salvaged values with no file to put them in: they last for the run.</summary>
    void KeepInMemory(List<KeyValuePair<string, Entry>> rows)
    {
        Status = PrefsStoreStatus.NoFile;
        foreach (var (key, entry) in rows) _cache[key] = entry;
    }

    /// <summary>Writes <paramref name="rows"/> into the fresh file in one transaction.</summary>
    void WriteAll(List<KeyValuePair<string, Entry>> rows)
    {
        foreach (var (key, entry) in rows)
        {
            _cache[key] = entry;
            _pending.Add(key);
        }
        Flush();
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
        _pending.Add(key);
        Flush();
    }

    /// <summary>All keys currently held (diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Keys => _cache.Keys;

    void Write(string key, Entry entry)
    {
        if (key == null) { _log?.Error("Prefs store: a write with a null key was ignored"); return; }
        if (_disposed) { _log?.Error($"Prefs store: write of '{key}' after the store was closed was ignored"); return; }
        _cache[key] = entry;
        if (_connection == null) { ReportUnsaved(); return; }
        _pending.Add(key);
        Flush();
    }

    /// <summary>
    /// Writes every held change, all or none (a half-saved set of changes could pair a spent coin with an
    /// unlock that never landed). Returns false and keeps them held when the write fails.
    /// </summary>
    public bool Flush()
    {
        if (_pending.Count == 0 || _connection == null) return _pending.Count == 0;
        bool batch = _pending.Count > 1;
        try
        {
            if (batch) Exec("BEGIN IMMEDIATE;");
            foreach (string key in _pending) WriteRow(key);
            if (batch) Exec("COMMIT;");
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            if (batch) { try { Exec("ROLLBACK;"); } catch (SqliteException) { } }
            var status = StatusOf(e, FilePath);
            if (status != Status)
                _log?.Error($"Prefs store {FilePath}: saving failed ({Describe(e)}); {_pending.Count} change(s) are kept in memory and saved with the next write that succeeds");
            Status = status;
            return false;
        }
        if (Status != PrefsStoreStatus.Saving)
            _log?.Info($"Prefs store {FilePath}: saving works again; {_pending.Count} held change(s) written");
        Status = PrefsStoreStatus.Saving;
        _pending.Clear();
        return true;
    }

    /// <summary>Puts the cache's value of <paramref name="key"/> on disk, or removes the row when the key is gone.</summary>
    void WriteRow(string key)
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            _pDeleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
            return;
        }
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

    /// <summary>Test hook: caps the file's size in pages, so writes fail the way they do on a full disk.</summary>
    internal void LimitPages(int pages) => Exec($"PRAGMA max_page_count = {pages};");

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
            OpenReadOnly(path, NewerReason(newer), PrefsStoreStatus.NewerFile, unreadableIsDamage: false);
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
        // SQLite opens a file it may not write read-only without a word; asked before the first read, which would
        // already make journal files beside it.
        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            throw new UnauthorizedAccessException("the file is read-only");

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
            OpenReadOnly(path, NewerReason(version), PrefsStoreStatus.NewerFile, unreadableIsDamage: false);
            return;
        }

        string mode = ScalarText("PRAGMA journal_mode = WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"journal mode stayed '{mode}'");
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
                var status = StatusOf(e, path);
                OpenReadOnly(path, $"upgrading it from store version {version} failed ({Describe(e)})",
                    status == PrefsStoreStatus.WriteFailing ? PrefsStoreStatus.ReadOnlyFile : status, unreadableIsDamage: true);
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
    void OpenReadOnly(string path, string why, PrefsStoreStatus status, bool unreadableIsDamage)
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
        Status = status;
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
        if (ScalarInt("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';") == 0)
            throw new InvalidDataException("the file has no prefs table");
        using var read = _connection!.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (TryReadRow(r, out string key, out var entry)) _cache[key] = entry;
            else _log?.Error($"Prefs store: key '{key}' holds a value of unknown kind {r.GetInt64(1)}; it reads as absent");
        }
    }

    /// <summary>One row of (key, kind, value); false for a kind or value this build does not know.</summary>
    static bool TryReadRow(SqliteDataReader r, out string key, out Entry entry)
    {
        key = r.GetString(0);
        long kind = r.GetInt64(1);
        entry = default;
        if (kind == (long)ValueKind.Int && r.GetFieldType(2) == typeof(long))
            entry = new Entry(ValueKind.Int, unchecked((int)r.GetInt64(2)), 0f, null);
        else if (kind == (long)ValueKind.Float && r.GetFieldType(2) == typeof(long))
            entry = new Entry(ValueKind.Float, 0, BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2))), null);
        else if (kind == (long)ValueKind.Text && !r.IsDBNull(2))
            entry = new Entry(ValueKind.Text, 0, 0f, r.GetString(2));
        else
            return false;
        return true;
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

    /// <summary>Only damage SQLite itself reports, or a file that is not our store, sends a file aside; anything else may pass.</summary>
    static bool IsDamage(Exception e) => e is InvalidDataException or SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB };

    /// <summary>Why a write or an open failed, as the notice should say it.</summary>
    static PrefsStoreStatus StatusOf(Exception e, string? path) => e switch
    {
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED } => PrefsStoreStatus.Locked,
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL } => PrefsStoreStatus.DiskFull,
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_CANTOPEN } => PrefsStoreStatus.ReadOnlyFile,
        UnauthorizedAccessException => PrefsStoreStatus.ReadOnlyFile,
        // A full disk often shows only as an I/O error (the journal's shared memory cannot grow).
        _ when path != null && FreeBytes(path) < MinFreeBytes => PrefsStoreStatus.DiskFull,
        _ => PrefsStoreStatus.WriteFailing,
    };

    /// <summary>Below this much free space an I/O error is taken for a full disk.</summary>
    const long MinFreeBytes = 256 * 1024;

    static long FreeBytes(string path)
    {
        try { return new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return long.MaxValue; }
    }

    // SqliteException messages already carry the error code.
    static string Describe(Exception e) => e.Message.TrimEnd('.');

    void CloseConnection()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _connection?.Dispose(); _connection = null;
        FilePath = null;
        IsReadOnly = false;
        Status = PrefsStoreStatus.Saving;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_pending.Count > 0 && !Flush())
            _log?.Error($"Prefs store {FilePath}: {_pending.Count} change(s) could not be saved before closing");
        CloseConnection();
    }
}
