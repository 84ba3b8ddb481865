/*
 * Wakes a level that asks for a weapon on a freshly built first-person rig, then checks which rack
 * slot play starts from and the trail of guns tried in the log. Ownership goes onto the rack
 * first, because the level's start-up picks from what is owned.
 */
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Tests.Prefabs;

[Collection(GameStaticsCollection.Name)]
public class FirstPersonRigPrefabTests
{
    /// <summary>
    /// Sniper with only slots 1 and 2 owned falls past five guns to the M1911 in slot 2; an owned
    /// AK47 is taken at once, so its trail has one entry.
    /// </summary>
    [Theory]
    [InlineData(LevelHandler.Weapons.Sniper, new[] { 1, 2 }, 2, "Sniper,M4,AK47,MP5,Shotgun,M1911")]
    [InlineData(LevelHandler.Weapons.AK47, new[] { 1, 2, 3, 4, 5 }, 5, "AK47")]
    [InlineData(LevelHandler.Weapons.M4, new[] { 1, 4 }, 4, "M4,AK47,MP5")]
    [InlineData(LevelHandler.Weapons.Shotgun, new[] { 1 }, 1, "Shotgun,M1911,Knife")]
    public void ALevelAskingForAGunNotOwnedStartsTheRealRigOnTheBestOwnedOneBelow(LevelHandler.Weapons asked, int[] ownedSlots, int startSlot, string logged)
    {
        using var world = SceneWorld.New(seed: 1);
        var root = FirstPersonRigPrefab.Build(world, null);
        var player = root.GetComponentInChildren<FirstPersonPlayer>(true)!;
        var rack = root.GetComponentInChildren<PlayerWeaponRack>(true)!;
        for (int slot = 1; slot <= PlayerWeaponRack.SlotCount; slot++)
            rack.weaponOrder[slot - 1]!.GetComponent<WeaponProfile>()!.haveWeapon = ownedSlots.Contains(slot);

        var level = new GameObject(world, "Level 1");
        // Held inactive until its fields are set, so that activation is what starts it up.
        level.SetActive(false);
        level.AddComponent<LevelHandler>(l => { l.fpsLevel = true; l.player = player; l.FirstWeapon = asked; });
        level.SetActive(true);

        Assert.Equal(startSlot, rack.startSlot);
        Assert.Equal(logged.Split(',').Select(w => "gunSlection" + w), world.Log.Recent.Where(l => l.StartsWith("gunSlection", StringComparison.Ordinal)));
    }
}
