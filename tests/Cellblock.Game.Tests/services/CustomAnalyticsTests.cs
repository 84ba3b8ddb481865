/*
 * Checks the names that CustomAnalytics sends and the log lines it writes, using a recording sink
 * in place of the world's analytics service. World() installs the sink before any event is logged,
 * and the test then reads the sink's names and the world's log. With fail set, the sink throws on
 * each event, which tests the error path.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

[Collection(GameStaticsCollection.Name)]
public class CustomAnalyticsTests
{
    sealed class RecordingSdk(bool fail = false) : IAnalyticsSdk
    {
        public readonly List<string> Names = new();
        public void LogEvent(string name) { if (fail) throw new IOException("disk full"); Names.Add(name); }
        /// <summary>
        /// Both parameter overloads go through the plain one, so they share its recording and its
        /// failure.
        /// </summary>
        public void LogEvent(string name, string parameter, int value) => LogEvent($"{name}({parameter}={value})");
        public void LogEvent(string name, string parameter, string value) => LogEvent($"{name}({parameter}={value})");
    }

    static (GameWorld world, RecordingSdk sdk) World(bool fail = false)
    {
        var world = FrontendWorld.New();
        var sdk = new RecordingSdk(fail);
        world.Services.Set<IAnalyticsSdk>(sdk);
        return (world, sdk);
    }

    [Theory]
    [InlineData("Game Mode 1 - LevelStarted_12", "Game_Mode_1_-_LevelStarted_12")]
    [InlineData("LevelCompleted_3", "LevelCompleted_3")]
    public void DesignEventsAreSentAndLoggedWithUnderscores(string text, string sent)
    {
        var (world, sdk) = World();
        using var _ = world;
        CustomAnalytics.logDesignEvent(text);
        Assert.Equal([sent], sdk.Names);
        // The underscore after the colon is expected here; the level events below keep a space
        // there.
        Assert.Equal(1, world.LinesContaining("Analytics:_" + sent));
    }

    [Fact]
    public void LevelNamesLoseTheirSpacesButWorldAndNumberKeepThem()
    {
        var (world, sdk) = World();
        using var _ = world;
        CustomAnalytics.logLevelStarted("Yard Riot", "4");
        CustomAnalytics.logLevelFailed("block c ", "Yard Riot", "4 b");
        // The world prefix is joined as given, so its own trailing space is what separates "block
        // c" from "level_failed".
        Assert.Equal(["level_started_Yard_Riot_4", "block c level_failed_Yard_Riot_4 b"], sdk.Names);
        Assert.Equal(1, world.LinesContaining("Analytics: logLevelStarted:Yard_Riot:4"));
        Assert.Equal(1, world.LinesContaining("Analytics: logLevelFailed:block c :Yard_Riot:4 b"));
    }

    [Fact]
    public void AFailingSinkLeavesOnlyTheErrorLine()
    {
        var (world, _) = World(fail: true);
        using var w = world;
        // Counted after setup, so lines logged while the world was built do not disturb the check.
        int before = world.Log.Recent.Count;
        CustomAnalytics.logDesignEvent("LevelFailed_2");
        var lines = world.Log.Recent.Skip(before).ToArray();
        // A single line means the usual event line is not written when sending fails; the
        // exception also stays inside logDesignEvent, or the test would stop there.
        Assert.Single(lines);
        Assert.Contains("Analytics: Error in Analytics: disk full", lines[0]);
    }
}
