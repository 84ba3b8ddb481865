/*
 * Takes a weapon through pickup, breaking and a second pickup in a running level. The weapon
 * slot's holder and the player's melee rig must agree at each stage: armed, empty-handed with the
 * holder switched off, then armed again. Frames are run after each change, so that work done in
 * later updates is finished before the checks.
 */
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Content.Tests.Levels;

/// <summary>A weapon that broke can be picked up again later in the level (the soak found the second pickup throwing).</summary>
[Collection("GameStatics")]
public class BrokenWeaponPickupTests
{
    [Fact]
    public void ABrokenWeaponLeavesTheHandAndASecondPickupHandsItOverAgain()
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 5);
        world.RunFrames(900);
        var gsh = Gameplay_Script_Handler.gsh!;
        var rig = gsh.playerTransform!.GetComponent<MeleeManager>()!;
        const int pipe = 1;
        gsh.updatePlayerWeapon(pipe);
        var holder = gsh.playerWeapon[pipe].GetComponent<WeaponHealth_Handler>()!;
        Assert.NotNull(rig.rightHandWeapon);

        holder.weaponCollided(1000);
        world.RunFrames(2);
        Assert.Null(rig.rightHandWeapon);
        Assert.False(holder.haveWeapon);
        Assert.False(holder.gameObject.activeSelf);

        gsh.updatePlayerWeapon(pipe);
        world.RunFrames(2);
        Assert.Same(gsh.playerWeapon[pipe].transform.GetChild(0).GetComponent<MeleeWeapon>(), rig.rightHandWeapon);
        Assert.True(holder.gameObject.activeInHierarchy);
        Assert.True(holder.haveWeapon);
        // The bounds are inclusive, and the lower one shows that the weapon comes back with fresh
        // health and not the spent value it broke with.
        Assert.InRange(holder.getHealth(), 70, 99);
    }
}
