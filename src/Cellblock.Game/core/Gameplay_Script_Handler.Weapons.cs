using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Game.core;

// The melee weapon a pickup hands the player, with its wear for this level.
public partial class Gameplay_Script_Handler
{
    public void updatePlayerWeapon(int temp)
    {
        var entry = playerWeapon[temp];
        var rig = playerTransform?.GetComponent<MeleeManager>();
        if (rig != null) rig.rightHandWeapon = entry.transform.GetChild(0).gameObject.GetComponent<MeleeWeapon>();
        entry.SetActive(true);
        setWeaponDestruction(selectedLevel_Prefs);
        // 70 to 99 inclusive.
        var holder = entry.GetComponent<WeaponHealth_Handler>()!;
        holder.totalWeapon_Health = World.Random.Range(70, 100);
        holder.haveWeapon = true;
    }
}
