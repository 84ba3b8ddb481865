using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The player's movement on the engine's character mover: walk, sprint, crouch, prone, jump and fall,
/// and the sideways lean with its lean object and collider.
/// </summary>
public sealed class FirstPersonWalker : Behaviour
{
    public PlayerInputState? InputComponent;
    public LookController? LookComponent;
    public FirstPersonPlayer? PlayerComponent;
    /// <summary>The rig's root: the player object's normal parent.</summary>
    public GameObject? mainObj;
    public CharacterMover? capsule;
    /// <summary>Moves with the lean; NPCs aim at it while the player peeks round cover.</summary>
    public Transform? leanObj;
    public Collider? leanCol;

    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1f;
    public float jumpSpeed = 5.2f;
    /// <summary>How fast ground speed is reached, m/s per second; in the air a fraction of it.</summary>
    public float acceleration = 45f;
    public float airControl = 0.2f;
    public float standHeight = 1.8f, crouchHeight = 1.15f, proneHeight = 0.6f;
    public float standEyeHeight = 1.62f, crouchEyeHeight = 1.0f, proneEyeHeight = 0.38f;
    /// <summary>Smoothing time of the eye height (seconds).</summary>
    public float eyeSmoothTime = 0.12f;
    /// <summary>Sideways reach of a full lean (metres).</summary>
    public float leanDistance = 0.5f;
    public float leanSpeed = 4f;

    public bool crouched, prone, moving, swimming, sprintActive, jumping, grounded;
    /// <summary>Height fallen since the highest point of the current time in the air (metres).</summary>
    public float fallingDistance;
    /// <summary>Signed lean, -1 (left) to 1 (right).</summary>
    public float leanAmt;
    /// <summary>Lean offset along the player's right axis (metres).</summary>
    public float leanPos;
    public float eyeHeight = 1.62f;
    /// <summary>Time the player last dropped a carried object; NPCs do not hear shots just after.</summary>
    public float dropTime = -10f;
    public float inputX, inputY;
    public Vector3 velocity;

    float _airTop;
    bool _wasGrounded = true;

    public float capsuleHeight => capsule?.height ?? standHeight;

    protected override void Update()
    {
        var input = InputComponent;
        if (input == null || capsule == null) return;
        input.Poll();
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        bool dead = PlayerComponent != null && PlayerComponent.hitPoints <= 0f;
        inputX = dead ? 0f : input.moveX;
        inputY = dead ? 0f : input.moveY;

        Stance(input);

        bool aiming = PlayerComponent != null && PlayerComponent.zoomed;
        sprintActive = input.sprintHold && inputY > 0.3f && !crouched && !prone && !aiming && grounded;
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        if (aiming) speed *= 0.6f;

        // The body faces the aim unless the third-person camera is orbiting freely.
        if (LookComponent != null && !LookComponent.idleOrbit) transform.rotation = MathUtil.FromEuler(0f, LookComponent.yaw, 0f);
        var wish = (transform.right * inputX + transform.forward * inputY) * speed;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        flat = MathUtil.MoveTowards(flat, wish, acceleration * (grounded ? 1f : airControl) * dt);

        float vy = velocity.Y;
        if (grounded)
        {
            jumping = false;
            vy = -2f;
            if (input.jumpPress && !dead)
            {
                if (prone || crouched) { prone = false; crouched = false; }
                else { vy = jumpSpeed; jumping = true; }
            }
        }
        else vy += Physics.gravity.Y * dt;

        var flags = capsule.Move(new Vector3(flat.X, vy, flat.Z) * dt);
        var moved = capsule.velocity;
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
        velocity = new Vector3(moved.X, vy, moved.Z);
        grounded = capsule.isGrounded;
        moving = grounded && new Vector2(moved.X, moved.Z).LengthSquared() > 0.25f && (MathF.Abs(inputX) + MathF.Abs(inputY)) > 0.1f;

        float y = transform.position.Y;
        if (grounded)
        {
            // The landing frame keeps the height fallen; the frame after clears it.
            fallingDistance = _wasGrounded ? 0f : MathF.Max(0f, _airTop - y);
            _airTop = y;
        }
        else
        {
            _airTop = MathF.Max(_airTop, y);
            fallingDistance = MathF.Max(0f, _airTop - y);
        }
        _wasGrounded = grounded;

        Lean(input, dt);
    }

    void Stance(PlayerInputState input)
    {
        if (input.pronePress) { if (prone) TryRise(false); else { prone = true; crouched = false; } }
        else if (input.crouchPress)
        {
            if (prone) TryRise(true);
            else if (crouched) TryRise(false);
            else crouched = true;
        }
        float target = prone ? proneHeight : crouched ? crouchHeight : standHeight;
        eyeHeight = prone ? proneEyeHeight : crouched ? crouchEyeHeight : standEyeHeight;
        float h = MathUtil.MoveTowards(capsule!.height, target, World.Time.DeltaTime * 4f);
        if (h != capsule.height)
        {
            capsule.height = h;
            capsule.center = new Vector3(0f, h * 0.5f, 0f);
        }
    }

    /// <summary>Stands (or crouches) up only when there is head room for it.</summary>
    void TryRise(bool toCrouch)
    {
        float want = toCrouch ? crouchHeight : standHeight;
        float r = capsule!.radius;
        var from = transform.position + Vector3.UnitY * (capsule.height - r);
        float room = want - capsule.height + 0.05f;
        if (room > 0f && Physics.SphereCast(from, r * 0.9f, Vector3.UnitY, out _, room, Physics.DefaultRaycastLayers & ~(1 << gameObject.layer), QueryTriggerInteraction.Ignore)) return;
        prone = false;
        crouched = toCrouch;
    }

    void Lean(PlayerInputState input, float dt)
    {
        float target = 0f;
        if (!sprintActive && grounded)
        {
            if (input.leanLeftHold && !input.leanRightHold) target = -1f;
            else if (input.leanRightHold && !input.leanLeftHold) target = 1f;
        }
        leanAmt = MathUtil.MoveTowards(leanAmt, target, leanSpeed * dt);
        float want = leanAmt * leanDistance;
        // A wall at the side stops the lean before the eye goes through it.
        if (MathF.Abs(want) > 0.01f)
        {
            var eye = transform.position + Vector3.UnitY * eyeHeight;
            var side = transform.right * MathF.Sign(want);
            if (Physics.SphereCast(eye, 0.15f, side, out var hit, MathF.Abs(want) + 0.15f, Physics.DefaultRaycastLayers & ~(1 << gameObject.layer), QueryTriggerInteraction.Ignore))
                want = MathF.Sign(want) * MathF.Max(0f, hit.distance - 0.15f);
        }
        leanPos = want;
        if (leanObj != null) leanObj.localPosition = new Vector3(leanPos, eyeHeight, 0f);
    }
}
