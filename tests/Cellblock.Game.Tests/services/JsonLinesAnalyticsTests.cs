/*
 * Writes events through JsonLinesAnalytics to a real file and reads them back, covering a damaged
 * ending and rotation by size. xUnit creates a new instance for each test, so each has its own
 * temporary directory, which Dispose deletes. Reading goes through the static ReadAll, which needs
 * only the path.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cellblock-analytics-").FullName;
    string FilePath => Path.Combine(_dir, JsonLinesAnalytics.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EventsComeBackWithTimeSessionAndBuildAndATornLastLineIsSkipped()
    {
        var t = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // The fixed clock and session make the whole record predictable for the equality check
        // below.
        var sink = new JsonLinesAnalytics(FilePath, "1.2.3", () => t, session: "s1");
        sink.LogEvent("Game_Mode_0_-_LevelStarted_1");
        sink.LogEvent("earn_virtual_currency", "coins", 400);
        // A kill in the middle of a write.
        File.AppendAllText(FilePath, "{\"time\":\"2026-01-02T03:04:06+00:00\",\"sess");
        using var log = new EngineLog { EchoToConsole = false };

        var records = JsonLinesAnalytics.ReadAll(FilePath, log);

        Assert.Equal(2, records.Count);
        Assert.Equal(new AnalyticsRecord(t, "s1", "1.2.3", "Game_Mode_0_-_LevelStarted_1"), records[0]);
        Assert.Equal(400, records[1].intValue);
        Assert.True(log.Contains("line 3 is torn"));
    }

    [Fact]
    public void TheFileRotatesAtItsLimitAndBothPartsAreRead()
    {
        // Twelve events far exceed 400 bytes, so the file rotates more than once.
        var sink = new JsonLinesAnalytics(FilePath, "b") { MaxBytes = 400 };
        for (int i = 0; i < 12; i++) sink.LogEvent("LevelCompleted_" + i);

        Assert.True(File.Exists(sink.RotatedPath));
        Assert.True(new FileInfo(FilePath).Length <= 400);
        var names = JsonLinesAnalytics.ReadAll(FilePath, null).Select(r => r.name).ToList();
        // The oldest events went with an earlier rotation; what is kept is in order and ends with the last one.
        Assert.Equal("LevelCompleted_11", names[^1]);
        // Sorted by number, because as text "LevelCompleted_10" would come before
        // "LevelCompleted_9"; this proves the rotated part is read first.
        Assert.Equal(names.OrderBy(n => int.Parse(n["LevelCompleted_".Length..])), names);
    }
}
