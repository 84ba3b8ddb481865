using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.core;

[Collection(GameStaticsCollection.Name)]
public class MyGameConstantsTests
{
    // The texts are keys in the player's store file: a changed text would lose what was saved under it.
    [Theory]
    [InlineData(MyGameConstants.DoubleDamage, "DoubleDamage")]
    [InlineData(MyGameConstants.characterPrefs, "characterPrefs")]
    [InlineData(MyGameConstants.healthFactor, "healthFactor")]
    [InlineData(MyGameConstants.GodMode, "GodMode")]
    [InlineData(MyGameConstants.RobotSelectionFirstTime, "RobotSelectionFirstTime")]
    [InlineData(MyGameConstants.CoinsAvailable, "CoinsAvailable")]
    [InlineData(MyGameConstants.robot1, "robot1")]
    [InlineData(MyGameConstants.robot2, "robot2")]
    [InlineData(MyGameConstants.robot3, "robot3")]
    [InlineData(MyGameConstants.robot4, "robot4")]
    [InlineData(MyGameConstants.prev_robot, "prev_robot")]
    [InlineData(MyGameConstants.selectedPref, "Selected_level")]
    [InlineData(MyGameConstants.UnlockPref, "unlockLevel")]
    public void StoreKeysKeepTheirTexts(string key, string text) => Assert.Equal(text, key);

    [Fact]
    public void CurrentModeStartsAtZeroInEveryRunAndUnlockKeysFollowIt()
    {
        GameWorld.ResetGameStatics();
        Assert.Equal(0, MyGameConstants.currentmode);
        using (new GameWorld(seed: 1))
        {
            MyGameConstants.currentmode = 2;
            var store = PrefsStore.InMemory();
            store.SetInt(MyGameConstants.UnlockPref + MyGameConstants.currentmode, 4);
            Assert.Equal(4, store.GetInt("unlockLevel2", 1));
            Assert.Equal(1, store.GetInt("unlockLevel0", 1));
        }
        // Another world (a test on the next thread) leaves the run's mode alone; only a new run resets it.
        using (new GameWorld(seed: 1)) Assert.Equal(2, MyGameConstants.currentmode);
        GameWorld.ResetGameStatics();
        Assert.Equal(0, MyGameConstants.currentmode);
    }
}
