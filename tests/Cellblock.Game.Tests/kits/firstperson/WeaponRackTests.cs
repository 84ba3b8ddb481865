/*
 * Checks how the weapon rack changes slots through number keys, the mouse wheel and the selection
 * wheel held open with Tab. Each test scripts input at fixed frames of a fresh RigFixture and
 * splits its steps so that it can look at the rack before and after a given input. The rack starts
 * on index 1, which several expectations build on.
 */
using Cellblock.Engine.Input;

namespace Cellblock.Game.Tests.kits.firstperson;

[Collection(GameStaticsCollection.Name)]
public class WeaponRackTests
{
    [Theory]
    [InlineData(Key.One, 0)]
    [InlineData(Key.Six, 5)]
    [InlineData(Key.Seven, 6)]
    public void NumberKeysTakeTheirSlot(Key key, int index)
    {
        using var fx = new RigFixture();
        fx.Script.Tap(5, key);
        fx.Step(10);
        Assert.Equal(index, fx.Rig.Rack.currentWeapon);
        Assert.True(fx.Rig.Weapons[index].gameObject.activeSelf);
        // Exactly one weapon object may be active, so the previous one has to be switched off as
        // well.
        Assert.Equal(1, fx.Rig.Weapons.Count(w => w.gameObject.activeSelf));
    }

    [Fact]
    public void AWeaponNotOwnedIsSkippedByKeysAndTheMouseWheel()
    {
        using var fx = new RigFixture(setup: r => r.Weapons[2].haveWeapon = false);
        fx.Script.Tap(5, Key.Three).Wheel(12, 1f);
        // Frames 0 to 7 contain only the key for the missing weapon, which must change nothing.
        // The mouse wheel at frame 12 falls in the next eight steps and goes from index 1 past 2
        // to 3.
        fx.Step(8);
        Assert.Equal(1, fx.Rig.Rack.currentWeapon);
        fx.Step(8);
        Assert.Equal(3, fx.Rig.Rack.currentWeapon);
    }

    [Fact]
    public void TheWheelPicksTheSlotThePointerLeansTowardAndTheViewStaysStill()
    {
        using var fx = new RigFixture();
        // Down and to the right: the fourth of seven sectors clockwise from the top (MP5).
        fx.Script.KeyDown(5, Key.Tab).MouseDelta(8, 30f, 60f).KeyUp(14, Key.Tab);
        fx.Step(12);
        Assert.True(fx.Rig.Rack.wheelOpen);
        // Clockwise from the top the pointer is at about 153 degrees. Seven sectors are 51.4
        // degrees apart, so the one centred on 154 is index 3.
        Assert.Equal(3, fx.Rig.Rack.wheelChoice);
        // The pick takes effect only when Tab is released at frame 14, which the next four steps
        // include.
        Assert.Equal(1, fx.Rig.Rack.currentWeapon);
        Assert.Equal(0f, fx.Rig.Look.yaw);
        fx.Step(4);
        Assert.False(fx.Rig.Rack.wheelOpen);
        Assert.Equal(3, fx.Rig.Rack.currentWeapon);

        // A tap without a pick swaps back to the weapon before.
        fx.Script.Tap(20, Key.Tab);
        fx.Step(6);
        Assert.Equal(1, fx.Rig.Rack.currentWeapon);
    }
}
