using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;

namespace Cellblock.Content.Tests.Replay;

/// <summary>The command line's --record of a bot run and its --replay, on a level the bot had to unlock first.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BotRecordingReplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"cellblock-botreplay-{Guid.NewGuid():N}");

    public void Dispose()
    {
        GameWorld.ResetGameStatics();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string[] Log(string dataDir) => File.ReadAllLines(Path.Combine(dataDir, UserPaths.LogFileName));

    [Fact]
    public void ABotRunOnALaterLevelReplaysToTheSameState()
    {
        // Level 5 of the shooting mode: the bot's store is brought to it (and the guns that come with it) before it starts.
        string rec = Path.Combine(_dir, "m1l5.rec"), first = Path.Combine(_dir, "first"), again = Path.Combine(_dir, "again");
        using (var app = App.Init(["--headless", "--autoplay", "--mode", "1", "--level", "5", "--seed", "3", "--frames", "900", "--record", rec, "--data-dir", first], out int code)!)
        {
            Assert.Equal(0, code);
            Assert.Equal(0, app.Run());
        }
        Assert.Contains(File.ReadAllLines(rec), l => l == "arrive yes");
        GameWorld.ResetGameStatics();
        using (var app = App.Init(["--replay", rec, "--data-dir", again], out int code)!)
        {
            Assert.Equal(0, code);
            Assert.Equal(0, app.Run());
        }
        string recorded = Log(first).Single(l => l.Contains("Final state hash:", StringComparison.Ordinal));
        var replayed = Log(again);
        Assert.DoesNotContain(replayed, l => l.Contains("diverged", StringComparison.Ordinal));
        Assert.Contains(replayed, l => l.EndsWith(recorded[recorded.IndexOf("Final state hash:", StringComparison.Ordinal)..], StringComparison.Ordinal));
        Assert.Contains(replayed, l => l.Contains("final state matches the recording", StringComparison.Ordinal));
    }
}
