using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.touch;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// The player's motor and melee input: moves relative to the camera on the character mover (walk, run by the
/// stick's deflection, sprint), crouches, dodge-rolls with a short invulnerable window, spends and recovers
/// stamina, takes hits and dies.
/// </summary>
public sealed class ThirdPersonRig : Behaviour, IMeleeFighter
{
    public TouchJoystick? joystick;
    /// <summary>Movement is relative to this; world axes when unset.</summary>
    public Transform? cameraTransform;
    public LockOnTargeting? lockOn;

    public float walkSpeed = 1.8f;
    public float runSpeed = 4.4f;
    public float sprintSpeed = 6.4f;
    public float crouchSpeed = 1.3f;
    /// <summary>Degrees per second the body turns toward where it goes.</summary>
    public float turnSpeed = 900f;

    public float maxStamina = 100f;
    public float currentStamina { get; set; } = 100f;
    /// <summary>Stamina regained per second once the recovery delay has passed.</summary>
    public float staminaRecovery = 30f;
    /// <summary>Seconds after an action before stamina starts to come back.</summary>
    public float recoveryDelay = 0.8f;
    public float sprintStaminaPerSecond = 14f;

    public float maxHealth = 100f;
    public float currentHealth = 100f;
    /// <summary>Seconds without a blow landing before health starts to come back: a player who steps out of a fight recovers.</summary>
    public float healthRecoveryDelay = 4f;
    /// <summary>Metres to a target within which a blow carries the player in to striking distance.</summary>
    public float lungeRange = 3.8f;
    const float LungeStop = 0.95f;
    float _lungeTime;
    Vector3 _lungeVelocity;
    /// <summary>Metres within which a blow thrown with no target locks on to the nearest fighter.</summary>
    public float attackLockDistance = 6f;
    /// <summary>Health regained per second once <see cref="healthRecoveryDelay"/> has passed.</summary>
    public float healthRecovery = 5f;
    /// <summary>Share of <see cref="maxHealth"/> (0-1) that recovery brings health back up to: a later level heals less of a fight.</summary>
    public float healthRecoveryCap = 1f;
    float _sinceHit = float.PositiveInfinity;
    public bool isDead { get; private set; }
    public bool isCrouching;
    public bool isSprinting { get; private set; }
    public bool isAttacking { get; private set; }

    public float dodgeDuration = 0.55f;
    public float dodgeSpeed = 7.5f;
    public float dodgeStaminaCost = 18f;
    /// <summary>The part of the roll during which nothing can hit the player, in seconds from its start.</summary>
    public float invulnerableFrom = 0.03f, invulnerableTo = 0.4f;

    /// <summary>Raised once with the rig's own object when the player dies.</summary>
    public event Action<GameObject>? onDeath;

    public bool isDodging => _dodge >= 0f;
    public bool isInvulnerable => _dodge >= invulnerableFrom && _dodge <= invulnerableTo;
    public bool isStaggered => _stagger > 0f;
    /// <summary>Horizontal speed asked of the mover this frame, m/s.</summary>
    public float currentSpeed { get; private set; }
    public MeleeManager? melee => _melee ??= GetComponent<MeleeManager>();

    CharacterMover? _mover;
    MeleeManager? _melee;
    HumanoidPoser? _poser;
    float _sinceAction = 99f;
    float _dodge = -1f;
    Vector3 _dodgeDir;
    float _stagger;
    Vector3 _push;

    protected override void Start()
    {
        _mover = GetComponent<CharacterMover>();
        _melee = GetComponent<MeleeManager>();
        _poser = GetComponent<HumanoidPoser>();
        if (_melee != null) _melee.onAttackBegin += OnAttackBegin;
    }

    protected override void OnCloned(Component source) => onDeath = null;

