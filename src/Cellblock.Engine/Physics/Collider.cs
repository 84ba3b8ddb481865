using System.Numerics;
using Cellblock.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Cellblock.Engine.Physics;

/// <summary>Base of the 3D colliders (box, sphere, capsule, character mover).</summary>
/// <remarks>
/// A collider moves with the nearest enabled <see cref="Rigidbody"/> above it, or is static. Size edits on
/// a static collider are picked up when its transform next changes, or at once with <see cref="Physics.SyncTransforms"/>;
/// colliders on rigidbodies and movers are checked every step.
/// </remarks>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>Number in its world's physics (0 until the physics first needs it).</summary>
    internal int _id;
    internal RigidBodyShape? _shape;
    internal Jitter2.Dynamics.RigidBody? _body;
    internal Rigidbody? _attached;
    internal bool _ownsBody;
    internal int _syncedVersion = -1;
    internal ShapeParams _builtParams;
    internal Vector3 _bodyOffset;
    internal Quaternion _bodyRotation = Quaternion.Identity;
    internal bool _dirtyQueued;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _attached;

    /// <summary>True for a trigger volume: it reports overlaps and pushes nothing.</summary>
    internal virtual bool IsTriggerVolume => isTrigger;

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);
    protected internal override void OnDisable() => World.FindSystem<PhysicsWorld>()?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        // A copy is a collider of its own: pair keys and ignores must not confuse it with its template.
        _id = 0;
        _shape = null;
        _body = null;
        _attached = null;
        _ownsBody = false;
        _syncedVersion = -1;
        _dirtyQueued = false;
    }

    /// <summary>The shape's defining values in world scale; a change means the shape must be rebuilt.</summary>
    internal abstract ShapeParams CurrentParams();

    /// <summary>Local center of the shape in the collider object's space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    internal static RigidBodyShape? CreateShape(in ShapeParams p)
    {
        const float min = 1e-3f;
        switch (p.Kind)
        {
            case ShapeKind.Box:
                return new BoxShape(MathF.Max(p.A.X, min), MathF.Max(p.A.Y, min), MathF.Max(p.A.Z, min));
            case ShapeKind.Sphere:
                return new SphereShape(MathF.Max(p.A.X, min));
            case ShapeKind.Capsule:
                float r = MathF.Max(p.A.X, min);
                float length = MathF.Max(p.A.Y - 2f * r, 0f);
                // A capsule whose caps swallow its length is a sphere.
                return length < min ? new SphereShape(r) : new CapsuleShape(r, length);
            default:
                return null;
        }
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}
