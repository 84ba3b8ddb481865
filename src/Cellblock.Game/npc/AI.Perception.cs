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
        if (n > 0 && _sightWalk!.Verdict == SightStep.Blocked)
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
        if (n > 0 && _sightWalk!.Verdict == SightStep.OnTarget) attackHit = _sightWalk.TargetHit;
        pursueTarget = target == LeanPoint;
        targetVisible = true;
    }

    /// <summary>
    /// The sight ray, walked hit by hit in the order the physics query gives them, only as far as the walk of
    /// <see cref="SightClear"/> needs: in a crowd the ray crosses dozens of bodies and the first that is neither
    /// the target nor this NPC settles it. Returns how many hits were walked; they are in <see cref="hits"/>.
    /// </summary>
    int CastSight(Vector3 eye, Vector3 dir, float length)
    {
        var walk = _sightWalk ??= new SightWalk(this);
        walk.Reset();
        Physics.RaycastVisit(eye, dir, walk, length, searchMask, QueryTriggerInteraction.Ignore);
        hits = _rayBuffer;
        return walk.Count;
    }

    [ShareOnClone] SightWalk? _sightWalk;

    enum SightStep { Next, Blocked, OnTarget }

    /// <summary>Keeps the walked hits in the brain's ray buffer and stops at the first that settles the view.</summary>
    sealed class SightWalk(AI ai) : IRaycastVisitor
    {
        public int Count;
        public SightStep Verdict;
        public RaycastHit TargetHit;

        public void Reset()
        {
            Count = 0;
            Verdict = SightStep.Next;
        }

        public bool Visit(in RaycastHit hit)
        {
            if (Count == ai._rayBuffer.Length) Array.Resize(ref ai._rayBuffer, Count * 2);
            ai._rayBuffer[Count++] = hit;
            Verdict = ai.Step(in hit);
            if (Verdict == SightStep.OnTarget) TargetHit = hit;
            return Verdict != SightStep.Next;
        }
    }

    /// <summary>
    /// Walks the sight ray's hits in the order given (they are not sorted by distance): the first hit on
    /// something that is neither the target nor this NPC blocks the view, so a wall listed after the target
    /// hit does not. A friendly NPC the player has not hurt sees the player's own colliders as a wall.
    /// </summary>
    public bool SightClear(RaycastHit[] rayHits, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var step = Step(in rayHits[i]);
            if (step == SightStep.Blocked) return false;
            if (step == SightStep.OnTarget)
            {
                attackHit = rayHits[i];
                break;
            }
        }
        return true;
    }

    /// <summary>One hit of the walk: go on, blocked, or the target reached.</summary>
    SightStep Step(in RaycastHit hit)
    {
        var t = hit.collider?.transform;
        if (t == null) return SightStep.Next;
        bool onTarget = target != null && t.IsChildOf(target);
        bool onSelf = t.IsChildOf(transform);
        if (!onTarget && !onSelf) return SightStep.Blocked;
        var walker = WalkerComponent;
        if (!playerAttacked && factionNum == 1 && walker != null && (hit.collider == walker.capsule || hit.collider == walker.leanCol)) return SightStep.Blocked;
        return onTarget ? SightStep.OnTarget : SightStep.Next;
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
