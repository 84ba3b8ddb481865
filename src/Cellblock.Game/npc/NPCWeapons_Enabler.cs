using Cellblock.Engine.Core;

namespace Cellblock.Game.npc;

/// <summary>Shows one weapon model picked at random among its children; picking child 0 hides the whole holder.</summary>
public class NPCWeapons_Enabler : Behaviour
{
    public int weaponNum;

    protected override void Start()
    {
        if (transform.childCount == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        weaponNum = World.Random.Range(0, transform.childCount);
        if (weaponNum == 0) gameObject.SetActive(false);
        else transform.GetChild(weaponNum).gameObject.SetActive(true);
    }
}
