using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

public class AnalyticsFunnelTests
{
    static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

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

        Assert.Equal(
        [
            new AnalyticsFunnel.Row(0, 3, 1, 1, 0, 1.0, 60.0),
            new AnalyticsFunnel.Row(1, 12, 3, 1, 1, 1.0 / 3, 100.0),
        ], rows);
    }
}
