// Stand-ins for members of the level controller that the level-core work owns and has not built yet.
// Only the members the melee kit uses, named as the level controller names them; replaced at merge.
using Cellblock.Engine.Core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Game.core
{
    public partial class Gameplay_Script_Handler : Behaviour
    {
        public void updatePlayerWeapon(int temp)
        {
            var entry = playerWeapon[temp];
            var rig = playerTransform?.GetComponent<MeleeManager>();
            if (rig != null) rig.rightHandWeapon = entry.transform.GetChild(0).gameObject.GetComponent<MeleeWeapon>();
            entry.SetActive(true);
            setWeaponDestruction(selectedLevel_Prefs);
            entry.GetComponent<WeaponHealth_Handler>()!.totalWeapon_Health = World.Random.Range(70, 100);
        }
    }
}
