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
            Assert.Equal(int.MinValue, store.GetInt("min", 5));
            Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(store.GetFloat("savedVolume", 1f)));
            Assert.True(float.IsNaN(store.GetFloat("nan", 1f)));
            Assert.True(float.IsNegative(store.GetFloat("negzero", 1f)));
            Assert.Equal("Yes", store.GetString("LastLevelNext"));
            Assert.Equal("Zellenblock \u00e4\u00f6\u00fc \u2603", store.GetString("unicode"));
            Assert.Equal(3, store.GetInt("unlockLevel2", 1));
            Assert.False(store.HasKey("Coming_From_GP"));
            Assert.Equal("", store.GetString("Coming_From_GP"));
        }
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
        using var other = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'CoinsAvailable'";
        Assert.Equal(400L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    public static TheoryData<string, byte[]> UnusableFiles() => new()
    {
        { "garbage", System.Text.Encoding.ASCII.GetBytes("this is not a database, just some garbage bytes \u0001\u0002\u0003" + new string('x', 5000)) },
        { "truncated header", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0") },
    };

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
            Assert.Empty(store.Keys);
            store.SetInt("CoinsAvailable", 50);
        }
        var aside = Directory.GetFiles(dir.Path, "prefs.db.corrupt-*");
        Assert.True(aside.Length == 1, what);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Single(log.Recent);
        Assert.Contains(Path.GetFileName(aside[0]), log.Recent[0]);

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
            cmd.CommandText = "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);";
            cmd.ExecuteNonQuery();
        }
        var log = QuietLog();
        using var store = PrefsStore.Open(path, log);
        store.SetInt("CoinsAvailable", 1);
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
        store.Dispose();
        store.SetInt("x", 1);
        Assert.Equal(0, store.GetInt("x"));
        Assert.Contains("after the store was closed", log.Recent.Single());
    }
}
