using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Physics;

/// <summary>
/// A capsule character moved by sweeps rather than forces: it slides along walls, climbs steps up to
/// <see cref="stepOffset"/>, knows when it stands on the ground, and pushes dynamic bodies it walks into.
/// Triggers never block it but report enter and exit.
/// </summary>
public sealed class CharacterMover : Collider
{
    public float radius = 0.5f;
    /// <summary>Full height including both caps.</summary>
    public float height = 2f;
    public Vector3 center = new(0, 1f, 0);
    /// <summary>Highest ledge climbed without jumping, in metres.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Steepest surface walked up, in degrees; steeper ones act as walls.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches, so the next sweep never starts inside.</summary>
    public float skinWidth = 0.02f;
    /// <summary>How hard walking into a dynamic body shoves it (1 = up to the mover's own speed).</summary>
    public float pushPower = 1f;

    /// <summary>Slide iterations per pass; more handles tighter corners.</summary>
    const int MaxSlides = 4;

    float _fallSpeed;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Velocity of the last move, in m/s.</summary>
    public Vector3 velocity { get; private set; }

    internal override bool IsTriggerVolume => false;
    internal override Vector3 LocalCenter => center;

    internal Vector3 WorldCenter => transform.TransformPoint(center);

    internal override ShapeParams CurrentParams()
    {
        var s = AbsScale(transform);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        return new ShapeParams(ShapeKind.Capsule, new Vector3(r, MathF.Max(MathF.Abs(height) * s.Y, 2f * r), 0));
    }

