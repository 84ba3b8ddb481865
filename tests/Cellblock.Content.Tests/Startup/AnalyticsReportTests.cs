/*
 * Writes four events through the real JSON-lines sink, runs the report over that file and checks
 * its exit code, its printed table and its chart. Everything lands in a temporary folder that
 * Dispose removes.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock.Content.Tests.Startup;

public sealed class AnalyticsReportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cellblock-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheReportPrintsTheFunnelAndWritesAPngChart()
    {
        string file = Path.Combine(_dir, JsonLinesAnalytics.FileName);
        var t = DateTimeOffset.UnixEpoch;
        // The clock moves on 30 s at each reading, so a level's start and its completion lie 30 s
        // apart and the expected "30.0 s" does not depend on how fast the test runs.
        var sink = new JsonLinesAnalytics(file, "test", () => t += TimeSpan.FromSeconds(30), "s");
        sink.LogEvent("Game_Mode_2_-_LevelStarted_1");
        sink.LogEvent("LevelCompleted_1");
        sink.LogEvent("Game_Mode_2_-_LevelStarted_2");
        sink.LogEvent("LevelFailed_2");
        using var log = new EngineLog { EchoToConsole = false };
        var output = new StringWriter();

        int code = Cellblock.AnalyticsReport.Run(file, Path.Combine(_dir, "out"), log, output);

        Assert.Equal(0, code);
        string text = output.ToString();
        Assert.Contains("   2      1        1          1       0", text);
        Assert.Contains("30.0 s", text);
        byte[] png = File.ReadAllBytes(Path.Combine(_dir, "out", Cellblock.AnalyticsReport.ChartFileName));
        // Compares the first four bytes with the PNG signature; the picture itself is not judged.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
