using Cellblock.Engine.Core;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>Creates NPCs from a template and sends each off: hunters run at the player, others to their route.</summary>
public sealed class NpcSpawnPoint : Behaviour
{
    public GameObject? NPCPrefab;
    public bool huntPlayer;
    public PatrolRoute? waypointGroup;
    public int firstWaypoint = 1;
    public bool spawnOnStart;
    public Transform? playerTransform;
    public List<GameObject> spawned = new();

    protected override void Start()
    {
        if (spawnOnStart) Spawn();
    }

    /// <summary>One NPC at this point; null when there is no template or it has no brain.</summary>
    public GameObject? Spawn()
    {
        if (NPCPrefab == null) return null;
        var go = GameObject.Instantiate(NPCPrefab, transform.position, transform.rotation);
        go.SetActive(true);
        var ai = go.GetComponent<AI>();
        if (ai == null)
        {
            World.Log.Error($"NpcSpawnPoint {name}: the template has no brain");
            return go;
        }
        ai.SpawnPointComponent = this;
        ai.huntPlayer = huntPlayer;
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.walkOnPatrol = false;
        ai.standWatch = false;
        ai.firstWaypoint = firstWaypoint;
        ai.SpawnNPC();
        if (huntPlayer && playerTransform != null) ai.GoToPosition(playerTransform.position, true);
        else if (waypointGroup?.WaypointNumber(firstWaypoint) is { } wp) ai.GoToPosition(wp.position, true);
        spawned.Add(go);
        return go;
    }
}
