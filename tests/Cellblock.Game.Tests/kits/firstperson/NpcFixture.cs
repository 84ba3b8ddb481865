/*
 * Wires up the smallest NPC that can take hits, for tests that need a target and not a thinking
 * enemy. The root object carries the AI and NpcHealth, which refer to each other, and each child
 * box carries a LocationDamage that points back to the same brain.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.kits.firstperson;

/// <summary>Builds a bare first-person NPC: brain, health, and one body part box per multiplier.</summary>
public static class NpcFixture
{
    public static (AI brain, NpcHealth health, LocationDamage[] parts) Npc(GameWorld world, Vector3 at, float hitPoints = 100f, int faction = 2, params float[] multipliers)
    {
        var go = new GameObject(world, "NPC");
        go.transform.position = at;
        // The brain is added disabled. It comes first because the health and each part need the
        // reference to it.
        var brain = go.AddComponent<AI>(a => { a.enabled = false; a.factionNum = faction; });
        var health = go.AddComponent<NpcHealth>(h => { h.AIComponent = brain; h.hitPoints = hitPoints; });
        brain.HealthComponent = health;
        // Without multipliers the NPC still gets one part to hit, at x1.
        if (multipliers.Length == 0) multipliers = [1f];
        var parts = new LocationDamage[multipliers.Length];
        for (int i = 0; i < multipliers.Length; i++)
        {
            var part = new GameObject(world, "Part " + i, go.transform);
            // The centres lie at 0.5, 1.1, 1.7 and so on above the root. The boxes are 0.5 high,
            // which leaves a gap of 0.1 between neighbours.
            part.transform.localPosition = new Vector3(0f, 0.5f + i * 0.6f, 0f);
            part.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            part.AddComponent<BoxCollider>();
            float m = multipliers[i];
            parts[i] = part.AddComponent<LocationDamage>(d => { d.AIComponent = brain; d.damageMultiplier = m; });
        }
        return (brain, health, parts);
    }
}
