/*
 * Soaks the game for two game minutes against a store in its own temporary folder, then checks
 * that the totals agree with the levels reported through the callback and that no exception or
 * store fault was counted.
 */
using Cellblock.Content.Autoplay;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Tests.Autoplay;

[Collection(GameStaticsCollection.Name)]
public sealed class AutoplaySoakTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"cellblock-soak-{Guid.NewGuid():N}");

    public void Dispose()
    {
        GameWorld.ResetGameStatics();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TwoMinutesOfLevelsEndCleanOnOneStore()
    {
        var levels = new List<AutoplayResult>();
        var s = AutoplaySoak.Run(2f, seed: 3, _dir, levels.Add);

        Assert.True(s.GameMinutes >= 2f);
        Assert.Equal(levels.Count, s.Played + s.CutShort);
        Assert.Equal(s.Played, s.Completed + s.Failed);
        Assert.Equal(0, s.Exceptions);
        Assert.Equal("ok", s.StoreCheck);
        Assert.True(s.ManagedEnd > 0 && s.PeakResident > s.ManagedEnd);
        // The run may overshoot two minutes, but must print as less than three.
        Assert.StartsWith("Soak: 2.", s.Line);
        Assert.True(File.Exists(Path.Combine(_dir, "soak.log")));
    }
}