    /// <summary>Moves by <paramref name="motion"/> metres, stopped and deflected by solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            World.Log.Error($"CharacterMover on {gameObject.name}: non-finite motion ignored");
            return collisionFlags;
        }
        if (!isActiveAndEnabled) return CollisionFlags.None;
        var physics = World.GetSystem<PhysicsWorld>();
        physics.Flush();
        var p = CurrentParams();
        float r = p.A.X;
        float half = MathF.Max(p.A.Y * 0.5f - r, 0f);
        float skin = Math.Clamp(skinWidth, 1e-4f, r * 0.5f);

        Vector3 start = WorldCenter;
        Vector3 pos = physics.Depenetrate(this, start, r, half, skin);
        var flags = CollisionFlags.None;
        float dt = World.Time.DeltaTime;
        float speed = dt > 0f ? motion.Length() / dt : 0f;

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float vertical = motion.Y;
        bool stepped = false;
        if (isGrounded && stepOffset > 0f && horizontal.LengthSquared() > 1e-12f)
        {
            // Up, across, down: lifting by the step height first lets the capsule clear small ledges.
            var tryPos = pos;
            var tryFlags = CollisionFlags.None;
            // A low ceiling only limits the lift; it was not touched by the move itself.
            var liftFlags = CollisionFlags.None;
            float lift = Sweep(physics, ref tryPos, Vector3.UnitY, stepOffset + MathF.Max(vertical, 0f), r, half, skin, ref liftFlags, speed, out _);
            if (vertical > 0f) tryFlags |= liftFlags;
            float drop = lift - MathF.Min(lift, MathF.Max(vertical, 0f)) - MathF.Min(vertical, 0f);
            Slide(physics, ref tryPos, horizontal, r, half, skin, ref tryFlags, speed);
            Sweep(physics, ref tryPos, -Vector3.UnitY, drop, r, half, skin, ref tryFlags, speed, out var landing);
            if (landing.collider == null || IsWalkable(physics, landing, horizontal))
            {
                pos = tryPos;
                flags = tryFlags;
                stepped = true;
            }
        }
        if (!stepped)
        {
            Slide(physics, ref pos, horizontal, r, half, skin, ref flags, speed);
            Slide(physics, ref pos, new Vector3(0, vertical, 0), r, half, skin, ref flags, speed);
        }

        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        transform.position += pos - start;
        if (_body != null)
        {
            _body.Position = pos;
            _syncedVersion = transform.Version;
        }
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> m/s across the ground, falling under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return isGrounded;
        float g = World.GetSystem<PhysicsWorld>().Gravity.Y;
        // A small constant downward speed on the ground keeps the capsule pressed onto slopes and steps down.
        _fallSpeed = isGrounded ? MathF.Min(_fallSpeed, 0f) + g * dt : _fallSpeed + g * dt;
        if (isGrounded && _fallSpeed < -2f) _fallSpeed = -2f;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + new Vector3(0, _fallSpeed * dt, 0));
        if (isGrounded) _fallSpeed = MathF.Max(_fallSpeed, -2f);
        return isGrounded;
    }

    /// <summary>Sweeps straight along <paramref name="dir"/>; returns the distance actually travelled.</summary>
    float Sweep(PhysicsWorld physics, ref Vector3 pos, Vector3 dir, float distance, float r, float half, float skin, ref CollisionFlags flags, float speed, out RaycastHit hit)
    {
        hit = default;
        if (distance <= 1e-6f) return 0f;
        if (!physics.SweepCapsule(this, pos, r, half, dir, distance + skin, out hit))
        {
            pos += dir * distance;
            return distance;
        }
        float travel = Math.Clamp(hit.distance - skin, 0f, distance);
        pos += dir * travel;
        flags |= FlagFor(hit.normal);
        Push(hit, dir, speed);
        return travel;
    }

    void Slide(PhysicsWorld physics, ref Vector3 pos, Vector3 motion, float r, float half, float skin, ref CollisionFlags flags, float speed)
    {
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        var original = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = motion.Length();
            if (dist < 1e-6f) return;
            var dir = motion / dist;
            if (!physics.SweepCapsule(this, pos, r, half, dir, dist + skin, out var hit))
            {
                pos += motion;
                return;
            }
            float travel = Math.Clamp(hit.distance - skin, 0f, dist);
            pos += dir * travel;
            flags |= FlagFor(hit.normal);
            Push(hit, dir, speed);
            var rest = motion - dir * travel;
            var n = hit.normal;
            bool walkable = n.Y >= cosLimit;
            // Landing on walkable ground ends a fall; sliding on would creep down every slope.
            if (walkable && original.Y < 0f && original.X == 0f && original.Z == 0f) return;
            if (!walkable && n.Y > -0.01f && (original.X != 0f || original.Z != 0f))
            {
                // Too steep to walk: treat as an upright wall so sliding never climbs it.
                n = new Vector3(n.X, 0, n.Z);
                float len = n.Length();
                if (len < 1e-5f) return;
                n /= len;
            }
            motion = rest - Vector3.Dot(rest, n) * n;
            // Never slide back against the way we were asked to go.
            if (Vector3.Dot(motion, original) < 0f) return;
        }
    }

    /// <summary>
    /// Where a step lands on something steep, look just past the contact: a ledge has a flat top there,
    /// a steep slope does not (and stepping would otherwise walk the capsule up it).
    /// </summary>
    bool IsWalkable(PhysicsWorld physics, in RaycastHit landing, Vector3 horizontal)
    {
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        if (landing.normal.Y >= cosLimit) return true;
        var ahead = Vector3.Normalize(horizontal) * 0.02f;
        var probe = landing.point + ahead + new Vector3(0, 0.05f, 0);
        return physics.RaycastFor(this, probe, -Vector3.UnitY, 0.1f, out var below) && below.normal.Y >= cosLimit;
    }

    static CollisionFlags FlagFor(Vector3 normal) =>
        normal.Y > 0.01f ? CollisionFlags.Below : normal.Y < -0.01f ? CollisionFlags.Above : CollisionFlags.Sides;

    void Push(in RaycastHit hit, Vector3 dir, float speed)
    {
        var rb = hit.collider.attachedRigidbody;
        if (rb == null || rb.isKinematic || pushPower <= 0f || dir.Y < -0.3f) return;
        var push = new Vector3(dir.X, 0, dir.Z);
        float len = push.Length();
        if (len < 1e-5f) return;
        push /= len;
        float want = speed * pushPower - Vector3.Dot(rb.velocity, push);
        if (want > 0f) rb.AddForceAtPosition(push * want, hit.point, ForceMode.VelocityChange);
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        isGrounded = false;
        collisionFlags = CollisionFlags.None;
        _fallSpeed = 0f;
    }
}
