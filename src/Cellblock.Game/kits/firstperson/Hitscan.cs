using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>One bullet: every collider along the ray, nearest first, skipping the shooter's own parts.</summary>
public static class Hitscan
{
    /// <summary>
    /// Casts the ray into <paramref name="buffer"/>, sorts the hits by distance and stops at the first
    /// one not under <paramref name="shooterRoot"/>. A body part takes the damage through its
    /// <see cref="LocationDamage"/>. Returns whether anything was hit.
    /// </summary>
    public static bool Shoot(Vector3 origin, Vector3 direction, float range, int layerMask, float damage, Transform shooterRoot,
        Transform attacker, bool isPlayer, RaycastHit[] buffer, out RaycastHit hit, out LocationDamage? bodyPart)
    {
        hit = default;
        bodyPart = null;
        int n = Physics.RaycastNonAlloc(origin, direction, buffer, range, layerMask, QueryTriggerInteraction.Ignore);
        // Insertion sort: a handful of hits, and no allocation.
        for (int i = 1; i < n; i++)
        {
            var h = buffer[i];
            int j = i - 1;
            while (j >= 0 && buffer[j].distance > h.distance) { buffer[j + 1] = buffer[j]; j--; }
            buffer[j + 1] = h;
        }
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i].collider;
            if (c == null || c.transform.IsChildOf(shooterRoot)) continue;
            hit = buffer[i];
            bodyPart = c.GetComponent<LocationDamage>();
            bodyPart?.ApplyDamage(damage, direction, origin, attacker, isPlayer, false);
            return true;
        }
        return false;
    }

    /// <summary>A direction within a cone of <paramref name="spreadDegrees"/> around <paramref name="forward"/>.</summary>
    public static Vector3 Spread(Vector3 forward, Vector3 right, Vector3 up, float spreadDegrees, GameRandom random)
    {
        if (spreadDegrees <= 0f) return forward;
        var d = random.InsideUnitCircle * MathF.Tan(spreadDegrees * MathUtil.Deg2Rad);
        return Vector3.Normalize(forward + right * d.X + up * d.Y);
    }
}
