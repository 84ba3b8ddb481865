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
        if (brains.Count >= CrowdFrom && float.IsFinite(position.X) && float.IsFinite(position.Z))
        {
            _grid.Refresh(brains, World.Time.FrameCount);
            var search = new NearestHostile(brains, caller, position, range, faction);
            _grid.Visit(position.X, position.Z, ref search);
            nearest = search.Best;
            if (nearest != null) nearestDist = search.BestDistance;
        }
        else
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

    /// <summary>
    /// A roster this big is a crowd: it looks for hostiles through its grid, and its brains' steps are spread over the
    /// 0.3 s rhythm. A level's few dozen keep the list walk and step in unison, as they were tuned.
    /// </summary>
    public const int CrowdFrom = 64;

    [ShareOnClone] RosterGrid _grid = new();

    protected override void OnCloned(Component source) => _grid = new RosterGrid();

    /// <summary>The list walk's choice, made over the grid's brains: the nearest, and of equal distances the earlier entry.</summary>
    struct NearestHostile(List<AI> brains, AI caller, Vector3 position, float range, int faction) : IRosterVisitor
    {
        public AI? Best;
        public float BestDistance = float.MaxValue;
        int _bestIndex = int.MaxValue;

        public readonly float Reach => MathF.Min(range, BestDistance);

        public void Visit(int i)
        {
            var b = brains[i];
            if (b == null || b.IsDestroyed || b.gameObject.IsDestroyed || b == caller) return;
            float d = Vector3.Distance(b.transform.position, position);
            if (d < range && (d < BestDistance || Best != null && d == BestDistance && i < _bestIndex) && IsHostile(faction, b.factionNum))
            {
                Best = b;
                BestDistance = d;
                _bestIndex = i;
            }
        }
    }
}
