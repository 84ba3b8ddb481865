/*
 * Checks what PrefsStore promises across runs: values and types that survive reopening, writes
 * that are on disk at once, and a fitting reaction to files that are damaged, foreign, older or
 * newer. Most of these tests prepare a file, either with raw bytes or with SQL on a plain
 * SqliteConnection, and then open it with PrefsStore. They compare the getters, the flags
 * IsReadOnly and IsInMemory, the log and the files in the folder. The outcomes differ by cause: an
 * unusable file is moved aside and replaced, an old one is upgraded in place, and a newer one is
 * read but left untouched. WriteVersion1File and AssertVersion1Values belong together, as the
 * second expects just the values the first inserts.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cellblock.Engine.Tests.Storage;

public class PrefsStoreTests
{
    static EngineLog QuietLog() => new() { EchoToConsole = false };

    [Fact]
    public void ValuesOfEveryTypeSurviveReopeningTheFile()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using (var store = PrefsStore.Open(path, QuietLog()))
        {
            Assert.False(store.IsInMemory);
            store.SetInt("CoinsAvailable", 1234);
            store.SetInt("min", int.MinValue);
            store.SetFloat("savedVolume", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("negzero", -0f);
            store.SetString("LastLevelNext", "Yes");
            store.SetString("unicode", "Zellenblock \u00e4\u00f6\u00fc \u2603");
            store.SetInt("unlockLevel2", 1);
            store.SetInt("unlockLevel2", 3); // overwrite
            store.SetString("Coming_From_GP", "Yes");
            store.DeleteKey("Coming_From_GP");
        }
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.Equal(1234, store.GetInt("CoinsAvailable"));
            // The default passed here differs from the stored value, so a key that was lost would
            // show up as 5 instead of passing unnoticed. The float reads below use 1f in the same
            // way.
            Assert.Equal(int.MinValue, store.GetInt("min", 5));
            // Comparing bit patterns demands the very same float, with no rounding on the way
            // through the file.
            Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(store.GetFloat("savedVolume", 1f)));
            Assert.True(float.IsNaN(store.GetFloat("nan", 1f)));
            // -0f equals 0f in a comparison, so the sign has to be tested by itself.
            Assert.True(float.IsNegative(store.GetFloat("negzero", 1f)));
            Assert.Equal("Yes", store.GetString("LastLevelNext"));
            Assert.Equal("Zellenblock \u00e4\u00f6\u00fc \u2603", store.GetString("unicode"));
            Assert.Equal(3, store.GetInt("unlockLevel2", 1));
            Assert.False(store.HasKey("Coming_From_GP"));
            Assert.Equal("", store.GetString("Coming_From_GP"));
        }
        // Opening and reading a sound file of the current version must not log anything.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void MissingAndMistypedKeysYieldTheReadsDefault()
    {
        using var store = PrefsStore.InMemory();
        Assert.Equal(1, store.GetInt("Selected_level", 1));
        Assert.Equal(0, store.GetInt("Selected_level"));
        Assert.Equal(1f, store.GetFloat("savedVolume", 1f));
        Assert.Equal("", store.GetString("LastLevelNext"));
        Assert.Equal("No", store.GetString("LastLevelNext", "No"));

        store.SetInt("healthFactor", 3);
        // A value of another type is not converted: the stored int 3 yields the default 7f, not
        // 3f, although HasKey still reports the key.
        Assert.Equal(7f, store.GetFloat("healthFactor", 7f));
        Assert.Equal("d", store.GetString("healthFactor", "d"));
        Assert.True(store.HasKey("healthFactor"));

        store.SetFloat("healthFactor", 2.5f); // another type replaces the value
        Assert.Equal(9, store.GetInt("healthFactor", 9));
        Assert.Equal(2.5f, store.GetFloat("healthFactor", 0f));
    }

    [Fact]
    public void WritesAreVisibleToAnotherConnectionWhileTheStoreIsOpen()
    {
        // Durable on return: nothing waits for Dispose or a flush.
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using var store = PrefsStore.Open(path, QuietLog());
        store.SetInt("CoinsAvailable", 400);
        // A separate connection sees only committed data, so reading 400 while the store is still
        // open proves that SetInt had already committed.
        using var other = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'CoinsAvailable'";
        Assert.Equal(400L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// The first item only labels the case for the test output. The garbage is longer than a
    /// 4096-byte page, while the truncated header is just the 16 magic bytes without the rest of
    /// the 100-byte SQLite header.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles() => new()
    {
        { "garbage", System.Text.Encoding.ASCII.GetBytes("this is not a database, just some garbage bytes \u0001\u0002\u0003" + new string('x', 5000)) },
        { "truncated header", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0") },
        { "newer version header over garbage", NewerHeaderOverGarbage() },
    };

    /// <summary>A header naming our store at a newer version, then pages of noise: damaged, not newer.</summary>
    static byte[] NewerHeaderOverGarbage()
    {
        // Two pages of 4096 bytes. The noise goes in first, so that the header fields written
        // afterwards stand out of it.
        var bytes = new byte[8192];
        new Random(3).NextBytes(bytes);
        System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
        bytes[16] = 0x10; bytes[17] = 0x00; // 4096-byte pages
        // Offset 60 of a SQLite header holds user_version, here 7 and thus above the store's own
        // version 2. Offset 68 holds application_id: 0x43424C4B is 1128418379, the number the SQL
        // in the other tests sets. Only the content behind the header shows that the file is
        // damaged.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(60), 7);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(68), 0x43424C4B);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void UnusableFileIsMovedAsideIntactAndTheStoreStartsOnDefaults(string what, byte[] content)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        File.WriteAllBytes(path, content);
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.False(store.IsInMemory);
            Assert.Equal(1, store.GetInt("unlockLevel0", 1));
            // Asking for unlockLevel0 with a default must not create the key, so the list is still
            // empty.
            Assert.Empty(store.Keys);
            store.SetInt("CoinsAvailable", 50);
        }
        var aside = Directory.GetFiles(dir.Path, "prefs.db.corrupt-*");
        // Passes the label as the message, so a failure names the case it came from.
        Assert.True(aside.Length == 1, what);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Single(log.Recent);
        Assert.Contains(Path.GetFileName(aside[0]), log.Recent[0]);

        // The replacement has to be a working store at the old path, not just values kept for the
        // run.
        using var reopened = PrefsStore.Open(path, QuietLog());
        Assert.Equal(50, reopened.GetInt("CoinsAvailable"));
    }

    [Fact]
    public void ForeignDatabaseIsMovedAsideNotReused()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A valid SQLite database, but without the store's application id and without a prefs
            // table. Being readable is not enough for the store to take it over.
            cmd.CommandText = "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);";
            cmd.ExecuteNonQuery();
        }
        var log = QuietLog();
        using var store = PrefsStore.Open(path, log);
        store.SetInt("CoinsAvailable", 1);
        // Side files that were moved along would match the pattern too, so -wal and -shm are left
        // out and exactly one main file is expected.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Single(log.Recent);
    }

    [Fact]
    public void UnwritableFolderFallsBackToMemoryWithOneLine()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: nothing can be created below it, even as root.
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var log = QuietLog();
        using var store = PrefsStore.Open(Path.Combine(blocker, "prefs.db"), log);
        Assert.True(store.IsInMemory);
        // Values still work for the run when no file can be created, and the write adds no second
        // log line.
        store.SetInt("CoinsAvailable", 10);
        Assert.Equal(10, store.GetInt("CoinsAvailable"));
        Assert.Single(log.Recent);
        Assert.Contains("in memory", log.Recent[0]);
    }

    [Fact]
    public void DisposingTwiceIsHarmlessAndLateWritesAreLoggedNotThrown()
    {
        var log = QuietLog();
        using var dir = new TempFolder();
        var store = PrefsStore.Open(dir.File("prefs.db"), log);
        store.Dispose();
        // The second call must stay silent: the log below holds a single entry, and that one comes
        // from the late write.
        store.Dispose();
        store.SetInt("x", 1);
        // The late write is dropped, not kept in memory, so the read falls back to 0.
        Assert.Equal(0, store.GetInt("x"));
        Assert.Contains("after the store was closed", log.Recent.Single());
    }

    /// <summary>A store file as the first released build wrote it, with the values given (kind 0 int, 1 float bits, 2 text).</summary>
    static void WriteVersion1File(string path, string extraSql = "")
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The table is not STRICT, which is what the upgrade test later looks for. Floats are
        // stored as the integer of their bits under kind 1. The caller's extraSql runs last in the
        // same batch, so it can spoil a file that is otherwise complete.
        cmd.CommandText =
            "PRAGMA application_id = 1128418379; PRAGMA user_version = 1; PRAGMA journal_mode = WAL;" +
            "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            "INSERT INTO prefs VALUES ('CoinsAvailable', 0, 1234), ('unlockLevel2', 0, 5), ('LastLevelNext', 2, 'Yes')," +
            $" ('savedVolume', 1, {BitConverter.SingleToInt32Bits(0.35f)});" + extraSql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Used after an upgrade that worked and after one that failed, since the player's values must
    /// be readable in both cases.
    /// </summary>
    static void AssertVersion1Values(PrefsStore store)
    {
        Assert.Equal(1234, store.GetInt("CoinsAvailable"));
        Assert.Equal(5, store.GetInt("unlockLevel2"));
        Assert.Equal("Yes", store.GetString("LastLevelNext"));
        Assert.Equal(0.35f, store.GetFloat("savedVolume"));
    }

    [Fact]
    public void FileOfThePreviousVersionIsUpgradedKeepingEveryValue()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        WriteVersion1File(path);
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.False(store.IsReadOnly);
            AssertVersion1Values(store);
            store.SetInt("CoinsAvailable", 1300);
        }
        Assert.Contains("upgraded from store version 1 to 2", log.Recent.Single());
        Assert.Equal((long)PrefsStore.SchemaVersion, Scalar(path, "PRAGMA user_version"));
        // sqlite_master keeps the text of the CREATE statement, so finding STRICT there shows that
        // the table was rebuilt and not just given a new version number.
        Assert.Contains("STRICT", (string)Scalar(path, "SELECT sql FROM sqlite_master WHERE name = 'prefs'")!);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));

        var again = QuietLog();
        using var reopened = PrefsStore.Open(path, again);
        Assert.Equal(1300, reopened.GetInt("CoinsAvailable"));
        Assert.Equal("Yes", reopened.GetString("LastLevelNext"));
        // An empty log on the second open means the upgrade is not run again.
        Assert.Empty(again.Recent);
    }

    [Fact]
    public void AnUpgradeThatFailsLeavesTheOldFileIntactAndStillReadsIt()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        // A table in the way of the upgrade's own makes its step fail half-way; the step must roll back whole.
        WriteVersion1File(path, "CREATE TABLE prefs_v2 (x);");
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.True(store.IsReadOnly);
            AssertVersion1Values(store);
            // Stays in memory because the store is read-only after the failed upgrade; the file is
            // checked below to hold 1234 still.
            store.SetInt("CoinsAvailable", 1);
        }
        Assert.Contains("upgrading it from store version 1 failed", log.Recent[0]);
        // Version and values are read from the file itself, as the rollback has to cover both the
        // number and the rows.
        Assert.Equal(1L, Scalar(path, "PRAGMA user_version"));
        Assert.Equal(1234L, Scalar(path, "SELECT value FROM prefs WHERE key = 'CoinsAvailable'"));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void OldFileWhoseValuesCannotBeReadIsMovedAside()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        // The header still names the store at version 1, but there is nothing left to read. That
        // is the difference from the failed upgrade above, where the values could be read and the
        // file stayed in its place.
        WriteVersion1File(path, "DROP TABLE prefs;");
        var log = QuietLog();
        using var store = PrefsStore.Open(path, log);
        Assert.False(store.IsReadOnly);
        Assert.Empty(store.Keys);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains("moved it to", log.Recent.Single());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the newer build stopped mid-run: its last values are still in the journal
    public void FileOfANewerVersionIsReadButNeverWritten(bool journalLeftBehind)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        // Built under another name and then copied, because closing this connection would fold the
        // journal into the main file and delete it.
        using (var writer = new SqliteConnection($"Data Source={dir.File("newer.db")};Pooling=False"))
        {
            writer.Open();
            using var cmd = writer.CreateCommand();
            cmd.CommandText =
                "PRAGMA application_id = 1128418379; PRAGMA user_version = 7; PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0;" +
                "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY, changed INTEGER) STRICT, WITHOUT ROWID;" +
                "CREATE TABLE achievements (name TEXT);" +
                "INSERT INTO prefs VALUES ('CoinsAvailable', 0, 900, 1), ('LastLevelNext', 2, 'No', 1);";
            cmd.ExecuteNonQuery();
            // With automatic checkpoints off, the table and its rows exist only in the journal.
            // The checkpoint moves them into the main file for the first case; the second leaves
            // them there and adds a later value, so 950 can only be read by taking the journal
            // into account.
            if (!journalLeftBehind) cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            else cmd.CommandText = "UPDATE prefs SET value = 950 WHERE key = 'CoinsAvailable';";
            cmd.ExecuteNonQuery();
            // Copied while still open, as a crash would leave it.
            File.Copy(dir.File("newer.db"), path);
            if (journalLeftBehind) File.Copy(dir.File("newer.db-wal"), path + "-wal");
        }
        // Taken before the store opens the file, so that a change made merely by opening would
        // show as well.
        byte[] before = File.ReadAllBytes(path);
        byte[]? journalBefore = journalLeftBehind ? File.ReadAllBytes(path + "-wal") : null;
        var files = Directory.GetFiles(dir.Path, "prefs.db*");

        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsInMemory);
            Assert.Equal(journalLeftBehind ? 950 : 900, store.GetInt("CoinsAvailable"));
            Assert.Equal("No", store.GetString("LastLevelNext"));
            store.SetInt("CoinsAvailable", 1000);
            store.SetString("LastLevelNext", "Yes");
            store.DeleteKey("LastLevelNext");
            Assert.Equal(1000, store.GetInt("CoinsAvailable")); // the run goes on with its own values
            Assert.False(store.HasKey("LastLevelNext"));
        }
        // One line on opening and one about the lost changes, although three changes were made.
        Assert.Equal(2, log.Recent.Count);
        Assert.Contains("read-only", log.Recent[0]);
        Assert.Contains("newer version of the game (store version 7", log.Recent[0]);
        Assert.Contains("not saved", log.Recent[1]);

        Assert.Equal(before, File.ReadAllBytes(path));
        // With a journal, its bytes are compared; without one, the list of files must be the same,
        // so no side file may have appeared.
        if (journalLeftBehind) Assert.Equal(journalBefore, File.ReadAllBytes(path + "-wal"));
        else Assert.Equal(files, Directory.GetFiles(dir.Path, "prefs.db*"));
        using var next = PrefsStore.Open(path, QuietLog());
        // The next run sees the file's own values again, not the 1000 set above.
        Assert.Equal(journalLeftBehind ? 950 : 900, next.GetInt("CoinsAvailable"));
    }
}
