using Cellblock.Engine.Core;

namespace Cellblock.Game.player;

/// <summary>Durability of one of the player's melee weapons; the weapon breaks when it is used up.</summary>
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

    public void destroyWeapon()
    {
        haveWeapon = false;
        GameObject.Destroy(gameObject);
    }
}
