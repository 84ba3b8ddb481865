using System.Collections;
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.npc;

public partial class AI
{
    /// <summary>Chases the target, keeps it in view, turns to it and fires when lined up.</summary>
    /// <param name="phase">Extra seconds before the second step in a crowd (the brain's phase, at spawn); the first is at once.</param>
    public IEnumerator AttackTarget(float phase = 0f)
    {
        var step = new WaitForSeconds(StepTime);
        for (bool first = true; ; first = false)
        {
            if (!first && phase > 0f)
            {
                if (InCrowd) yield return new WaitForSeconds(phase);
                phase = 0f;
            }
            if (World.Time.TimeSinceLevelLoad < 1f) yield return new WaitForSeconds(1f);
            if (Dead)
            {
                Halt();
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
                    if (!turning) BeginTurn(lastVisibleTargetPosition, 20f, 2f, true);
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
                if (dist < shootRange && angle < shootAngle && (NpcWeaponComponent == null || NpcWeaponComponent.HasReacted))
                {
                    // Run inside this routine: the attack waits for the whole sequence anyway.
                    if (attackFinished) yield return (_shot ??= new ShotSequence(this)).Restart();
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
    public IEnumerator Shoot() => new ShotSequence(this);

    [ShareOnClone] ShotSequence? _shot;

    /// <summary>
    /// The shot sequence as a reusable enumerator: the attack routine runs one per shot all level long, so it
    /// keeps one instead of making a new one each time.
    /// </summary>
    sealed class ShotSequence(AI ai) : IEnumerator
    {
        int _stage;
        public object? Current { get; private set; }

        public ShotSequence Restart()
        {
            _stage = 0;
            return this;
        }

        public void Reset() => _stage = 0;

        public bool MoveNext()
        {
            switch (_stage++)
            {
                case 0:
                    ai.attackFinished = false;
                    ai.StopAgent();
                    ai.SetAnimState(3);
                    ai.AnimatorComponent?.SetTrigger("Attack");
                    Current = ai.WaitFor(ai.delayShootTime);
                    return true;
                case 1:
                    ai.NpcWeaponComponent?.Fire();
                    if (ai.cancelAttackTaunt) ai.vocalFx?.Stop();
                    ai.attackTime = ai.now + 2f;
                    Current = ai.WaitFor(ai.delayShootTime + ai.World.Random.Range(ai.shotDuration, ai.shotDuration + 0.75f));
                    return true;
                case 2:
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    float _waitUntil;
    [ShareOnClone] WaitUntil? _wait;

    /// <summary>A wait of scaled seconds that reuses one object, since a brain fires all level long.</summary>
    WaitUntil WaitFor(float seconds)
    {
        _waitUntil = now + seconds;
        return _wait ??= new WaitUntil(() => World.Time.Time >= _waitUntil - 1e-5f);
    }

    /// <summary>What one turn remembers: its arguments and when it began.</summary>
    sealed class Turn
    {
        public Vector3 position;
        public float rotationSpeed, turnTimer, start;
        public bool attacking;
        public int lastFrame = -1;
        public bool active;
    }

    [ShareOnClone] Turn _turn = new();

    /// <summary>A copy gets its own turn, shot and wait, which refer to it rather than to the template.</summary>
    protected override void OnCloned(Component source)
    {
        _turn = new Turn();
        _shot = null;
        _wait = null;
        _turnWake = null;
        _stepWake = null;
        _rayBuffer = new RaycastHit[16];
        _sightWalk = null;
        _stepPhase = -1f;
    }

    /// <summary>Turns the NPC (yaw only) towards a point, or towards its target when attacking, for at most <paramref name="turnTimer"/> seconds.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var turn = new Turn();
        StartTurn(turn, position, rotationSpeed, turnTimer, attacking);
        while (TurnStep(turn)) yield return null;
    }

    /// <summary>The brain's own turns run on its turner routine, so a fight does not start a routine per turn.</summary>
    void BeginTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        StartTurn(_turn, position, rotationSpeed, turnTimer, attacking);
        _turn.active = TurnStep(_turn);
        if (_turn.active) _turnWake?.Set();
    }

    IEnumerator Turner()
    {
        while (true)
        {
            // Asleep with no turn to make: a crowd's turners would otherwise each wake every frame for nothing.
            if (!_turn.active)
            {
                yield return _turnWake ??= new WaitForSignal();
                continue;
            }
            if (_turn.lastFrame != World.Time.FrameCount) _turn.active = TurnStep(_turn);
            yield return null;
        }
    }

    // Wake the turner and the footsteps when there is a turn to make or steps to play.
    [ShareOnClone] WaitForSignal? _turnWake, _stepWake;

    void StartTurn(Turn turn, Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        turn.position = position;
        turn.rotationSpeed = rotationSpeed;
        turn.turnTimer = turnTimer;
        turn.attacking = attacking;
        turn.start = now;
        SetSpeed(0f);
        if (agent != null) agent.isStopped = true;
    }

    /// <summary>One frame of a turn; false once it has ended.</summary>
    bool TurnStep(Turn turn)
    {
        turn.lastFrame = World.Time.FrameCount;
        if (now >= turn.start + turn.turnTimer || cancelRotate)
        {
            turning = false;
            cancelRotate = false;
            return false;
        }
        turning = true;

        Vector3 aim;
        if (pursueTarget && LeanPoint != null)
        {
            turn.position = LeanPoint.position;
            aim = lastVisibleTargetPosition;
        }
        else if (target != null && turn.attacking && (target == playerTransform || (TargetAIComponent != null && TargetAIComponent.enabled)))
        {
            aim = target.position + target.up * targetEyeHeight;
            lastVisibleTargetPosition = aim;
        }
        else
        {
            aim = turn.position;
            lastVisibleTargetPosition = aim;
        }

        var v = aim - transform.position;
        if (v.X == 0f || v.Z == 0f)
        {
            turning = false;
            cancelRotate = false;
            return false;
        }
        var look = MathUtil.LookRotation(new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
        var r = Quaternion.Slerp(transform.rotation, look, Math.Clamp(turn.rotationSpeed * World.Time.DeltaTime, 0f, 1f));
        transform.rotation = MathUtil.FromEuler(0f, MathUtil.ToEuler(r).Y, 0f);
        return true;
    }
}
