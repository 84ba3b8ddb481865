using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.player;

/// <summary>Durability of one of the player's melee weapons; the weapon breaks (leaves the hand) when it is used up.</summary>
public sealed class WeaponHealth_Handler : Behaviour
{
    public int totalWeapon_Health;
    public bool haveWeapon = true;

    public void setHealth(int temp) => totalWeapon_Health = temp;

    public int getHealth() => totalWeapon_Health;

    /// <summary>One landed hit's wear; a negative wear mends the weapon.</summary>
    public void weaponCollided(int damage)
    {
        totalWeapon_Health -= damage;
        if (totalWeapon_Health <= 0) destroyWeapon();
    }

    /// <summary>
    /// The weapon breaks: it leaves the hand and is switched off, not destroyed, so that a later pickup of the same
    /// weapon can hand it over again (with the object destroyed, that pickup threw and stayed on the floor).
    /// </summary>
    public void destroyWeapon()
    {
        haveWeapon = false;
        var rig = GetComponentInParent<MeleeManager>();
        if (rig?.rightHandWeapon is { } held && held.transform.IsChildOf(transform)) rig.rightHandWeapon = null;
        gameObject.SetActive(false);
    }
}
