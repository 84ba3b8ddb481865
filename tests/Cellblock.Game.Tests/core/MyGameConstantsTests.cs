using System.Reflection;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.core;

[Collection(GameStaticsCollection.Name)]
public class MyGameConstantsTests
{
    [Fact]
    public void FieldsAndKeyTextsInDeclarationOrder()
    {
        // Metadata tokens follow declaration order; reflection itself promises no order.
        var fields = typeof(MyGameConstants).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken).ToArray();
        var expected = new (string Field, string? Text)[]
        {
            ("DoubleDamage", "DoubleDamage"), ("characterPrefs", "characterPrefs"), ("healthFactor", "healthFactor"),
            ("GodMode", "GodMode"), ("RobotSelectionFirstTime", "RobotSelectionFirstTime"), ("CoinsAvailable", "CoinsAvailable"),
            ("robot1", "robot1"), ("robot2", "robot2"), ("robot3", "robot3"), ("robot4", "robot4"),
            ("prev_robot", "prev_robot"), ("selectedPref", "Selected_level"), ("UnlockPref", "unlockLevel"),
            ("currentmode", null),
        };
        Assert.Equal(expected.Select(e => e.Field), fields.Select(f => f.Name));
        foreach (var (field, text) in expected.Where(e => e.Text != null))
        {
            var f = fields.Single(x => x.Name == field);
            Assert.True(f.IsLiteral, field);
            Assert.Equal(text, f.GetRawConstantValue());
        }
        var mode = fields.Single(f => f.Name == "currentmode");
        Assert.False(mode.IsLiteral || mode.IsInitOnly);
        Assert.Equal(typeof(int), mode.FieldType);
    }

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
