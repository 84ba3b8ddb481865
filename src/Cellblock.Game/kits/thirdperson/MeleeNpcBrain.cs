using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.scripting;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// An inmate or guard who fights hand to hand: idles or walks a patrol route, notices a listed target in its view
/// (or anyone very close), chases it across the navigation surface, circles at a distance until it gets one of
/// the target's attack tokens, then closes in and strikes; blocks now and then, staggers when hit, and dies.
/// Children: 3 is the health display (its child 0's child 0 the bar), 4 an optional extra object.
/// </summary>
public sealed class MeleeNpcBrain : Behaviour, IMeleeFighter
{
    public MeleeSensor sensor = new();
    public PatrolArea? patrolArea;
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    public float maxStamina = 60f;
    public float currentStamina { get; set; } = 60f;
    public float staminaRecovery = 12f;
    public float walkSpeed = 1.4f;
    public float runSpeed = 3.9f;
    public float turnSpeed = 420f;
    /// <summary>Distance at which a blow is thrown.</summary>
    public float attackRange = 1.2f;
    /// <summary>Distance kept while waiting for a turn to strike: a ring the player can see round and fight out of.</summary>
    public float circleDistance = 3.5f;
    /// <summary>How far apart the fighters waiting round one target try to stand, so the ring spreads rather than clumps.</summary>
    public float ringSpacing = 2.4f;
    /// <summary>Seconds between two of this NPC's attacks (plus up to half as much at random).</summary>
    public float attackCooldown = 2.6f;
    /// <summary>Chance of raising the guard against a blow being wound up at it.</summary>
    public float blockChance = 0.35f;
    /// <summary>Chance that an attack is the heavy blow.</summary>
    public float heavyChance = 0.12f;
    /// <summary>Chance that a turn to strike is two blows rather than one.</summary>
    public float comboChance = 0.3f;
    /// <summary>Seconds spent noticing a target before going for it.</summary>
    public float alertTime = 0.5f;
    /// <summary>The health display over the head, shown while the player is locked on; it goes when the NPC dies.</summary>
    public GameObject? healthCanvas;
    /// <summary>The health display's bar, scaled to the health left.</summary>
    public GameObject? healthDisplay;
    /// <summary>The NPC's extra object that some levels remove (its view cone, when it has one).</summary>
    public GameObject? levelExtra;

    /// <summary>Shortest wind-up of any NPC blow, in seconds.</summary>
    public const float MinWindUp = 0.4f;

    /// <summary>Seconds of a blow's wind-up before an NPC can see it coming and raise its guard.</summary>
    public const float BlockReaction = 0.15f;

    /// <summary>Share of the detection distances at which a crouching player is noticed.</summary>
    public const float CrouchDetection = 0.5f;

    /// <summary>Raised once with this NPC's object when it dies.</summary>
    public event Action<GameObject>? onDeath;

    public bool isDead { get; private set; }
    public bool isInvulnerable => false;
    public MeleeNpcState state { get; private set; } = MeleeNpcState.Idle;
    public GameObject? target { get; private set; }
    public MeleeManager? melee => _melee ??= GetComponent<MeleeManager>();

    CharacterMover? _mover;
    MeleeManager? _melee;
    MeleeManager? _targetMelee;
    HumanoidPoser? _poser;
    readonly NavPath _path = new();
    int _corner;
    bool _direct;
    Vector3 _pathGoal = new(float.NaN);
    float _replan;
    float _senseTimer;
    float _stateTime;
    float _cooldown;
    float _stagger;
    float _blockFor;
    int _blowsLeft;
    int _waypoint = -1;
    float _pause;
    float _circleSign = 1f;
    bool _sawWindUp;
    Vector3 _push;
    Vector3 _velocity;
    float _speed;
    Transform? _display;

    protected override void Awake()
    {
        _mover = GetComponent<CharacterMover>();
        _melee = GetComponent<MeleeManager>();
        _poser = GetComponent<HumanoidPoser>();
    }

