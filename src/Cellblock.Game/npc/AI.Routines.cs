using System.Collections;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.npc;

public partial class AI
{
    /// <summary>The step rhythm of the watch, patrol and attack routines.</summary>
    public const float StepTime = 0.3f;

    /// <summary>Routines keep running while the brain is disabled (pause), but a dead NPC stops for good.</summary>
    bool Dead => HealthComponent != null && HealthComponent.dead;

    /// <summary>A dead NPC stops where it fell: no walking, no turning, no footsteps.</summary>
    void Halt()
    {
        StopAgent();
        _turn.active = false;
        turning = false;
    }

    /// <summary>
    /// The opening of every watch and patrol step: an NPC sent hunting hands over to the spawn routine, a dead one
    /// stops; either way the step's routine ends.
    /// </summary>
    bool RoutineEnds()
    {
        if (huntPlayer)
        {
            SpawnNPC();
            return true;
        }
        if (!Dead) return false;
        Halt();
        return true;
    }

    float DistanceTo(Vector3 p) => Vector3.Distance(transform.position, p);

    /// <summary>
    /// The head of every watch and patrol step: the search range, the player-collision switch, the
    /// sight check and, when something is noticed, the attack routine (returned, for the caller to wait on).
    /// </summary>
    TimedRoutine? StepHead()
    {
        attackRangeAmt = now < attackedTime + 6f ? 6f * attackRange : attackRange;
        var capsule = WalkerComponent?.capsule;
        if (playerObj != null && playerObj.activeInHierarchy && !collisionState && capsule != null)
        {
            foreach (var c in colliders)
                if (c != null && !c.IsDestroyed && c != capsule) Physics.IgnoreCollision(c, capsule);
            collisionState = true;
        }
        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget) return StartRoutine(AttackTarget());
        RosterComponent?.FindClosestTarget(gameObject, this, transform.position, attackRangeAmt, factionNum);
        return null;
    }

    /// <summary>Keeps up with the player: runs beyond twice the arrival distance, walks inside it once 2 s have passed since the last run, stops on arrival.</summary>
    void FollowThePlayer(bool kick)
    {
        if (playerTransform == null) return;
        float p = DistanceTo(playerTransform.position);
        if (p > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = now;
        }
        else if (p > pickNextDestDist)
        {
            if (now > lastRunTime + 2f) speedAmt = walkSpeed;
        }
        else
        {
            Stand();
            return;
        }
        if (kick) InitializeAnim();
        TravelToPoint(playerTransform.position);
    }

    /// <param name="phase">Extra seconds before the second step in a crowd (the brain's phase, at spawn); the first is at once.</param>
    public IEnumerator StandWatch(float phase = 0f)
    {
        var step = new WaitForSeconds(StepTime);
        for (bool first = true; ; first = false)
        {
            if (!first && phase > 0f)
            {
                if (InCrowd) yield return new WaitForSeconds(phase);
                phase = 0f;
            }
            if (RoutineEnds()) yield break;
            var attack = StepHead();
            if (attack != null) yield return attack;

            if (attackTime < now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (DistanceTo(startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else Stand();
                }
                else FollowThePlayer(kick: true);
            }
            yield return animInit ? null : step;
        }
    }

    /// <param name="phase">Extra seconds before the second step in a crowd (the brain's phase, at spawn); the first is at once.</param>
    public IEnumerator Patrol(float phase = 0f)
    {
        var step = new WaitForSeconds(StepTime);
        for (bool first = true; ; first = false)
        {
            if (!first && phase > 0f)
            {
                if (InCrowd) yield return new WaitForSeconds(phase);
                phase = 0f;
            }
            if (RoutineEnds()) yield break;
            if (curWayPoint == null || waypointGroup == null)
            {
                StartRoutine(StandWatch());
                yield break;
            }

            // The waypoint of this step is read before a switch, so the step that arrives still heads there.
            var w = curWayPoint.position;
            float d = DistanceTo(w);
            var route = waypointGroup.wayPoints;
            int n = route.Count;
            int i = route.IndexOf(curWayPoint);
            if (patrolOnce && i == n - 1)
            {
                if (d < pickNextDestDist)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (n == 1)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    StartRoutine(StandWatch());
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, i);
                if (spawned) walkOnPatrol = true;
            }

            var attack = StepHead();
            if (attack != null)
            {
                yield return attack;
                yield return step;
                continue;
            }

            if (attackTime < now)
            {
                if (orderedMove && !followPlayer)
                {
                    if (DistanceTo(startPosition) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        Stand();
                        StartRoutine(StandWatch());
                        yield break;
                    }
                }
                else if (followPlayer && !orderedMove) FollowThePlayer(kick: false);
                else
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(w);
                }
            }
            yield return step;
        }
    }

    /// <summary>Back and forth along the route: 0, 1, ..., n-1, n-2, ..., 0, 1, ...</summary>
    public Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var route = waypointGroup!.wayPoints;
        int n = route.Count;
        int i = curWaypointNumber;
        if (n < 2) return route[0];
        if (i < 0) return route[0];
        if (!countBackwards)
        {
            if (i >= n - 1)
            {
                countBackwards = true;
                return route[n - 2];
            }
            return route[i + 1];
        }
        if (i == 0)
        {
            countBackwards = false;
            return route[1];
        }
        return route[i - 1];
    }

    public IEnumerator PlayFootSteps()
    {
        // Walking and running alternate, so both waits are kept.
        WaitForSeconds? wait = null, other = null;
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
            {
                footstepsFx.pitch = 1f;
                footstepsFx.volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[World.Random.Range(0, footSteps.Length)]);
            }
            if (stepInterval > 0f)
            {
                if (wait == null || wait.Seconds != stepInterval)
                {
                    (wait, other) = (other, wait);
                    if (wait == null || wait.Seconds != stepInterval) wait = new WaitForSeconds(stepInterval);
                }
                yield return wait;
            }
            else yield return _stepWake ??= new WaitForSignal();
        }
    }

    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = MathUtil.MoveTowards(yawAmt, goal, 180f * World.Time.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.localRotation = MathUtil.FromEuler(0f, yawAmt, 0f);
            yield return null;
        }
    }
}
