/*
 * Checks how logged events become one row per mode and level, with starts, ends, completion rate
 * and time to complete. The first test feeds Build records directly; the second writes a file and
 * goes through JsonLinesAnalytics.ReadAll, so parsing and counting are tested together. Either
 * stage may reject a bad line, which is why both receive the log.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

public class AnalyticsFunnelTests
{
    static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Times are seconds after T0, so the durations expected in the rows can be read off the calls.
    /// </summary>
    static AnalyticsRecord E(string session, double seconds, string name) => new(T0.AddSeconds(seconds), session, "b", name);

    [Fact]
    public void EndsCountForTheLatestStartOfTheSameLevelInTheirOwnSession()
    {
        var rows = AnalyticsFunnel.Build(
        [
            E("a", 0, "Game_Mode_1_-_LevelStarted_12"),
            E("b", 1, "Game_Mode_0_-_LevelStarted_3"),
            E("a", 40, "LevelFailed_12"),
            E("a", 50, "Game_Mode_1_-_LevelStarted_12"),
            E("b", 61, "LevelCompleted_3"),
            E("a", 150, "LevelCompleted_12"),
            E("a", 160, "Game_Mode_1_-_LevelStarted_12"),
            // Another level's end, or an end with no start, counts for nothing.
            E("a", 170, "LevelCompleted_4"),
            E("c", 180, "LevelFailed_12"),
            E("a", 200, "earn_virtual_currency"),
        ]);

        // End events name no mode; it comes from the matching start in the same session. For level
        // 12, the failure at 40 belongs to the start at 0 and the completion at 150 to the start
        // at 50, giving 100 seconds; the start at 160 stays open. One completion in three starts
        // is 1/3, and the failed try's 40 seconds do not enter the time. Mode 0 comes first
        // although mode 1 started earlier.
        Assert.Equal(
        [
            new AnalyticsFunnel.Row(0, 3, 1, 1, 0, 1.0, 60.0),
            new AnalyticsFunnel.Row(1, 12, 3, 1, 1, 1.0 / 3, 100.0),
        ], rows);
    }

    /// <summary>
    /// The numeric cases are valid JSON whose numbers do not fit: 2147483648 is one past the int
    /// maximum, and 4294967296 would wrap to 0 if cut to 32 bits. The foreign digits count as
    /// digits for char.IsDigit, but int.Parse refuses them.
    /// </summary>
    public static TheoryData<string, string, string> BadLines() => new()
    {
        { "no session", """{"time":"2026-01-01T12:00:00+00:00","build":"b","name":"Game_Mode_0_-_LevelStarted_1"}""", "line 2 is not a valid event" },
        { "session null", """{"time":"2026-01-01T12:00:00+00:00","session":null,"build":"b","name":"LevelCompleted_1"}""", "line 2 is not a valid event" },
        { "level past int", """{"time":"2026-01-01T12:00:00+00:00","session":"s","build":"b","name":"Game_Mode_0_-_LevelStarted_99999999999"}""", "names a mode or level" },
        { "mode past int", """{"time":"2026-01-01T12:00:00+00:00","session":"s","build":"b","name":"Game_Mode_2147483648_-_LevelStarted_1"}""", "names a mode or level" },
        { "end past int", """{"time":"2026-01-01T12:00:00+00:00","session":"s","build":"b","name":"LevelFailed_4294967296"}""", "names a mode or level" },
        { "Arabic-Indic digits", """{"time":"2026-01-01T12:00:00+00:00","session":"s","build":"b","name":"Game_Mode_٠_-_LevelStarted_٣"}""", "names a mode or level" },
        { "fullwidth digits", """{"time":"2026-01-01T12:00:00+00:00","session":"s","build":"b","name":"LevelCompleted_１"}""", "names a mode or level" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadLineIsSkippedWithAWarningAndTheRestStillCounts(string what, string line, string warning)
    {
        string dir = Directory.CreateTempSubdirectory("cellblock-funnel-").FullName;
        try
        {
            string path = Path.Combine(dir, JsonLinesAnalytics.FileName);
            string good(double s, string name) =>
                $$"""{"time":"{{T0.AddSeconds(s):O}}","session":"a","build":"b","name":"{{name}}"}""";
            File.WriteAllLines(path, [good(0, "Game_Mode_0_-_LevelStarted_1"), line, good(30, "LevelCompleted_1")]);
            using var log = new EngineLog { EchoToConsole = false };

            var rows = AnalyticsFunnel.Build(JsonLinesAnalytics.ReadAll(path, log), log);

            Assert.Equal([new AnalyticsFunnel.Row(0, 1, 1, 1, 0, 1.0, 30.0)], rows);
            Assert.True(log.Contains(warning), what);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
