/*
 * Runs an NPC's state and movement. OnEnable collects components and then calls SpawnNPC, which
 * clears old routines, starts the footstep and turning routines, and picks one main loop:
 * AttackTarget, Patrol or StandWatch. Movement goes through TravelToPoint, which steers the agent
 * and calls SetSpeed; SetSpeed chooses the animation state and stepInterval, whose setter wakes
 * the footstep routine. CommandNPC, GoToPosition and ChangeFaction mostly leave their orders in
 * fields such as followPlayer, startPosition and factionNum. Start does what can wait: joining the
 * roster, retrying missing references and rolling the spawn chance.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.player;

namespace Cellblock.Game.npc;

/// <summary>
/// The brain of a first-person NPC: registers in the roster, picks hunt, patrol or watch, perceives the
/// player and other NPCs, chases, shoots, and follows the player when a friendly one is told to.
/// Factions: 1 is friendly to the player and hostile to 2 and 3; 2 is hostile to the player, 1 and 3;
/// 3 is hostile to everyone else.
/// </summary>
public partial class AI : Behaviour
{
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public GameObject? weaponObj;
    public FirstPersonWalker? WalkerComponent;
    public NpcWeapon? NpcWeaponComponent;
    public PlayerWeaponRack? WeaponRackComponent;
    public WeaponProfile? CurrentWeaponComponent;
    public NpcHealth? TargetHealthComponent;
    public NpcHealth? HealthComponent;
    public NpcSpawnPoint? SpawnPointComponent;
    public NpcRoster? RosterComponent;
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public Collider[] colliders = [];
    public bool collisionState;
    public LegacyAnimation? AnimationComponent;
    public Animator? AnimatorComponent;
    public float animSpeed;
    public bool recycleNpcObjOnDeath;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    /// <summary>
    /// The speed the next TravelToPoint hands to the agent, so it has to be set before that call.
    /// StopAgent leaves it at 0.
    /// </summary>
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    public float yawAmt;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public float attackedTime = -16f;
    public Transform? myTransform;
    public Vector3 upVec;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public PatrolRoute? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool orderedMove;
    public bool playerFollow;
    public bool animInit;
    public bool animInitialized;
    public float commandedTime;
    public float talkedTime;
    public bool countBackwards;
    public float pickNextDestDist = 2.5f;
    /// <summary>
    /// The NPC's home point. It begins as the placed position and is replaced by the first waypoint
    /// of a patrol, by the spot where the player tells the NPC to stay, or by a GoToPosition order.
    /// </summary>
    public Vector3 startPosition;
    public float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2;
    public AudioClip? followFx1, followFx2;
    public AudioClip? moveToFx1, moveToFx2;
    public AudioClip? jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public AudioClip[] tauntSnds = [];
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = [];
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public AudioSource? vocalFx;
    public AudioSource? footstepsFx;
    public AudioClip[] footSteps = [];
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    /// <summary>Seconds between footsteps while moving; 0 or less when standing (then the footstep routine sleeps).</summary>
    public float stepInterval
    {
        get => _stepInterval;
        set
        {
            // The value is stored before the signal, so a woken routine reads the new interval.
            // Zero and negative values send no signal, and there may be no wake object yet.
            _stepInterval = value;
            if (value > 0f) _stepWake?.Set();
        }
    }
    float _stepInterval;
    public float stepTime;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public Transform? target;
    public bool targetVisible;
    public float lastVisibleTime;
    public Vector3 targetPos;
    public float targetRadius;
    /// <summary>
    /// SetSpeed and Stand withhold the idle pose until this time lies before now. Starting below
    /// zero lets the NPC stand idle from the first frame.
    /// </summary>
    public float attackTime = -16f;
    /// <summary>
    /// False while a shot sequence runs. Meanwhile TravelToPoint does nothing, the idle pose is
    /// withheld and CommandNPC starts no turn, so a sequence that is cut short must have this set
    /// back to true.
    /// </summary>
    public bool attackFinished = true;
    public bool turning;
    public bool cancelRotate;
    public bool followed;
    public float targetDistance;
    public Vector3 targetDirection;
    public RaycastHit[] hits = [];
    public bool sightBlocked;
    public bool playerIsBehind;
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    public bool damagedState;
    public float lastDamageTime;
    public LayerMask searchMask;
    public RaycastHit attackHit;

    /// <summary>Layers 0, 10, 11, 13 and 20: what the sight ray tests.</summary>
    public const int SearchLayers = 1059841;
    public const string NoNavmeshMessage = "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    float now => World.Time.Time;

    /// <summary>
    /// Fills the references the routines rely on, so SpawnNPC has to stay last. A component that
    /// isn't found stays null, and later code tests for that.
    /// </summary>
    protected override void OnEnable()
    {
        myTransform = transform;
        upVec = Vector3.UnitY;
        startPosition = transform.position;
        timeout = 0f;
        attackedTime = -16f;
        // Puts the last joke far enough back that none seems to be playing at time 0. With a 3
        // second clip this is -6, so JokeIsPlaying compares now with -3.
        if (jokeFx != null) jokePlaying = -2f * jokeFx.length;
        collisionState = false;

        footstepsFx = AddVoice(footStepVol);
        vocalFx = AddVoice(vocalVol);

        // One bit per layer: 1 + 1024 + 2048 + 8192 + 1048576 = 1059841. This overwrites a mask
        // set beforehand.
        searchMask = SearchLayers;
        // Falling back to the NPC's own transform also tells SpawnNPC that there is no separate
        // model to turn, so UpdateModelYaw isn't started.
        if (objectWithAnims == null) objectWithAnims = transform;
        AnimatorComponent = objectWithAnims.GetComponent<Animator>();

        if (playerObj == null) playerObj = MainCameraControl()?.playerObj;
        playerTransform = playerObj?.transform;

        // A rack found now replaces a preset one; the preset survives only when the search finds
        // nothing.
        WeaponRackComponent = FindWeaponRack() ?? WeaponRackComponent;
        WalkerComponent = playerObj?.GetComponent<FirstPersonWalker>();
        NpcWeaponComponent = GetComponent<NpcWeapon>();
        HealthComponent = GetComponent<NpcHealth>();
        agent = GetComponent<NavAgent>();

        if (agent != null)
        {
            agent.speed = runSpeed;
            agent.acceleration = 60f;
        }
        colliders = GetComponentsInChildren<Collider>(true);
        // On the first enable this copy is taken before SpawnNPC raises a hunter's attackRange to
        // 2048, so it keeps the configured range.
        attackRangeAmt = attackRange;
        AnimatorComponent?.SetInteger("AnimState", 0);

        // With spawned already set, enabling only prepares the references, and no routine runs
        // until SpawnNPC is called.
        if (!spawned) SpawnNPC();
    }

    protected override void Start()
    {
        NPCMgrObj = World.Scenes.Find(NpcRoster.ObjectName);
        RosterComponent = NPCMgrObj?.GetComponent<NpcRoster>();
        RosterComponent?.brains.Add(this);
        if (playerObj == null)
        {
            playerObj = MainCameraControl()?.playerObj;
            playerTransform = playerObj?.transform;
            WalkerComponent ??= playerObj?.GetComponent<FirstPersonWalker>();
        }
        // The rig may have wired its camera after this NPC was enabled.
        WeaponRackComponent ??= FindWeaponRack();
        // The view's switch reaches only the brains present when it is applied, so a brain that
        // starts later picks up the current state here.
        if (AIDebugView.Ensure(World).show) drawDebugGizmos = true;
        // Without a roster no roll is made and the NPC stays. A chance of 0.25 removes about three
        // NPCs in four, and a chance of 1 keeps them.
        if (RosterComponent != null && World.Random.Value > randomSpawnChance) GameObject.Destroy(gameObject);
    }

    AudioSource AddVoice(float volume) => gameObject.AddComponent<AudioSource>(a =>
    {
        a.volume = volume;
        a.spatialBlend = 1f;
        a.pitch = 1f;
        a.maxDistance = 10f;
        a.playOnAwake = false;
    });

    CameraControl? MainCameraControl() => World.FindSystem<RenderRegistry>()?.MainCamera?.GetComponent<CameraControl>();

    /// <summary>The rack under the level camera's weapon object; without a level controller, the main camera's.</summary>
    PlayerWeaponRack? FindWeaponRack()
    {
        var cc = Gameplay_Script_Handler.gsh?.Fps_Camera?.GetComponent<CameraControl>() ?? MainCameraControl();
        // A camera without a weapon object of its own falls back to the player's. Inactive
        // children are searched too, and a gap anywhere in the chain gives null.
        var weapons = cc?.weaponObj ?? cc?.playerObj?.GetComponent<FirstPersonPlayer>()?.weaponObj;
        return weapons?.GetComponentInChildren<PlayerWeaponRack>(true);
    }

    /// <summary>
    /// Can be called again to restart the brain from scratch. Hunting wins over patrolling, and
    /// patrolling needs standWatch off and a route that has firstWaypoint; everything else ends in
    /// the watch.
    /// </summary>
    public void SpawnNPC()
    {
        StopAllRoutines();
        // A shot or turn cut short here would otherwise hold its flag for good.
        attackFinished = true;
        turning = false;
        _turn.active = false;
        // The old routines are already stopped here, so an NPC off the navmesh does nothing until
        // SpawnNPC is called again with the agent on the mesh.
        if (agent == null || !agent.isOnNavMesh)
        {
            World.Log.Info(NoNavmeshMessage);
            return;
        }
        spawnTime = now;
        // A crowd's brains enabled together still step on different frames: in a crowd the second step waits the brain's phase.
        if (_stepPhase < 0f) _stepPhase = StepPhases.Next(World) * StepTime;
        StartRoutine(PlayFootSteps());
        StartRoutine(Turner());
        if (objectWithAnims != null && objectWithAnims != transform) StartRoutine(UpdateModelYaw());

        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            // Aims a quarter of the capsule height above the player's position: 0.25 * 1.8 = 0.45
            // with the fallback height.
            targetEyeHeight = 0.25f * PlayerCapsuleHeight;
            if (playerTransform != null) lastVisibleTargetPosition = playerTransform.position + playerTransform.up * targetEyeHeight;
            attackRange = 2048f;
            StartRoutine(AttackTarget(_stepPhase));
            // Set before TravelToPoint, which copies it to the agent and chooses the run or walk
            // pose from it.
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.position);
            return;
        }
        if (!standWatch && waypointGroup != null && waypointGroup.WaypointNumber(firstWaypoint) is { } first)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            // Home moves from the placed position to the first waypoint.
            startPosition = first.position;
            TravelToPoint(first.position);
            StartRoutine(Patrol(_stepPhase));
            return;
        }
        // speedAmt isn't set on this path. At its default of 1 it doesn't exceed the default
        // walkSpeed of 1, so the NPC walks to its post.
        TravelToPoint(startPosition);
        StartRoutine(StandWatch(_stepPhase));
    }

    // Where this brain's steps fall within the rhythm, in seconds; negative until its first spawn.
    float _stepPhase = -1f;

    /// <summary>The roster is big enough that its brains' steps are spread over the rhythm.</summary>
    bool InCrowd => RosterComponent != null && RosterComponent.brains.Count >= NpcRoster.CrowdFrom;

    /// <summary>Sends the agent on; dropped (not queued) while a shot sequence runs.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        // The same point again keeps the path already planned (or being planned) for it.
        if (!((agent.hasPath || agent.pathPending) && Vector3.DistanceSquared(agent.destination, position) < 0.01f)) agent.SetDestination(position);
        // Also reached when the destination is unchanged, so an agent halted by StopAgent resumes
        // its kept path. The 0.01 above is a squared distance, so points within 10 cm count as the
        // same.
        agent.isStopped = false;
        agent.speed = speedAmt;
        // Has to follow SetDestination, because SetSpeed shows a moving pose only when the agent
        // has a path or one is pending.
        SetSpeed(speedAmt);
    }

    /// <summary>
    /// Sets the pose and footstep rhythm only; the agent's own speed is left alone. With the
    /// default speeds and a path, 6 gives state 2, 1 gives state 1 and 0 gives state 0. Without a
    /// path, any speed counts as standing.
    /// </summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && (agent.hasPath || agent.pathPending);
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            // Leaves the animation alone during a shot, so the idle pose doesn't cut it off. The
            // footsteps stop either way.
            if (attackFinished && attackTime < now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    public void InitializeAnim()
    {
        // animInit is true only between the first call and the second; animInitialized stays true
        // from the first call on.
        if (animInit || animInitialized) animInit = false;
        else animInit = animInitialized = true;
    }

    /// <summary>The player's use action: toggles following, and counts quick presses for the joke.</summary>
    public void CommandNPC()
    {
        // A press within half a second of the last accepted one doesn't toggle following, but it
        // still counts towards the joke below.
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null) BeginTurn(playerTransform.position, 10f, 2f, false);
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !JokeIsPlaying) PlayVocal(World.Random.Value > 0.5f ? stayFx1 : stayFx2);
                // Staying makes the present spot the new home, so the NPC isn't drawn back to its
                // old post.
                startPosition = transform.position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !JokeIsPlaying) PlayVocal(World.Random.Value > 0.5f ? followFx1 : followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            // The first press opens the half-second window and each quick press renews it. With
            // jokeActivate at 33, the 34th quick press plays the joke. A press that comes too late
            // resets the count to 0 and isn't counted itself.
            if (jokeCount == 0) talkedTime = now;
            if (now < talkedTime + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount <= jokeActivate) return;
                PlayVocal(jokeFx2 == null || World.Random.Value > 0.5f ? jokeFx : jokeFx2);
                jokePlaying = now;
            }
            jokeCount = 0;
        }
    }

    bool JokeIsPlaying => jokeFx != null && now <= jokePlaying + jokeFx.length;

    void PlayVocal(AudioClip? clip)
    {
        if (vocalFx == null || clip == null) return;
        vocalFx.pitch = World.Random.Range(0.94f, 1f);
        vocalFx.spatialBlend = 1f;
        vocalFx.PlayOneShot(clip);
    }

    /// <summary>A move order: the watch and patrol routines run (or walk) the NPC to <paramref name="position"/>.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        // The old target was chosen under the old faction and may now be a friend, so it is
        // dropped.
        target = null;
        factionNum = factionChange;
    }

    float PlayerCapsuleHeight => WalkerComponent?.capsuleHeight ?? 1.8f;

    void SetAnimState(int state) => AnimatorComponent?.SetInteger("AnimState", state);

    /// <summary>Stops the agent where it stands.</summary>
    void StopAgent()
    {
        // The path isn't cleared, only halted. Since speedAmt ends at 0, a caller that wants to
        // move again must set it before TravelToPoint, or the agent gets speed 0.
        if (agent != null) agent.isStopped = true;
        speedAmt = 0f;
        SetSpeed(0f);
    }

    /// <summary>Stops the agent and shows the standing pose unless a shot is under way.</summary>
    void Stand()
    {
        StopAgent();
        if (attackFinished && attackTime < now) SetAnimState(0);
    }
}
