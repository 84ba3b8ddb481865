/*
 * Puts PrefsStore in front of files it cannot write or cannot fully read, and checks what it
 * returns, what it logs and what is left on disk. The tests build a healthy file through
 * PrefsStore itself, then lock it, take away write permission, cap its page count or overwrite one
 * page before opening it again. What the store believes is read through its own getters and
 * Status. What really reached the disk is read through Scalar on a separate connection, or as raw
 * bytes. Faults have to be set up after the first store is closed, except for the page limit,
 * which is set on the open store.
 */
using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cellblock.Engine.Tests.Storage;

/// <summary>A sound store file that cannot be written right now is never set aside; a damaged one keeps what reads back.</summary>
public class PrefsStoreFaultTests
{
    /// <summary>
    /// With the echo off, the tests judge messages by log.Recent, where index 0 is the first entry
    /// and ^1 the last.
    /// </summary>
    static EngineLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>A store file with <paramref name="count"/> keys (key000 = 0, key001 = 1, ... and a text key), closed cleanly.</summary>
    static void WriteStore(string path, int count)
    {
        // Disposed when the method returns, so the caller gets a file that this store no longer
        // holds open. A count of 20 gives 21 keys, because the text key comes on top.
        using var store = PrefsStore.Open(path, QuietLog());
        for (int i = 0; i < count; i++) store.SetInt($"key{i:D3}", i);
        store.SetString("LastLevelNext", "Yes");
    }

    static string[] Aside(TempFolder dir) => Directory.GetFiles(dir.Path, "prefs.db.corrupt-*");

    static object? Scalar(string path, string sql)
    {
        // Pooling=False makes Dispose really close the file; a pooled connection would keep its
        // handle and could disturb the next step. The result is boxed as SQLite returns it, so
        // integers arrive as long and are compared with literals such as 3L.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void AFileLockedByAnotherProgramIsReadNotMovedAside()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        WriteStore(path, 20);
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // An exclusive lock that is kept: nobody else can even read the file through SQLite.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; UPDATE prefs SET value = 77 WHERE key = 'key005'; BEGIN EXCLUSIVE; UPDATE prefs SET value = 99 WHERE key = 'key006';";
            // The first UPDATE runs outside a transaction and so commits by itself, while the
            // second belongs to the BEGIN EXCLUSIVE and stays open until the COMMIT below. That
            // gives one committed and one pending value to tell apart.
            cmd.ExecuteNonQuery();

