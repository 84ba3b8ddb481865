using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.npc;

/// <summary>Picks at random which rival gang is the player's friend this level and makes the player's fists and lock-on spare it.</summary>
public class RandomFriend_InDestress_Spawner : Behaviour
{
    public int randomFriend;
    public GameObject?[] otherEnemies = [];

    // Per gang: the tag the player's hits stop damaging, the lock-on entries cleared, the enemy groups removed.
    static readonly (string tag, int[] lockOn, int[] groups)[] Gangs =
    {
        ("Enemy_Asian", [0, 4], [0, 1]),
        ("Enemy_Blacks", [3, 6], [2]),
        ("Enemy_Nazi", [2, 5], [3]),
    };

    protected override void Start()
    {
        if (transform.childCount < 2)
        {
            World.Log.Error($"{name}: needs a child per gang after child 0; no friend chosen");
            return;
        }
        randomFriend = World.Random.Range(1, transform.childCount);
        transform.GetChild(randomFriend).gameObject.SetActive(true);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null) gsh.tempFaction = randomFriend;
        if (randomFriend > Gangs.Length) return;

        var (tag, lockOn, groups) = Gangs[randomFriend - 1];
        gsh?.playerTransform?.GetComponent<MeleeManager>()?.hitProperties.damageTags.Remove(tag);
        var tags = gsh?.mainCamera?.GetComponent<LockOnTargeting>()?.lockOnTags;
        if (tags != null)
            foreach (int i in lockOn) if (i < tags.Length) tags[i] = "";
        foreach (int i in groups)
            if (i < otherEnemies.Length && otherEnemies[i] != null) GameObject.Destroy(otherEnemies[i]);
    }
}
