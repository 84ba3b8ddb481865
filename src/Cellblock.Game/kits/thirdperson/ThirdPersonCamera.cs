using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Platform;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// Orbits behind the player (mouse or right stick), pulls in front of walls so the player is never hidden, and
/// while locked on swings round to keep both the player and the target on screen.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform? target;
    public LockOnTargeting? lockOn;
    public float distance = 4.6f;
    /// <summary>Height of the point orbited, above the player's feet.</summary>
    public float pivotHeight = 1.55f;
    /// <summary>Sideways offset of the pivot, so the player stands a little left of centre.</summary>
    public float shoulder = 0.35f;
    public float minPitch = -25f, maxPitch = 60f;
    public float yaw;
    public float pitch = 14f;
    /// <summary>Gap kept between the camera and a wall it is pulled in by.</summary>
    public float wallMargin = 0.25f;
    /// <summary>How quickly the view turns to frame a locked target (1/s).</summary>
    public float lockOnTurnRate = 6f;
    /// <summary>Nearer the pivot than this (a wall behind), the camera climbs over the shoulder instead of closing on the head.</summary>
    public float closeDistance = 2.2f;
    /// <summary>How high the camera climbs when a wall presses it right in (metres).</summary>
    public float climb = 0.9f;
    /// <summary>Fades what stands between the camera and the player, and the player when the camera is on him.</summary>
    [ShareOnClone] public CameraViewFader fader = new();
    /// <summary>How far a blow the player lands or takes jolts the view (metres); a blow taken jolts it twice as far.</summary>
    public float nudgeDistance = 0.07f;
    /// <summary>How fast the jolt dies away (1/s).</summary>
    public float nudgeDamping = 12f;

    /// <summary>The jolt of the last blow, still added to the camera's place.</summary>
    public Vector3 nudge => _nudge;

    /// <summary>Degrees of look in one frame above which the input is taken for a cursor jump.</summary>
    const float MaxLookPerFrame = 40f;

    readonly RaycastHit[] _hits = new RaycastHit[16];
    float _currentDistance;
    Vector3 _nudge;
    MeleeManager? _fighter;

    protected override void Start()
    {
        _currentDistance = distance;
        if (target != null) yaw = MathUtil.ToEuler(target.rotation).Y;
    }

    /// <summary>Half the width of the camera's clear space that the wall check keeps free.</summary>
    const float LensRadius = 0.2f;
    static readonly Vector2[] RayOffsets = { Vector2.Zero, Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };

    /// <summary>Distance along <paramref name="dir"/> to the nearest collider that is not a fighter, or <paramref name="max"/>.</summary>
    float NearestWall(Vector3 from, Vector3 dir, float max)
    {
        float nearest = max;
        int n = Physics.RaycastNonAlloc(from, dir, _hits, max, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.GetComponentInParent<MeleeManager>() != null || c.GetComponentInParent<ThirdPersonRig>() != null) continue;
            nearest = MathF.Min(nearest, _hits[i].distance);
        }
        return nearest;
    }

    protected override void OnDisable() => Listen(null);

    protected override void OnCloned(Component source)
    {
        var f = fader;
        fader = new CameraViewFader { fadedAlpha = f.fadedAlpha, blockRadius = f.blockRadius, lensRadius = f.lensRadius, selfFadeDistance = f.selfFadeDistance };
        _fighter = null;
    }

    // The player's own fighter tells the camera of every blow he lands or takes.
    void Listen(MeleeManager? fighter)
    {
        if (fighter == _fighter) return;
        if (_fighter != null) { _fighter.onHitLanded -= OnBlow; _fighter.onHitTaken -= OnBlow; }
        _fighter = fighter;
        if (_fighter != null) { _fighter.onHitLanded += OnBlow; _fighter.onHitTaken += OnBlow; }
    }

    void OnBlow(MeleeManager attacker, MeleeManager victim)
    {
        var d = victim.transform.position - attacker.transform.position;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
        // Taken: the view is knocked the way the blow goes, and dips; landed: a shorter jolt toward the victim.
        float k = victim == _fighter ? 2f : 1f;
        _nudge = d * nudgeDistance * k - Vector3.UnitY * nudgeDistance * 0.5f * k;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed) return;
        Listen(target.GetComponent<MeleeManager>());
        float dt = World.Time.DeltaTime;
        var lookAction = InputActions.Of(World)[ActionNames.Look];
        var look = lookAction.Vector;
        // The orbiting camera holds the mouse while its look is live and the game runs.
        if (lookAction.IsLive && World.Time.TimeScale >= 0.01f) CursorLock.Of(World).Capture();
        // A jump this large in one frame is the cursor entering the window, not the player turning.
        if (MathF.Abs(look.X) > MaxLookPerFrame || MathF.Abs(look.Y) > MaxLookPerFrame) look = Vector2.Zero;
        var locked = lockOn?.currentTarget;
        var feet = target.position;
        float want = distance;
        if (locked != null && !locked.IsDestroyed)
        {
            // Look over the player at the target; back off as they spread apart.
            var to = locked.transform.position - feet;
            to.Y = 0f;
            float sep = to.Length();
            if (sep > 0.1f)
            {
                float goalYaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
                yaw += MathUtil.DeltaAngle(yaw, goalYaw) * MathF.Min(1f, lockOnTurnRate * dt);
            }
            want = distance + MathF.Min(sep, 8f) * 0.35f;
            pitch = MathUtil.Lerp(pitch, 18f, MathF.Min(1f, 3f * dt));
        }
        else
        {
            yaw += look.X;
            pitch = Math.Clamp(pitch - look.Y, minPitch, maxPitch);
        }

        var rot = MathUtil.FromEuler(pitch, yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var head = feet + Vector3.UnitY * pivotHeight;
        // The shoulder offset shrinks when the player stands against a wall, so the pivot never sits inside it.
        float side = MathF.Min(shoulder, NearestWall(head, right, shoulder + wallMargin) - wallMargin);
        var pivot = head + right * MathF.Max(0f, side);
        var back = -Vector3.Transform(Vector3.UnitZ, rot);

        // Pull in front of the nearest wall between the pivot and where the camera wants to be. Five rays, the
        // centre and a ring as wide as the lens, so rows of bars can't let the camera slip through their gaps.
        float allowed = want;
        for (int k = 0; k < RayOffsets.Length; k++)
        {
            var o = RayOffsets[k];
            var start = pivot + (right * o.X + up * o.Y) * LensRadius;
            allowed = MathF.Min(allowed, MathF.Max(0.3f, NearestWall(start, back, want + wallMargin) - wallMargin));
        }
        // Snap in at once so no wall gets between; ease back out.
        _currentDistance = allowed < _currentDistance ? allowed : MathUtil.Lerp(_currentDistance, allowed, MathF.Min(1f, 4f * dt));
        var place = pivot + back * _currentDistance;
        // Pressed in by a wall, climb over the shoulder (as far as the ceiling lets it) and look past the player,
        // rather than sit in the back of his head.
        float close = Math.Clamp((closeDistance - _currentDistance) / MathF.Max(closeDistance - 0.3f, 0.01f), 0f, 1f);
        if (close > 0f)
        {
            var upOver = Vector3.Normalize(Vector3.UnitY + right * 0.35f);
            float rise = MathF.Max(0f, MathF.Min(climb * close, NearestWall(place, upOver, climb + wallMargin) - wallMargin));
            place += upOver * rise;
        }
        transform.position = place;
        var ahead = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, yaw, 0f));
        var aim = locked != null && !locked.IsDestroyed
            ? Vector3.Lerp(pivot, locked.transform.position + Vector3.UnitY * 1.2f, 0.35f)
            : pivot + (ahead * 0.9f - Vector3.UnitY * 0.3f) * close;
        transform.LookAt(aim);
        fader.Apply(World, place, target, head);
        // The jolt moves the eye, not the aim, so the view kicks and settles back.
        transform.position += _nudge;
        _nudge *= MathF.Exp(-nudgeDamping * dt);
        if (_nudge.LengthSquared() < 1e-8f) _nudge = Vector3.Zero;
    }
}