    // A melee attack begins: the level may make blows free.
    void OnAttackBegin(MeleeManager m, MeleeAttack attack)
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh == null || !gsh.unlimited_Stamina)
            currentStamina = MathF.Max(0f, currentStamina - m.staminaCost * attack.staminaScale);
        _sinceAction = 0f;
        isAttacking = true;
    }

    /// <summary>Starts a light (or heavy) blow when the player has the breath for it.</summary>
    public bool Attack(bool heavy)
    {
        if (isDead || _melee == null || isDodging) return false;
        var gsh = Gameplay_Script_Handler.gsh;
        bool free = gsh != null && gsh.unlimited_Stamina;
        if (!free && currentStamina <= 0f) return false;
        var next = _melee.NextAttack(heavy);
        if (next == null) return false;
        _stagger = 0f;
        // A blow thrown with no target locks on to the nearest fighter close by: a new player who only presses attack
        // still fights someone, and walking on goes towards him.
        if (lockOn is { currentTarget: null } l) l.LockNearest(attackLockDistance);
        var target = FaceTargetForBlow();
        if (!_melee.BeginAttack(heavy)) return false;
        Lunge(target, next.windUp + next.active * 0.5f);
        return true;
    }

    /// <summary>Rolls along <paramref name="direction"/> (backwards when zero); cancels a blow or a flinch.</summary>
    public bool Dodge(Vector3 direction)
    {
        if (isDead || isDodging || currentStamina <= 0f) return false;
        direction.Y = 0f;
        bool steered = direction.LengthSquared() > 1e-4f;
        _dodgeDir = steered ? Vector3.Normalize(direction) : -Flat(transform.forward);
        _dodge = 0f;
        _stagger = 0f;
        _lungeTime = 0f;
        _melee?.CancelAttack();
        _melee?.SetBlocking(false);
        currentStamina = MathF.Max(0f, currentStamina - dodgeStaminaCost);
        _sinceAction = 0f;
        // A roll the stick steers faces where it goes; a back-step or a locked-on roll keeps facing the fight.
        if (steered && lockOn?.currentTarget == null) transform.rotation = MathUtil.LookRotation(_dodgeDir, Vector3.UnitY);
        return true;
    }

    /// <summary>Where the last blow that landed came from (the attacker's position), for the HUD's hit marker.</summary>
    public Vector3 lastHitFrom { get; private set; }
    /// <summary>Counts the blows that landed, so a reader can tell a new one from the last.</summary>
    public int hitsTaken { get; private set; }

    public void TakeHit(MeleeManager attacker, float damage, Vector3 push, float stagger)
    {
        if (isDead || isInvulnerable) return;
        lastHitFrom = attacker.transform.position;
        hitsTaken++;
        currentHealth -= damage;
        _sinceHit = 0f;
        _push = push;
        if (stagger > 0f)
        {
            _stagger = stagger;
            _lungeTime = 0f;
            _melee?.CancelAttack();
        }
        HealthCheck();
    }

    public void GuardBroken(MeleeManager attacker)
    {
        _stagger = 0.8f;
        _melee?.SetBlocking(false);
    }

    // The player dies once: the death event, then the level's delayed failure on this component.
    void HealthCheck()
    {
        if (currentHealth > 0f || isDead) return;
        isDead = true;
        _melee?.CancelAttack();
        _melee?.SetBlocking(false);
        onDeath?.Invoke(gameObject);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null) StartRoutine(gsh.delayedDeathCounter());
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (isDead)
        {
            _mover?.SimpleMove(Vector3.Zero);
            _poser?.SetPose(HumanoidPose.Death);
            return;
        }
        if (_melee != null && _melee.isHitStopped) return;

        var input = InputActions.Of(World);
        bool pointerBusy = joystick?.isDragging == true || World.FindSystem<UiSystem>()?.IsPointerOverUi == true;
        if (input[ActionNames.Crouch].WasPressed) isCrouching = !isCrouching;
        if (!pointerBusy && input[ActionNames.Attack].WasPressed) Attack(false);
        if (!pointerBusy && input[ActionNames.HeavyAttack].WasPressed) Attack(true);
        if (_melee != null)
        {
            bool hold = input[ActionNames.Block].IsHeld && !isDodging;
            if (hold != _melee.isBlocking) _melee.SetBlocking(hold);
            if (_melee.isBlocking) _sinceAction = 0f;
        }

        var axis = joystick != null ? joystick.Direction : input[ActionNames.Move].Vector;
        var moveDir = CameraRelative(axis);
        if (input[ActionNames.Jump].WasPressed) Dodge(moveDir);

        // Walking limit: the stick's deflection, clamped before sprinting and stopping are applied.
        float magnitude = MathF.Abs(axis.X) + MathF.Abs(axis.Y);
        var gsh = Gameplay_Script_Handler.gsh;
        magnitude = MathF.Min(magnitude, gsh != null && gsh.walkOnly ? 0.5f : 1f);

        bool busy = _melee != null && _melee.IsBusy;
        isAttacking = busy;
        isSprinting = false;
        float speed;
        if (magnitude < 0.05f || busy || _stagger > 0f) speed = 0f;
        else if (isCrouching) speed = crouchSpeed * MathF.Min(1f, magnitude / 0.5f);
        else if (_melee != null && _melee.isBlocking) speed = walkSpeed * 0.6f * MathF.Min(1f, magnitude / 0.5f);
        else if (magnitude >= 0.9f && input[ActionNames.Sprint].IsHeld && currentStamina > 0f)
        {
            isSprinting = true;
            speed = sprintSpeed;
            currentStamina = MathF.Max(0f, currentStamina - sprintStaminaPerSecond * dt);
            _sinceAction = 0f;
        }
        else if (magnitude <= 0.5f) speed = walkSpeed * magnitude / 0.5f;
        else speed = MathUtil.Lerp(walkSpeed, runSpeed, (magnitude - 0.5f) / 0.5f);

        _sinceAction += dt;
        if (_sinceAction >= recoveryDelay && !isSprinting)
            currentStamina = MathF.Min(maxStamina, currentStamina + staminaRecovery * dt);
        if (_stagger > 0f) _stagger -= dt;
        _sinceHit += dt;
        float healUpTo = maxHealth * Math.Clamp(healthRecoveryCap, 0f, 1f);
        if (_sinceHit >= healthRecoveryDelay && currentHealth < healUpTo)
            currentHealth = MathF.Min(healUpTo, currentHealth + healthRecovery * dt);

        Vector3 velocity = moveDir * speed;
        if (_lungeTime > 0f)
        {
            velocity += _lungeVelocity;
            _lungeTime -= dt;
        }
        if (isDodging)
        {
            float k = _dodge / dodgeDuration;
            velocity = _dodgeDir * dodgeSpeed * (1f - 0.6f * k);
            _dodge += dt;
            if (_dodge >= dodgeDuration) _dodge = -1f;
        }
        velocity += _push;
        _push *= MathF.Max(0f, 1f - 8f * dt);
        currentSpeed = speed;
        _mover?.SimpleMove(velocity);
        if (_mover == null) transform.position += velocity * dt;

        Face(moveDir, speed, dt);
        Pose(speed);
    }

    Vector3 CameraRelative(Vector2 axis)
    {
        Vector3 fwd = Vector3.UnitZ, right = Vector3.UnitX;
        if (cameraTransform != null)
        {
            fwd = Flat(cameraTransform.forward);
            right = Flat(cameraTransform.right);
        }
        var d = fwd * axis.Y + right * axis.X;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    void Face(Vector3 moveDir, float speed, float dt)
    {
        if (isDodging) return;
        Vector3 want;
        var target = lockOn?.currentTarget;
        if (target != null) want = target.transform.position - transform.position;
        else if (speed > 0f) want = moveDir;
        else return;
        want.Y = 0f;
        if (want.LengthSquared() < 1e-4f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(want), Vector3.UnitY);
        transform.rotation = MathUtil.RotateTowards(transform.rotation, goal, turnSpeed * dt);
    }

    // A blow thrown without lock-on turns to the nearest hostile fighter close in front, so swings connect.
    // The blow carries the player in to a target a few steps off, so fighters waiting their turn in the ring can be
    // reached: without it a player chases them round while they keep out of reach.
    void Lunge(GameObject? target, float seconds)
    {
        _lungeTime = 0f;
        if (target == null) return;
        var to = target.transform.position - transform.position;
        to.Y = 0f;
        float d = to.Length();
        if (d <= LungeStop || d > lungeRange) return;
        _lungeTime = MathF.Max(0.12f, seconds);
        _lungeVelocity = to / d * ((d - LungeStop) / _lungeTime);
    }

    GameObject? FaceTargetForBlow()
    {
        var target = lockOn?.currentTarget;
        Vector3 pos = transform.position;
        if (target == null && _melee != null)
        {
            float best = 2.6f * 2.6f;
            var fwd = Flat(transform.forward);
            foreach (var m in MeleeRoster.Of(World).Fighters)
            {
                if (m == _melee || m.fighter == null || m.fighter.isDead || !_melee.hitProperties.Damages(m.gameObject.tag)) continue;
                var d = m.transform.position - pos;
                d.Y = 0f;
                float sq = d.LengthSquared();
                if (sq < best && Vector3.Dot(fwd, d) > -0.2f * MathF.Sqrt(sq)) { best = sq; target = m.gameObject; }
            }
        }
        if (target == null) return null;
        var to = target.transform.position - pos;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f) transform.rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        return target;
    }

    void Pose(float speed)
    {
        if (_poser == null) return;
        if (_melee != null && _melee.IsBusy) return;
        _poser.blendTime = 0.15f;
        if (isDodging) { _poser.SetPose(HumanoidPose.Crouch); _poser.cycleSpeed = 1f; return; }
        if (_stagger > 0f) { _poser.SetPose(HumanoidPose.Hit); _poser.cycleSpeed = 1f; return; }
        if (_melee != null && _melee.isBlocking) { _poser.SetPose(HumanoidPose.Block); _poser.cycleSpeed = 1f; return; }
        if (speed <= 0.05f) { _poser.SetPose(isCrouching ? HumanoidPose.Crouch : HumanoidPose.Idle); _poser.cycleSpeed = 1f; return; }
        if (isCrouching) { _poser.SetPose(HumanoidPose.CrouchWalk); _poser.cycleSpeed = speed / crouchSpeed; return; }
        if (isSprinting) { _poser.SetPose(HumanoidPose.Sprint); _poser.cycleSpeed = 1f; return; }
        if (speed > walkSpeed * 1.4f) { _poser.SetPose(HumanoidPose.Run); _poser.cycleSpeed = speed / runSpeed; return; }
        _poser.SetPose(HumanoidPose.Walk);
        _poser.cycleSpeed = MathF.Max(0.4f, speed / walkSpeed);
    }
}
