/*
 * Refills the rack when the player's character mover enters the trigger; other colliders, and a
 * crate without a rack, do nothing.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Sandbox;

/// <summary>Walk up to it for a full load of grenades and ammunition.</summary>
internal sealed class GrenadeCrate : Behaviour
{
    public PlayerWeaponRack? rack;

    protected override void OnTriggerEnter(Collider other)
    {
        if (rack == null || other is not CharacterMover || other.GetComponent<FirstPersonPlayer>() == null) return;
        rack.grenades = rack.maxGrenades;
        // Ammunition is raised to half the maximum but never lowered: with a maximum of 30, 4
        // becomes 15 and 20 stays.
        foreach (var go in rack.weaponOrder)
            if (go?.GetComponent<WeaponProfile>() is { } w) w.ammo = Math.Max(w.ammo, w.maxAmmo / 2);
        World.Log.Info("Sandbox: grenades and ammunition refilled");
    }
}
