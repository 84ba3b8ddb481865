/*
 * Crashes a headless run on purpose and checks what is left behind: the exit code, one report
 * file, an undamaged preferences store, and a notice at the next start. The steps of that test
 * share one data folder and depend on their order, each app or connection being closed before the
 * next opens. The second test calls the report formatter directly with made-up input to pin down
 * its version, commit and log sections.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Microsoft.Data.Sqlite;

namespace Cellblock.Content.Tests.Startup;

[Collection(GameStaticsCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ACrashInTheFrameLoopLeavesAReportAnExitCodeAndTheStoreAsItWas()
    {
        using (var app = App.Init(["--headless", "--data-dir", _dir, "--mode", "0", "--level", "3", "--frames", "200", "--fail-at-frame", "30"], out _)!)
        {
            Assert.Equal(CrashReporter.ExitCode, app.Run());
            // The run was asked for 200 frames, so a count of 30 shows that the loop stopped at
            // the crash and did not carry on after it.
            Assert.Equal(30, app.World.Time.FrameCount);
        }

        // Single also fails on a second report, so one crash must leave exactly one file.
        string report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("Deliberate crash on frame 30 (--fail-at-frame)", text);
        Assert.Contains("at Cellblock.CrashTrap.EarlyStep", text);
        Assert.Matches(@"(?m)^time: \d{4}-\d\d-\d\dT", text);
        Assert.Matches(@"(?m)^version: \S+", text);
        Assert.Matches(@"(?m)^os: \S+", text);
        Assert.Contains("Cellblock starting; data in", text);

        // Without pooling the file is released as soon as the connection is disposed, so it cannot
        // hold up the deletion of the folder; read-only keeps the check from changing what it
        // inspects.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, "prefs.db")};Pooling=False;Mode=ReadOnly"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        var log = new EngineLog { EchoToConsole = false };
        using (var store = PrefsStore.Open(Path.Combine(_dir, "prefs.db"), log))
            Assert.Equal(3, store.GetInt(MyGameConstants.selectedPref, 1));
        // The store must open without a word in the log and without a copy set aside as corrupt,
        // so a recovery that happened to keep the 3 would still fail.
        Assert.Empty(log.Recent);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.corrupt-*"));

        using var next = App.Init(["--headless", "--data-dir", _dir, "--frames", "1"], out _)!;
        Assert.True(next.World.Log.Contains($"A crash report from an earlier run is waiting: {report}"));
    }

    [Fact]
    public void AReportCarriesTheLast200LogLines()
    {
        var lines = Enumerable.Range(0, 250).Select(i => $"line {i}").ToList();
        // The version string is split at the plus sign, and its two halves are expected on
        // separate lines.
        string text = CrashReporter.Format(new InvalidOperationException("boom"), "the frame loop", DateTimeOffset.UnixEpoch, "1.2.3+abc123", lines);
        Assert.Contains("version: 1.2.3\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("commit: abc123\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("System.InvalidOperationException: boom", text);
        Assert.Contains("last 200 log lines:", text);
        Assert.Contains("line 50\n", text.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("line 49\n", text.ReplaceLineEndings("\n"));
    }
}
