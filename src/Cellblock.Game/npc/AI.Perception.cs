using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.npc;

public partial class AI
{
    RaycastHit[] _rayBuffer = new RaycastHit[16];

    public Vector3 Eye => transform.position + upVec * eyeHeight;

    Transform? LeanPoint => WalkerComponent?.leanObj;

    public bool TargetIsPlayerOrLean => target != null && (target == playerTransform || target == LeanPoint);

    void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = 0.25f * PlayerCapsuleHeight;
    }

    void TargetLeanPoint()
    {
        target = LeanPoint;
        targetEyeHeight = 0f;
    }

    /// <summary>The sight and hearing check of every watch, patrol and attack step.</summary>
    public void CanSeeTarget()
    {
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent != null && !TargetAIComponent.enabled) || (target != null && !target.gameObject.activeInHierarchy))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var walker = WalkerComponent;
        if ((factionNum != 1 || playerAttacked) && walker?.capsule != null && playerTransform != null)
        {
            var chest = playerTransform.position + upVec * (0.25f * walker.capsuleHeight);
            float d = Vector3.Distance(Eye, chest);
            if (huntPlayer) TargetPlayer();
            else if (!heardPlayer && now > walker.dropTime + 2.5f && d < listenRange
                     && (target == null || TargetIsPlayerOrLean) && WeaponRackComponent?.CurrentWeaponComponent is { } weapon)
            {
                CurrentWeaponComponent = weapon;
                if (now < weapon.shootStartTime + 2f && !weapon.silentShots)
                {
                    if (target != null && target == LeanPoint)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else TargetPlayer();
                    timeout = now + 6f;
                    heardPlayer = true;
                    return;
                }
            }

            if (d < attackRangeAmt)
            {
                float lean = MathF.Abs(walker.leanAmt);
                if (d > 2f && lean > 0.1f && target != null && target == playerTransform && (now < attackedTime + 6f || heardPlayer)) TargetLeanPoint();
                if ((d < 2f || lean < 0.1f) && target != null && target == LeanPoint) TargetPlayer();
            }
        }

        bool npcTarget = TargetAIComponent != null && TargetAIComponent.enabled && target != null;
        if (!TargetIsPlayerOrLean && !npcTarget)
        {
            targetVisible = false;
            return;
        }

        var eye = Eye;
        targetPos = target!.position + target.up * targetEyeHeight;
        var toAim = targetPos - eye;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 0f ? toAim / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        int n = targetDistance > 0f ? CastSight(eye, targetDirection, targetDistance) : 0;
        sightBlocked = false;

        if (!huntPlayer && timeout < now && now > attackedTime + 6f && target == playerTransform && !heardPlayer
            && !(walker?.sprintActive ?? false) && Vector3.Dot(targetDirection, transform.forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        if (!SightClear(_rayBuffer, n))
        {
            sightBlocked = true;
            if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now
                && Vector3.Distance(transform.position, TargetAIComponent.transform.position) < listenRange)
            {
                timeout = now + 6f;
                heardTarget = true;
            }
            targetVisible = false;
            return;
        }
        pursueTarget = target == LeanPoint;
        targetVisible = true;
    }

    /// <summary>All hits along the sight ray, in the order the physics query gives them.</summary>
    int CastSight(Vector3 eye, Vector3 dir, float length)
    {
        int n;
        while ((n = Physics.RaycastNonAlloc(eye, dir, _rayBuffer, length, searchMask, QueryTriggerInteraction.Ignore)) == _rayBuffer.Length)
            _rayBuffer = new RaycastHit[_rayBuffer.Length * 2];
        hits = _rayBuffer;
        return n;
    }

    /// <summary>
    /// Walks the sight ray's hits in the order given (they are not sorted by distance): the first hit on
    /// something that is neither the target nor this NPC blocks the view, so a wall listed after the target
    /// hit does not. A friendly NPC the player has not hurt sees the player's own colliders as a wall.
    /// </summary>
    public bool SightClear(RaycastHit[] rayHits, int count)
    {
        var walker = WalkerComponent;
        for (int i = 0; i < count; i++)
        {
            var t = rayHits[i].collider?.transform;
            if (t == null) continue;
            bool onTarget = target != null && t.IsChildOf(target);
            bool onSelf = t.IsChildOf(transform);
            if (!onTarget && !onSelf) return false;
            if (!playerAttacked && factionNum == 1 && walker != null
                && (rayHits[i].collider == walker.capsule || rayHits[i].collider == walker.leanCol)) return false;
            if (onTarget)
            {
                attackHit = rayHits[i];
                break;
            }
        }
        return true;
    }

    /// <summary>Runs after the target when not in shooting position; the argument is not used.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        if (TargetIsPlayerOrLean || (TargetAIComponent != null && TargetAIComponent.enabled))
        {
            if (huntPlayer || target == null) return;
            speedAmt = runSpeed;
            TravelToPoint(target.position);
            return;
        }
        timeout = 0f;
        damaged = false;
    }
}
