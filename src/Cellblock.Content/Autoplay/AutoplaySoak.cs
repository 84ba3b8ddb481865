using System.Diagnostics;
using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// Plays random levels with the bot, headless, one after another on one store, until the given game time is up,
/// counting exceptions (logged by the engine or escaping a run) and watching managed and resident memory.
/// </summary>
public static class AutoplaySoak
{
    /// <summary>Runs the soak; the levels' own logs go to <c>soak.log</c> in <paramref name="dataDir"/>, their outcome lines to <paramref name="onLevel"/>.</summary>
    public static SoakSummary Run(float minutes, int seed, string dataDir, Action<AutoplayResult>? onLevel = null)
    {
        var library = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        var levels = new List<(int mode, int level)>();
        for (int m = 0; m < 3; m++)
            for (int n = 1; n <= library.LevelCount(m); n++)
                if (library.Get(m, n) != null) levels.Add((m, n));
        if (levels.Count == 0) throw new InvalidOperationException("no playable level files");

        Directory.CreateDirectory(dataDir);
        using var log = new EngineLog { EchoToConsole = false };
        log.OpenFile(Path.Combine(dataDir, "soak.log"));
        int exceptions = 0;
        void Count(string line, bool error) { if (error && line.StartsWith("Exception in ", StringComparison.Ordinal)) Interlocked.Increment(ref exceptions); }
        log.LineWritten += Count;
        var random = new GameRandom(seed);
        float limit = minutes * 60f, played = 0f;
        int count = 0, completed = 0, failed = 0, cutShort = 0;
        long firstMinute = 0;
        try
        {
            while (played < limit)
            {
                var (mode, level) = levels[random.Range(0, levels.Count)];
                int runSeed = random.Range(1, 1_000_000);
                // The last level is cut short when the soak's time is up.
                var settings = new AutoplaySettings { GiveUpSeconds = MathF.Min(600f, MathF.Max(10f, limit - played)) };
                AutoplayResult r;
                try { r = AutoplaySession.Play(mode, level, runSeed, dataDir, settings, log); }
                catch (Exception e)
                {
                    exceptions++;
                    log.Exception(e, $"soak run of mode {mode} level {level} seed {runSeed}");
                    r = new AutoplayResult(mode, level, runSeed, false, 10f, 0f, 0, 0, "exception");
                }
                played += r.Seconds;
                // A level stopped by the soak's own clock is neither won nor lost.
                if (!r.Completed && settings.GiveUpSeconds < 600f && r.Seconds >= settings.GiveUpSeconds - 0.01f) cutShort++;
                else
                {
                    count++;
                    if (r.Completed) completed++; else failed++;
                }
                onLevel?.Invoke(r);
                if (firstMinute == 0 && played >= 60f) firstMinute = ManagedNow();
            }
        }
        finally { log.LineWritten -= Count; }
        long end = ManagedNow();
        if (firstMinute == 0) firstMinute = end;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        return new SoakSummary(played / 60f, count, completed, failed, cutShort, exceptions, firstMinute, end, peak, CheckStore(Path.Combine(dataDir, UserPaths.PrefsFileName)));
    }

    static long ManagedNow()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>SQLite's own full check of the store file, read-only: "ok" or its first complaint.</summary>
    static string CheckStore(string path)
    {
        if (!File.Exists(path)) return "missing";
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            return cmd.ExecuteScalar() as string ?? "no answer";
        }
        catch (SqliteException e) { return $"failed ({e.Message})"; }
    }
}
