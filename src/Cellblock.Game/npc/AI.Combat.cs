using System.Collections;
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Game.npc;

public partial class AI
{
    /// <summary>Chases the target, keeps it in view, turns to it and fires when lined up.</summary>
    public IEnumerator AttackTarget()
    {
        var step = new WaitForSeconds(StepTime);
        while (true)
        {
            if (World.Time.TimeSinceLevelLoad < 1f) yield return new WaitForSeconds(1f);
            if (Dead)
            {
                StopAgent();
                yield break;
            }

            if (target == null || (TargetAIComponent != null && !TargetAIComponent.enabled && !huntPlayer))
            {
                damaged = false;
                heardPlayer = false;
                heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }

            if (now > lastTauntTime + tauntDelay && World.Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                PlayCall(tauntSnds, tauntVol);
                lastTauntTime = now;
            }
            if (!alertTaunt && alertSnds.Length > 0)
            {
                PlayCall(alertSnds, alertVol);
                lastTauntTime = now;
                alertTaunt = true;
            }

            float dist = DistanceTo(target.position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerTransform;
                speedAmt = runSpeed;
                if (playerTransform != null) TravelToPoint(playerTransform.position);
                if (target == null) continue;
            }
            else
            {
                if (heardPlayer && TargetIsPlayerOrLean)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(default);
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(default);
                }
                if (dist > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }

            lastVisibleTargetPosition = pursueTarget && LeanPoint != null ? LeanPoint.position : target.position + target.up * targetEyeHeight;
            CanSeeTarget();

            if (targetVisible)
            {
                timeout = now + 6f;
                if (dist > shootRange)
                {
                    if (!huntPlayer) SearchTarget(default);
                }
                else
                {
                    if (!turning) StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                var eye = Eye;
                var flat = lastVisibleTargetPosition - eye;
                flat.Y = 0f;
                float angle = MathUtil.Angle(transform.forward, flat);
                if (dist < shootRange && angle < shootAngle)
                {
                    if (attackFinished) yield return StartRoutine(Shoot());
                    else StopAgent();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= now)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    StopAgent();
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(default);
            }
            yield return animInit ? null : step;
        }
    }

    void PlayCall(AudioClip[] clips, float volume)
    {
        if (vocalFx == null) return;
        vocalFx.volume = volume;
        vocalFx.pitch = World.Random.Range(0.94f, 1f);
        vocalFx.spatialBlend = 1f;
        vocalFx.PlayOneShot(clips[World.Random.Range(0, clips.Length)]);
    }

    /// <summary>One shot sequence: raise, fire after <see cref="delayShootTime"/>, then pause.</summary>
    public IEnumerator Shoot()
    {
        attackFinished = false;
        StopAgent();
        SetAnimState(3);
        AnimatorComponent?.SetTrigger("Attack");
        yield return new WaitForSeconds(delayShootTime);

        NpcWeaponComponent?.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = now + 2f;
        yield return new WaitForSeconds(delayShootTime + World.Random.Range(shotDuration, shotDuration + 0.75f));

        attackFinished = true;
        SetAnimState(0);
    }

    /// <summary>Turns the NPC (yaw only) towards a point, or towards its target when attacking, for at most <paramref name="turnTimer"/> seconds.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float start = now;
        SetSpeed(0f);
        if (agent != null) agent.isStopped = true;
        while (true)
        {
            if (now >= start + turnTimer || cancelRotate)
            {
                turning = false;
                cancelRotate = false;
                yield break;
            }
            turning = true;

            Vector3 aim;
            if (pursueTarget && LeanPoint != null)
            {
                position = LeanPoint.position;
                aim = lastVisibleTargetPosition;
            }
            else if (target != null && attacking && (target == playerTransform || (TargetAIComponent != null && TargetAIComponent.enabled)))
            {
                aim = target.position + target.up * targetEyeHeight;
                lastVisibleTargetPosition = aim;
            }
            else
            {
                aim = position;
                lastVisibleTargetPosition = aim;
            }

            var v = aim - transform.position;
            if (v.X == 0f || v.Z == 0f)
            {
                turning = false;
                cancelRotate = false;
                yield break;
            }
            var look = MathUtil.LookRotation(new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
            var r = Quaternion.Slerp(transform.rotation, look, Math.Clamp(rotationSpeed * World.Time.DeltaTime, 0f, 1f));
            transform.rotation = MathUtil.FromEuler(0f, MathUtil.ToEuler(r).Y, 0f);
            yield return null;
        }
    }
}