            var log = QuietLog();
            using (var store = PrefsStore.Open(path, log))
            {
                Assert.Equal(PrefsStoreStatus.Locked, store.Status);
                Assert.True(store.IsReadOnly);
                Assert.NotNull(store.Notice);
                Assert.Equal(77, store.GetInt("key005")); // committed by the holder, still in its journal
                Assert.Equal(6, store.GetInt("key006")); // not committed yet
                Assert.Equal("Yes", store.GetString("LastLevelNext"));
                // A write to a locked store changes only the values of this run: key000 reads 500
                // here, but 0 once the file is opened again below.
                store.SetInt("key000", 500);
                Assert.Equal(500, store.GetInt("key000"));
            }
            Assert.Contains("in use by another program", log.Recent[0]);
            Assert.Empty(Aside(dir));
            // Must run on the same connection, which owns the open transaction. Leaving the block
            // then closes the holder, so the next open finds the file unlocked and key006 at 99.
            cmd.CommandText = "COMMIT;";
            cmd.ExecuteNonQuery();
        }
        using var after = PrefsStore.Open(path, QuietLog());
        Assert.Equal(PrefsStoreStatus.Saving, after.Status);
        Assert.Equal(21, after.Keys.Count);
        Assert.Equal(99, after.GetInt("key006"));
        Assert.Equal(0, after.GetInt("key000"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyFileOrFolderIsReadAndLeftAsItIs(bool wholeFolder)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        WriteStore(path, 20);
        byte[] before = File.ReadAllBytes(path);
        // Declared after dir and therefore disposed before it, so the permissions are back by the
        // time the temporary folder is disposed.
        using var readOnly = new ReadOnlyPath(wholeFolder ? dir.Path : path);
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.Equal(PrefsStoreStatus.ReadOnlyFile, store.Status);
            Assert.Contains("read-only", store.Notice);
            Assert.Equal(21, store.Keys.Count);
            Assert.Equal(13, store.GetInt("key013"));
            store.SetInt("key013", 1);
            Assert.Equal(1, store.GetInt("key013"));
        }
        Assert.Contains("cannot be written", log.Recent[0]);
        Assert.Contains("not saved", log.Recent[^1]);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Aside(dir));
        // The pattern covers side files such as -wal, -shm and -journal: reading must not leave
        // any of them next to the file.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db-*"));
    }

    [Fact]
    public void WritesThatFailForWantOfSpaceAreHeldAndSavedWhenSpaceReturns()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        WriteStore(path, 20);
        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            long pages = (long)Scalar(path, "PRAGMA page_count")!;
            // Capping the file at its present page count stops it from growing, which SQLite
            // reports as a full database without a disk having to be filled.
            store.LimitPages((int)pages);
            string big = new('x', 20_000);
            store.SetString("save_slot", big);
            // This change and the deletion after it are small, yet they are held behind the big
            // one. PendingChanges is therefore 3, and the file still shows the old key003 and
            // key004 below.
            store.SetInt("key003", 300);
            store.DeleteKey("key004");
            Assert.Equal(PrefsStoreStatus.DiskFull, store.Status);
            Assert.Equal(3, store.PendingChanges);
            Assert.NotNull(store.Notice);
            Assert.Equal(big, store.GetString("save_slot"));
            Assert.Equal(300, store.GetInt("key003"));
            Assert.Single(log.Recent, l => l.Contains("saving failed")); // once, not per write

            // The file holds the last acknowledged state: none of the failed changes, nothing torn.
            Assert.Equal("ok", Scalar(path, "PRAGMA integrity_check"));
            Assert.Equal(3L, Scalar(path, "SELECT value FROM prefs WHERE key = 'key003'"));
            Assert.Equal(1L, Scalar(path, "SELECT count(*) FROM prefs WHERE key = 'key004'"));
            Assert.Equal(0L, Scalar(path, "SELECT count(*) FROM prefs WHERE key = 'save_slot'"));

            // Raises the cap to 1,048,576 pages. The next write is what brings the held changes
            // out: three held plus CoinsAvailable make the 4 in the log line.
            store.LimitPages(1 << 20);
            store.SetInt("CoinsAvailable", 12);
            Assert.Equal(PrefsStoreStatus.Saving, store.Status);
            Assert.Equal(0, store.PendingChanges);
            Assert.Null(store.Notice);
        }
        Assert.Contains("saving works again; 4 held change(s) written", log.Recent[^1]);
        using var reopened = PrefsStore.Open(path, QuietLog());
        Assert.Equal(300, reopened.GetInt("key003"));
        Assert.False(reopened.HasKey("key004"));
        Assert.Equal(20_000, reopened.GetString("save_slot").Length);
        Assert.Equal(12, reopened.GetInt("CoinsAvailable"));
        Assert.Empty(Aside(dir));
    }

    [Fact]
    public void ChangesStillHeldAtCloseAreTriedOnceMoreAndReportedIfLost()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        WriteStore(path, 20);
        var log = QuietLog();
        // No using here, because the Dispose call is itself the step under test and the log is
        // read after it.
        var store = PrefsStore.Open(path, log);
        // The boxed value is a long, so it has to be unboxed as long before it can be narrowed to
        // int.
        store.LimitPages((int)(long)Scalar(path, "PRAGMA page_count")!);
        store.SetString("save_slot", new string('y', 20_000));
        store.Dispose();
        Assert.Contains("1 change(s) could not be saved before closing", log.Recent[^1]);
        Assert.Equal("ok", Scalar(path, "PRAGMA integrity_check"));
    }

    [Fact]
    public void OneDamagedPageCostsOnlyTheKeysOnIt()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        // Rows of about 100 bytes, so the table spans a dozen pages.
        static string ValueOf(int i) => $"value {i} " + new string('v', 90);
        using (var writer = PrefsStore.Open(path, QuietLog()))
        {
            for (int i = 0; i < 300; i++) writer.SetString($"key{i:D3}", ValueOf(i));
            writer.SetString("LastLevelNext", "Yes");
        }
        // Packed afresh, so no page keeps a stale copy of a row that moved in a split.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var vacuum = c.CreateCommand();
            vacuum.CommandText = "VACUUM;";
            vacuum.ExecuteNonQuery();
        }
        byte[] bytes = File.ReadAllBytes(path);
        // The SQLite header stores the page size as a big-endian 16-bit number at offset 16, so
        // bytes 10 00 (hex) mean 4096.
        int pageSize = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        // The leaf page (type 10) holding key150's row, overwritten with noise.
        byte[] needle = System.Text.Encoding.ASCII.GetBytes("key150");
        int page = -1;
        // Walks through the hits for the key until one lies on a leaf. With 4096-byte pages, a hit
        // at 20500 belongs to page 5, whose type byte is at 20480. The inner search runs on a
        // slice, so its result n is turned back into a file offset by adding at + 1.
        for (int at = bytes.AsSpan().IndexOf(needle); at >= 0 && page < 0; at = bytes.AsSpan(at + 1).IndexOf(needle) is var n and >= 0 ? at + 1 + n : -1)
            if (bytes[at / pageSize * pageSize] == 10) page = at / pageSize;
        // Rejects both -1, when no leaf was found, and page 0, which carries the file header.
        Assert.True(page > 0);
        // The fixed seed gives the same noise on each run. The whole page is replaced, its type
        // byte included.
        new Random(5).NextBytes(bytes.AsSpan(page * pageSize, pageSize));
        File.WriteAllBytes(path, bytes);

        var log = QuietLog();
        using (var store = PrefsStore.Open(path, log))
        {
            Assert.Equal(PrefsStoreStatus.Saving, store.Status);
            Assert.False(store.HasKey("key150"));
            int kept = store.Keys.Count;
            // At most 300 means that at least one key was lost, and at least 250 allows for no
            // more than 51 lost.
            Assert.InRange(kept, 250, 300); // of 301: only the rows on the noisy page are gone
            foreach (string key in store.Keys)
                if (key.StartsWith("key", StringComparison.Ordinal)) Assert.Equal(ValueOf(int.Parse(key[3..])), store.GetString(key));
            Assert.Equal("Yes", store.GetString("LastLevelNext")); // after the damage in key order: read backwards
            Assert.Contains($"{kept} keys that still read back were kept", log.Recent.Single());
        }
        Assert.Equal(bytes, File.ReadAllBytes(Aside(dir).Single()));
        using var reopened = PrefsStore.Open(path, QuietLog());
        Assert.True(reopened.Keys.Count >= 200);
        // key299 sorts after key150, so its survival shows that reading got past the damaged page.
        Assert.Equal(ValueOf(299), reopened.GetString("key299"));
    }

    /// <summary>
    /// Makes a file or folder unwritable for this process: by its mode, and as root (whom modes do not stop)
    /// by the immutable attribute. Undone on dispose.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    sealed class ReadOnlyPath : IDisposable
    {
        readonly string _path;
        /// <summary>
        /// The mode found at the start, which Dispose puts back.
        /// </summary>
        readonly UnixFileMode _mode;
        /// <summary>
        /// True only after chattr +i succeeded, so Dispose does not try to clear an attribute that
        /// was not set.
        /// </summary>
        bool _immutable;

        public ReadOnlyPath(string path)
        {
            _path = path;
            _mode = File.GetUnixFileMode(path);
            bool folder = Directory.Exists(path);
            // A folder keeps its execute bit, since without it the files inside could not be
            // opened even for reading.
            File.SetUnixFileMode(path, folder ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
            // Whether the mode was enough is found by trying to write, and only if that still
            // works is the attribute set. The second probe then confirms the result.
            if (CanWrite(path, folder)) _immutable = Chattr("+i");
            if (CanWrite(path, folder))
            {
                // The caller gets no object from a constructor that throws, so the changes have to
                // be undone here.
                Dispose();
                throw new InvalidOperationException($"cannot make {path} read-only here (root without chattr +i?)");
            }
        }

        static bool CanWrite(string path, bool folder)
        {
            try
            {
                // A folder is tested by creating and deleting a file in it. A file is only opened
                // for writing; FileMode.Open does not truncate, so its bytes stay as they were.
                if (folder) { string probe = Path.Combine(path, "probe"); File.WriteAllText(probe, ""); File.Delete(probe); }
                else using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }

        bool Chattr(string flag)
        {
            try
            {
                // Starting a program that does not exist throws Win32Exception, which is turned
                // into false below, the same answer as a failing exit code.
                using var p = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true })!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }

        public void Dispose()
        {
            // The attribute has to go first, because an immutable file refuses a change of mode.
            if (_immutable) { Chattr("-i"); _immutable = false; }
            File.SetUnixFileMode(_path, _mode);
        }
    }
}
