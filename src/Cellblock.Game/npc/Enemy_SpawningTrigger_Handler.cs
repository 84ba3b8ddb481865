using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Game.npc;

/// <summary>A volume that, the first time the player walks in, brings two melee NPCs in through two doors it swings open.</summary>
public class Enemy_SpawningTrigger_Handler : Behaviour
{
    public Transform? spawningArea1, spawningArea2;
    public Transform? door1, door2;
    public GameObject? npc1, npc2;
    public PatrolArea? area1, area2;

    bool _fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ThirdPersonRig>() == null) return;
        // Fires once, even when several of the player's colliders arrive in the same step.
        if (_fired) return;
        _fired = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        startSpawning();
    }

    public void startSpawning()
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null && gsh.Rules.SpawnerMilestone) gsh.GetComponent<ObjectiveList_Handler>()?.updateEvent(1);
        var first = Spawn(npc1, spawningArea1);
        var second = Spawn(npc2, spawningArea2);
        var open = MathUtil.FromEuler(0f, 0f, 220f);
        if (door1 != null) door1.localRotation = open;
        if (door2 != null) door2.localRotation = open;
        first?.GetComponent<MeleeNpcBrain>()?.SetPatrolArea(area1);
        second?.GetComponent<MeleeNpcBrain>()?.SetPatrolArea(area2);
    }

    GameObject? Spawn(GameObject? template, Transform? at)
    {
        if (template == null || at == null)
        {
            World.Log.Error($"{name}: a spawn needs both its NPC and its spawn point");
            return null;
        }
        var copy = GameObject.Instantiate(template, at.position, at.rotation);
        copy.SetActive(true);
        return copy;
    }
}
