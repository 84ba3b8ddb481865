using System.Collections;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Props;

/// <summary>
/// Brings a first-person level's reinforcements through its spawn point: <see cref="count"/> shooters, the first
/// <see cref="after"/> seconds after the fight starts (or after the player walks into this object's volume), then one
/// every <see cref="gap"/>. Each joins the level's enemies (so pause holds it) and its death counts as a kill.
/// </summary>
public sealed class ReinforcementSpawner : Behaviour
{
    public NpcSpawnPoint? point;
    public Transform? enemies;
    public int count = 2;
    public float after = 20f;
    public float gap = 8f;
    /// <summary>The clock starts when the player walks into this object's trigger volume, not when the fight starts.</summary>
    public bool waitForPlayer;
    public int brought;
    bool _called;

    protected override void Start()
    {
        if (!waitForPlayer) Call();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!waitForPlayer || _called) return;
        for (Transform? t = other.transform; t != null; t = t.parent)
            if (t.gameObject.CompareTag("Player")) { Call(); return; }
    }

    void Call()
    {
        if (_called) return;
        _called = true;
        StartRoutine(Bring());
    }

    IEnumerator Bring()
    {
        yield return new WaitForSeconds(after);
        while (brought < count && point != null)
        {
            var npc = point.Spawn();
            brought++;
            if (npc != null)
            {
                if (enemies != null) npc.transform.SetParent(enemies, true);
                npc.GetComponent<NpcHealth>()?.deathEvent.AddListener(_ => Gameplay_Script_Handler.gsh?.EnemyKilled());
            }
            yield return new WaitForSeconds(gap);
        }
    }
}
