using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Game.player;

/// <summary>
/// A weapon lying in the level: shows one display model (fixed, or drawn at start), and hands the matching weapon
/// to the third-person player who walks into it.
/// </summary>
public sealed class RandomWeapon_Spawner : Behaviour
{
    /// <summary>The weapon offered; −1 draws one at start, 0 or less after that means none.</summary>
    public int weaponNum = -1;

    protected override void Start()
    {
        var models = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (weaponNum == -1)
        {
            int count = models?.childCount ?? 0;
            // Display model 0 is never drawn; with fewer than two models there is nothing to draw.
            weaponNum = count > 1 ? World.Random.Range(1, count) : 0;
        }
        if (weaponNum <= 0 || models == null || weaponNum >= models.childCount)
        {
            gameObject.SetActive(false);
            return;
        }
        models.GetChild(weaponNum).gameObject.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        World.Log.Info("Weapon :" + other.gameObject.name);
        if (other.gameObject.GetComponent<ThirdPersonRig>() == null) return;
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null) return;
        gsh.updatePlayerWeapon(weaponNum);
        var objectives = gsh.GetComponent<ObjectiveList_Handler>();
        if (gsh.Rules.PickupMilestone > 0) objectives?.updateEvent(gsh.Rules.PickupMilestone);
        GetComponent<AudioSource>()?.Play();
        gameObject.SetActive(false);
    }
}