    protected override void OnCloned(Component source)
    {
        sensor = sensor.Copy();
        onDeath = null;
    }

    protected override void Start()
    {
        _mover ??= GetComponent<CharacterMover>();
        _melee ??= GetComponent<MeleeManager>();
        _poser ??= GetComponent<HumanoidPoser>();
        currentHealth = maxHealth;
        currentStamina = maxStamina;
        // Every blow an NPC throws is telegraphed long enough to answer, and plainly.
        if (_melee != null) _melee.telegraph = true;
        if (_melee != null)
            foreach (var a in _melee.lightCombo.Append(_melee.heavyAttack).Append(_melee.weaponSwing))
                a.windUp = MathF.Max(a.windUp, MinWindUp);
        _senseTimer = World.Random.Range(0f, 0.2f);
        _circleSign = World.Random.Value < 0.5f ? -1f : 1f;
        state = patrolArea != null && patrolArea.Count > 0 ? MeleeNpcState.Patrol : MeleeNpcState.Idle;

        // Registration with the level: the roster of melee NPCs, the death hook and the health display.
        var gsh = Gameplay_Script_Handler.gsh;
        gsh?.aiControllers.Add(this);
        onDeath += onDeadEnemy;
        _display = healthCanvas?.transform;
        if (healthCanvas == null) World.Log.Error($"MeleeNpcBrain on {gameObject.name}: no health display");
    }

    protected override void OnDisable() => DropToken();

