using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The scene's list of first-person NPC brains (on the object named "NPC Manager") and the query
/// that picks each one's nearest hostile: another NPC or the player.
/// </summary>
public sealed class NpcRoster : Behaviour
{
    public const string ObjectName = "NPC Manager";

    /// <summary>Every brain appends itself on its first frame.</summary>
    public List<AI> brains = new();
    public Transform? playerTransform;
    public FirstPersonWalker? WalkerComponent;

    /// <summary>Whether an NPC of faction <paramref name="other"/> is hostile to faction <paramref name="faction"/>.</summary>
    public static bool IsHostile(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>
    /// Points <paramref name="caller"/> at the nearest hostile NPC within <paramref name="range"/> of
    /// <paramref name="position"/>, or at the player when the player is nearer (ties go to the NPC) and
    /// hostile to this faction; a crouching or prone player is only noticed closer, unless heard.
    /// No sight test: the next sight check decides whether the chosen target is seen.
    /// </summary>
    public void FindClosestTarget(GameObject npc, AI caller, Vector3 position, float range, int faction)
    {
        float playerRange = range;
        var walker = WalkerComponent;
        if (!caller.heardPlayer && walker != null)
        {
            if (walker.prone) playerRange *= caller.sneakRangeMod * 0.75f;
            else if (walker.crouched) playerRange *= caller.sneakRangeMod;
        }

        AI? nearest = null;
        float nearestDist = float.MaxValue;
        for (int i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            if (b == null || b.IsDestroyed || b.gameObject.IsDestroyed || b == caller) continue;
            float d = Vector3.Distance(b.transform.position, position);
            // Strictly nearer, so of equal distances the earlier entry stays.
            if (d < range && d < nearestDist && IsHostile(faction, b.factionNum))
            {
                nearest = b;
                nearestDist = d;
            }
        }

        bool player = false;
        if (playerTransform != null)
        {
            float pd = Vector3.Distance(playerTransform.position, position);
            player = faction != 1 && pd < playerRange && pd < (nearest != null ? nearestDist : range);
            if (caller.huntPlayer) player = true;
        }

        if (player)
        {
            caller.target = playerTransform;
            caller.targetEyeHeight = 0.25f * (walker?.capsuleHeight ?? 1.8f);
            caller.TargetAIComponent = null;
        }
        else if (nearest != null)
        {
            caller.TargetAIComponent = nearest;
            caller.targetEyeHeight = nearest.eyeHeight;
            caller.target = nearest.transform;
            caller.lastVisibleTargetPosition = nearest.transform.position + nearest.transform.up * nearest.eyeHeight;
        }
    }
}