    /// <summary>The death hook: the level's enemy count and objectives, as the level's rules say.</summary>
    public void onDeadEnemy(GameObject deadObject)
    {
        World.Log.Info("Enemy Dead:");
        if (healthCanvas != null) GameObject.Destroy(healthCanvas);
        GetComponentInChildren<MinimapMarker>(includeInactive: true)?.removeMarker();
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null) return;
        var rules = gsh.Rules;
        if (rules.Counts(rules.Kills == KillCount.TagContains ? tag : deadObject.tag)) gsh.totalNumber_Enemies--;
        if (rules.DeathRemovesMarker && levelExtra != null) GameObject.Destroy(levelExtra);
        if (rules.BossDeathCompletes)
        {
            var objectives = gsh.GetComponent<ObjectiveList_Handler>();
            if (tag.Contains("Warden"))
            {
                objectives?.updateEvent(3);
                objectives?.updateEvent(4);
                StartRoutine(gsh.delayedlevelComplete());
            }
            else if (tag.Contains("Guards_Boss"))
            {
                objectives?.updateEvent(2);
                StartRoutine(gsh.delayedlevelComplete());
            }
        }
    }

    /// <summary>Gives the NPC a new route; it walks from the nearest waypoint.</summary>
    public void SetPatrolArea(PatrolArea? area)
    {
        patrolArea = area;
        _waypoint = -1;
        if (target == null && !isDead) SetState(area != null ? MeleeNpcState.Patrol : MeleeNpcState.Idle);
    }

    public void TakeHit(MeleeManager attacker, float damage, Vector3 push, float stagger)
    {
        if (isDead) return;
        // A lowered maximum (a sneak attack) takes effect on the next blow.
        currentHealth = MathF.Min(currentHealth, maxHealth) - damage;
        _push = push;
        if (target == null && sensor.Detects(attacker.gameObject.tag) && !Spared(attacker.gameObject)) SetTarget(attacker.gameObject);
        if (currentHealth <= 0f) { Die(); return; }
        if (stagger > 0f) Stagger(stagger);
    }

    public void GuardBroken(MeleeManager attacker)
    {
        _melee?.SetBlocking(false);
        Stagger(1f);
    }

    void Stagger(float seconds)
    {
        _melee?.CancelAttack();
        _melee?.SetBlocking(false);
        DropToken();
        _stagger = seconds;
        SetState(MeleeNpcState.Stagger);
    }

    void Die()
    {
        isDead = true;
        DropToken();
        _melee?.CancelAttack();
        _melee?.SetBlocking(false);
        SetState(MeleeNpcState.Dead);
        if (_mover != null) _mover.enabled = false;
        _poser?.SetPose(HumanoidPose.Death);
        onDeath?.Invoke(gameObject);
    }

    void SetState(MeleeNpcState s)
    {
        if (state == MeleeNpcState.Attack && s != MeleeNpcState.Attack) DropToken();
        state = s;
        _stateTime = 0f;
    }

    void SetTarget(GameObject? t)
    {
        if (t == target) return;
        DropToken();
        target = t;
        _targetMelee = t?.GetComponent<MeleeManager>();
        _pathGoal = new Vector3(float.NaN);
        // A flinch plays out first; the new target is taken up after it.
        if (state == MeleeNpcState.Stagger) return;
        if (t != null) SetState(MeleeNpcState.Alert);
        else SetState(patrolArea != null && patrolArea.Count > 0 ? MeleeNpcState.Patrol : MeleeNpcState.Idle);
    }

    void DropToken() => _targetMelee?.attackTokens.Release(this, World.Time.Time);

    /// <summary>Seconds in the current state.</summary>
    public float stateTime => _stateTime;

    /// <summary>
    /// The guided walk is the game's introduction: the player is held to walking pace with the story on screen, so
    /// no one there lays a hand on him, whatever his tag says.
    /// </summary>
    static bool Spared(GameObject candidate) =>
        Gameplay_Script_Handler.gsh is { walkOnly: true } && candidate.GetComponent<ThirdPersonRig>() != null;

    protected override void Update()
    {
        if (isDead) return;
        float dt = World.Time.DeltaTime;
        if (_melee != null && _melee.isHitStopped) return;
        _stateTime += dt;
        if (_cooldown > 0f) _cooldown -= dt;
        if (!(_melee?.isBlocking ?? false)) currentStamina = MathF.Min(maxStamina, currentStamina + staminaRecovery * dt);

        _senseTimer -= dt;
        if (_senseTimer <= 0f)
        {
            _senseTimer = 0.2f;
            Sense();
        }
        _velocity = Vector3.Zero;
        _speed = 0f;
        Think(dt);

        var v = _velocity + _push;
        _push *= MathF.Max(0f, 1f - 7f * dt);
        if (_push.LengthSquared() < 1e-4f) _push = Vector3.Zero;
        // Standing on the ground, nothing needs sweeping.
        if (_mover != null && (v != Vector3.Zero || !_mover.isGrounded)) _mover.SimpleMove(v);
        else if (_mover == null) transform.position += v * dt;
        Pose();
        UpdateDisplay();
    }

    void Sense()
    {
        if (target != null)
        {
            var tf = target.GetComponent<IMeleeFighter>();
            float d = Vector3.Distance(target.transform.position, transform.position);
            // Friends made mid-fight, the dead and the far away are let go.
            if (target.IsDestroyed || !target.activeInHierarchy || tf == null || tf.isDead || !sensor.Detects(target.tag) || Spared(target)
                || d > MathF.Max(sensor.maxDetectionDistance, sensor.minDetectionDistance) + 8f)
                SetTarget(null);
            return;
        }
        var found = FindTarget();
        if (found != null) SetTarget(found);
    }

    /// <summary>The nearest listed fighter this NPC notices now, or null.</summary>
    public GameObject? FindTarget()
    {
        GameObject? best = null;
        float bestSq = float.MaxValue;
        var pos = transform.position;
        var fwd = transform.forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float cosHalf = MathF.Cos(Math.Clamp(sensor.viewAngle, 0f, 360f) * 0.5f * MathUtil.Deg2Rad);
        foreach (var m in MeleeRoster.Of(World).Fighters)
        {
            if (m == _melee || m.fighter == null || m.fighter.isDead || !sensor.Detects(m.gameObject.tag) || Spared(m.gameObject)) continue;
            var d = m.transform.position - pos;
            d.Y = 0f;
            float sq = d.LengthSquared();
            if (sq >= bestSq) continue;
            float dist = MathF.Sqrt(sq);
            // A crouching player is noticed at half the distances.
            float k = m.fighter is ThirdPersonRig { isCrouching: true } ? CrouchDetection : 1f;
            bool near = dist <= sensor.minDetectionDistance * k;
            bool seen = !near && dist <= sensor.maxDetectionDistance * k && (dist < 1e-3f || Vector3.Dot(fwd, d / dist) >= cosHalf) && LineOfSight(m);
            if (near || seen) { best = m.gameObject; bestSq = sq; }
        }
        return best;
    }

    bool LineOfSight(MeleeManager other)
    {
        var eye = transform.position + Vector3.UnitY * 1.6f;
        var chest = other.transform.position + Vector3.UnitY * 1.2f;
        if (!Physics.Linecast(eye, chest, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
        var owner = hit.collider.GetComponentInParent<MeleeManager>();
        return owner == other || owner == _melee;
    }

    void Think(float dt)
    {
        switch (state)
        {
            case MeleeNpcState.Idle:
                if (patrolArea != null && patrolArea.Count > 0) SetState(MeleeNpcState.Patrol);
                break;
            case MeleeNpcState.Patrol:
                Patrol(dt);
                break;
            case MeleeNpcState.Alert:
                FaceTowards(target!.transform.position, dt);
                if (_stateTime >= alertTime) SetState(MeleeNpcState.Chase);
                break;
            case MeleeNpcState.Chase:
                Chase(dt);
                break;
            case MeleeNpcState.Circle:
                Circle(dt);
                break;
            case MeleeNpcState.Attack:
                AttackStep(dt);
                break;
            case MeleeNpcState.Block:
                FaceTowards(target!.transform.position, dt);
                _blockFor -= dt;
                if (_blockFor <= 0f || _melee == null || !_melee.isBlocking)
                {
                    _melee?.SetBlocking(false);
                    SetState(MeleeNpcState.Circle);
                }
                break;
            case MeleeNpcState.Stagger:
                _stagger -= dt;
                if (_stagger <= 0f) SetState(target != null ? MeleeNpcState.Circle : MeleeNpcState.Idle);
                break;
        }
    }

    void Patrol(float dt)
    {
        if (patrolArea == null || patrolArea.Count == 0) { SetState(MeleeNpcState.Idle); return; }
        if (_waypoint < 0) _waypoint = patrolArea.Nearest(transform.position);
        if (_pause > 0f) { _pause -= dt; return; }
        var goal = patrolArea.GetWaypoint(_waypoint).position;
        if (FlatDistance(goal) < 0.6f)
        {
            _waypoint = (_waypoint + 1) % patrolArea.Count;
            _pause = 0.8f;
            return;
        }
        MoveTo(goal, walkSpeed, dt);
    }

    void Chase(float dt)
    {
        if (target == null) return;
        float d = FlatDistance(target.transform.position);
        if (d <= circleDistance + 0.4f)
        {
            if (!TryStartAttack()) SetState(MeleeNpcState.Circle);
            return;
        }
        MoveTo(target.transform.position, runSpeed, dt);
    }

    void Circle(float dt)
    {
        if (target == null) return;
        var tp = target.transform.position;
        float d = FlatDistance(tp);
        if (d > circleDistance + 1.8f) { SetState(MeleeNpcState.Chase); return; }
        if (ConsiderBlock()) return;
        if (_stateTime > 0.25f && TryStartAttack()) return;
        var to = tp - transform.position;
        to.Y = 0f;
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : transform.forward;
        var side = new Vector3(dir.Z, 0f, -dir.X) * _circleSign;
        // Hold the ring: step in or out by the distance error, move round away from the others waiting on the same
        // target, drift sideways for a while, then stand and watch for a moment.
        float error = d - circleDistance;
        float apart = Vector3.Dot(SpreadFromOthers(), side);
        bool holding = _stateTime % 2.2f > 1.4f;
        if (holding && MathF.Abs(error) < 0.5f && MathF.Abs(apart) < 0.15f) { FaceTowards(tp, dt); return; }
        float radial = Math.Clamp(error * 1.5f, -1f, 1f);
        float round = Math.Clamp(apart * 2f, -1f, 1f) + (holding ? 0f : 0.35f);
        var v = dir * radial + side * round;
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        // Out of the player's reach quickly once a turn is over; round the ring at a walk.
        _velocity = v * (error < -0.8f ? MathF.Max(walkSpeed, runSpeed * 0.6f) : walkSpeed);
        _speed = _velocity.Length();
        if (_stateTime > 2.5f && World.Random.Value < dt * 0.4f) _circleSign = -_circleSign;
        FaceTowards(tp, dt);
    }

    // Away from the fighters near this one that wait on the same target, stronger the closer they stand.
    Vector3 SpreadFromOthers()
    {
        var push = Vector3.Zero;
        var pos = transform.position;
        foreach (var m in MeleeRoster.Of(World).Fighters)
        {
            if (m == _melee || m.fighter is not MeleeNpcBrain other || other.isDead || other.target != target) continue;
            var away = pos - m.transform.position;
            away.Y = 0f;
            float dist = away.Length();
            if (dist >= ringSpacing) continue;
            push += (dist > 1e-3f ? away / dist : new Vector3(_circleSign, 0f, 0f)) * (1f - dist / ringSpacing);
        }
        return push;
    }

    // Raise the guard once per wound-up blow aimed this way, by chance.
    bool ConsiderBlock()
    {
        var tm = _targetMelee;
        if (tm == null || _melee == null) return false;
        bool windUp = tm.phase == MeleePhase.WindUp;
        if (!windUp) { _sawWindUp = false; return false; }
        // A human's reaction: a quick jab gets in before the guard comes up; a wound-up blow is seen coming.
        if (_sawWindUp || tm.phaseTime < BlockReaction) return false;
        _sawWindUp = true;
        if (FlatDistance(tm.transform.position) > 3f || World.Random.Value >= blockChance) return false;
        _melee.SetBlocking(true);
        _blockFor = 0.8f;
        SetState(MeleeNpcState.Block);
        return true;
    }

    bool TryStartAttack()
    {
        if (_cooldown > 0f || _targetMelee == null || _melee == null) return false;
        if (!_targetMelee.attackTokens.TryAcquire(this, World.Time.Time)) return false;
        _blowsLeft = World.Random.Value < comboChance ? 2 : 1;
        SetState(MeleeNpcState.Attack);
        return true;
    }

    void AttackStep(float dt)
    {
        if (target == null || _melee == null) { SetState(MeleeNpcState.Idle); return; }
        var tp = target.transform.position;
        FaceTowards(tp, dt);
        if (_melee.IsBusy) return;
        if (_blowsLeft <= 0 || _stateTime > 4f)
        {
            _cooldown = attackCooldown * (1f + 0.5f * World.Random.Value);
            SetState(MeleeNpcState.Circle);
            return;
        }
        float d = FlatDistance(tp);
        if (d > attackRange)
        {
            MoveTo(tp, runSpeed * 0.8f, dt);
            return;
        }
        _melee.BeginAttack(World.Random.Value < heavyChance);
        _blowsLeft--;
    }

    void MoveTo(Vector3 goal, float speed, float dt)
    {
        var next = Steer(goal, dt);
        var d = next - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        var dir = AroundFighters(Vector3.Normalize(d));
        _velocity = dir * speed;
        _speed = speed;
        FaceTowards(transform.position + dir, dt);
    }

    /// <summary>Distance inside which a fighter straight ahead is walked round rather than into.</summary>
    const float SidestepRange = 1.4f;

    // Head-on, two bodies on the narrow corridor would push against each other for ever: step aside instead.
    Vector3 AroundFighters(Vector3 dir)
    {
        var pos = transform.position;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        foreach (var m in MeleeRoster.Of(World).Fighters)
        {
            if (m == _melee || m.gameObject == target || m.fighter == null || m.fighter.isDead) continue;
            var d = m.transform.position - pos;
            d.Y = 0f;
            float sq = d.LengthSquared();
            if (sq > SidestepRange * SidestepRange || sq < 1e-6f) continue;
            var n = d / MathF.Sqrt(sq);
            if (Vector3.Dot(n, dir) < 0.3f) continue;
            float away = Vector3.Dot(side, n) > 0f ? -1f : 1f;
            return Vector3.Normalize(dir + side * away * 1.2f);
        }
        return dir;
    }

    // The next point to walk to: a corner of a path across the navigation surface, or the goal itself without one.
    Vector3 Steer(Vector3 goal, float dt)
    {
        var nav = World.FindSystem<NavSystem>();
        if (nav?.Surface == null) return goal;
        _replan -= dt;
        if (_replan <= 0f || float.IsNaN(_pathGoal.X) || Vector3.DistanceSquared(goal, _pathGoal) > 0.5f * 0.5f)
        {
            _replan = 0.5f;
            _pathGoal = goal;
            _corner = 0;
            // Across open floor the goal is walked to straight; only a blocked line needs a planned path.
            _direct = !nav.Raycast(transform.position, goal, out _);
            if (_direct || !nav.CalculatePath(transform.position, goal, _path)) _path.ClearCorners();
        }
        if (_direct) return goal;
        var corners = _path.corners;
        while (_corner < corners.Count && FlatDistance(corners[_corner]) < 0.35f) _corner++;
        return _corner < corners.Count ? corners[_corner] : goal;
    }

    void FaceTowards(Vector3 point, float dt)
    {
        var d = point - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        transform.rotation = MathUtil.RotateTowards(transform.rotation, goal, turnSpeed * dt);
    }

    float FlatDistance(Vector3 p)
    {
        var d = p - transform.position;
        d.Y = 0f;
        return d.Length();
    }

    void Pose()
    {
        if (_poser == null || (_melee != null && _melee.IsBusy)) return;
        _poser.blendTime = 0.15f;
        _poser.cycleSpeed = 1f;
        if (state == MeleeNpcState.Stagger) _poser.SetPose(HumanoidPose.Hit);
        else if (_melee != null && _melee.isBlocking) _poser.SetPose(HumanoidPose.Block);
        else if (_speed > walkSpeed * 1.3f) { _poser.SetPose(HumanoidPose.Run); _poser.cycleSpeed = _speed / runSpeed; }
        else if (_speed > 0.1f) { _poser.SetPose(HumanoidPose.Walk); _poser.cycleSpeed = MathF.Max(0.5f, _speed / walkSpeed); }
        else _poser.SetPose(HumanoidPose.Idle);
    }

    void UpdateDisplay()
    {
        if (healthDisplay == null || healthDisplay.IsDestroyed) return;
        float k = Math.Clamp(currentHealth / MathF.Max(maxHealth, 1f), 0f, 1f);
        var t = healthDisplay.transform;
        var s = t.localScale;
        t.localScale = new Vector3(MathF.Max(k, 0.001f), s.Y, s.Z);
        // Anchored at the left end, so the bar shrinks toward it.
        t.localPosition = new Vector3((k - 1f) * 0.5f, t.localPosition.Y, t.localPosition.Z);
        var cam = Camera.main;
        if (_display != null && !_display.gameObject.IsDestroyed && cam != null && _display.gameObject.activeInHierarchy)
        {
            var to = cam.transform.position - _display.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f) _display.rotation = MathUtil.LookRotation(-Vector3.Normalize(to), Vector3.UnitY);
        }
    }
}
