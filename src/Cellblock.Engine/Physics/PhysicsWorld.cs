using System.Numerics;
using Cellblock.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cellblock.Engine.Physics;

/// <summary>
/// The 3D physics of one game world on Jitter2: bodies for colliders and rigidbodies, the 50 Hz step,
/// the layer matrix and ignored pairs, trigger and collision callbacks, and the queries behind <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IWorldBound, IDisposable
{
    GameWorld _game = null!;
    readonly World _world;
    readonly Dictionary<ulong, Collider> _byShape = new();
    // In the order they got their bodies (the order of syncing and trigger checks); removals are O(1),
    // so tearing down a scene of colliders stays linear.
    readonly OrderedRegistry<Collider> _statics = new();
    readonly OrderedRegistry<Rigidbody> _bodies = new();
    readonly OrderedRegistry<CharacterMover> _movers = new();
    readonly List<Collider> _dirty = new();
    readonly List<Collider> _driven = new();
    readonly uint[] _layerCollides = new uint[32];
    readonly HashSet<long> _ignoredPairs = new(PairKeyHash.Instance);
    int _lastColliderId;

    /// <summary>Reused by the non-allocating queries of <see cref="Physics"/>; empty between calls.</summary>
    internal List<RaycastHit> ScratchHits { get; } = new();
    internal List<Collider> ScratchColliders { get; } = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly Action<Arbiter> _onBeginCollide;
    readonly object _begunGate = new();
    readonly List<BegunContact> _begun = new();
    bool _disposed;

    public PhysicsWorld()
    {
        _world = new World { Gravity = new JVector(0, -9.81f, 0) };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = PairWorthKeeping;
        Array.Fill(_layerCollides, uint.MaxValue);
        _onBeginCollide = OnBeginCollide;
        _pre = PreFilter;
        _postNearest = PostNearest;
        _postAll = PostAll;
        _visitPre = VisitPre;
        _visitPost = VisitPost;
        _sweepPre = PreFilter;
        _sweepPost = SweepPost;
    }

    public SystemPhase Phase => SystemPhase.Physics;

    void IWorldBound.Attach(GameWorld world) => _game = world;

    /// <summary>Acceleration of bodies that use gravity, in m/s².</summary>
    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps Jitter on its worker threads; off by default, since our worlds are small and tests run several at once.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>How many fixed steps this world has run.</summary>
    public int StepCount { get; private set; }

    /// <summary>Milliseconds spent over all steps pushing moved transforms into Jitter, and in Jitter's own step (for benches).</summary>
    public double SyncMilliseconds { get; private set; }
    public double EngineStepMilliseconds { get; private set; }

    internal World Engine => _world;
    /// <summary>Jitter bodies in the world: one per static collider, rigidbody and mover.</summary>
    public int BodyCount => _world.RigidBodies.Count;

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed || c._dirtyQueued) return;
        c._dirtyQueued = true;
        _dirty.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (_disposed) return;
        Detach(c);
        EndPairsOf(c);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (_disposed || rb._body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.transform.position;
        body.Orientation = rb.transform.rotation;
        body.BeginCollide += _onBeginCollide;
        rb._body = body;
        rb._writtenVersion = rb.transform.Version;
        rb.ApplyAll();
        _bodies.Add(rb);
        foreach (var c in rb.GetComponentsInChildren<Collider>()) Register(c);
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (_disposed || rb._body == null) return;
        foreach (var c in rb._colliders.ToArray())
        {
            Detach(c);
            // Still-enabled colliders go to the next rigidbody up, or become static.
            if (c.isActiveAndEnabled) Register(c);
        }
        rb._body.BeginCollide -= _onBeginCollide;
        _world.Remove(rb._body);
        rb._body = null;
        _bodies.Remove(rb);
    }

    /// <summary>Gives queued colliders their bodies; runs before each step and each query.</summary>
    internal void Flush()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c._dirtyQueued = false;
            if (!c.isActiveAndEnabled) continue;
            Rigidbody? owner = c is CharacterMover ? null : FindOwner(c);
            Detach(c);
            Attach(c, owner);
        }
        _dirty.Clear();
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.Components)
                if (comp is Rigidbody rb && rb._body != null && rb.isActiveAndEnabled) return rb;
        return null;
    }

    void Attach(Collider c, Rigidbody? owner)
    {
        var p = c.CurrentParams();
        var shape = Collider.CreateShape(p);
        if (shape == null) return;
        c._builtParams = p;
        var t = c.transform;
        Vector3 worldCenter = t.TransformPoint(c.LocalCenter);
        if (owner == null)
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.Position = worldCenter;
            body.Orientation = t.rotation;
            if (c is CharacterMover mover)
            {
                // Movers are kinematic so resting crates wake and get pushed when the capsule arrives.
                body.Orientation = JQuaternion.Identity;
                body.MotionType = MotionType.Kinematic;
                body.AffectedByGravity = false;
                _movers.Add(mover);
            }
            else
            {
                body.MotionType = MotionType.Static;
                _statics.Add(c);
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._body = body;
            c._ownsBody = true;
        }
        else
        {
            var rt = owner.transform;
            var inv = Quaternion.Inverse(rt.rotation);
            var offset = Vector3.Transform(worldCenter - rt.position, inv);
            var rel = Quaternion.Normalize(Quaternion.Concatenate(t.rotation, inv));
            c._bodyOffset = offset;
            c._bodyRotation = rel;
            if (offset.LengthSquared() > 1e-10f || MathF.Abs(rel.W) < 0.999999f)
                shape = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rel));
            owner._body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner._colliders.Add(c);
            owner.ApplyMass();
            c._body = owner._body;
            c._attached = owner;
        }
        c._shape = shape;
        c._syncedVersion = t.Version;
        _byShape[shape.ShapeId] = c;
    }

    void Detach(Collider c)
    {
        if (c._shape == null) return;
        _byShape.Remove(c._shape.ShapeId);
        if (c._ownsBody)
        {
            if (c is CharacterMover m) _movers.Remove(m);
            else _statics.Remove(c);
            if (c._body != null) _world.Remove(c._body);
        }
        else if (c._attached != null)
        {
            var rb = c._attached;
            rb._colliders.Remove(c);
            if (rb._body != null && c._body == rb._body)
            {
                rb._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                rb.ApplyMass();
                // A sleeping body that lost a shape may now be unsupported.
                if (rb._body.MotionType == MotionType.Dynamic) rb._body.SetActivationState(true);
            }
        }
        c._shape = null;
        c._body = null;
        c._attached = null;
        c._ownsBody = false;
    }

    /// <summary>Rebuilds a collider whose size or scale changed, keeping its body.</summary>
    void Rebuild(Collider c)
    {
        var owner = c._attached;
        if (c is CharacterMover || owner == null)
        {
            // Statics and movers own their body; rebuilding it whole is simplest.
            Detach(c);
            Attach(c, null);
        }
        else
        {
            Detach(c);
            Attach(c, owner);
        }
    }

    // ---- layer matrix and ignored pairs -----------------------------------------------------

    /// <summary>A collider's number in this world, given on first use, so pair keys are the same on every run.</summary>
    int IdOf(Collider c) => c._id != 0 ? c._id : (c._id = ++_lastColliderId);

    internal long PairKey(Collider a, Collider b)
    {
        int x = IdOf(a), y = IdOf(b);
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_layerCollides[layer1] & (1u << layer2)) == 0;

    /// <summary>Switches collisions (and trigger reports) between two layers off or back on.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32 || layer2 is < 0 or >= 32)
        {
            _game?.Log.Error($"IgnoreLayerCollision: layers {layer1} and {layer2} must be 0-31");
            return;
        }
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
        RefreshContacts(null, null);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Switches collisions (and trigger reports) between two colliders off or back on.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b)
        {
            _game?.Log.Error("IgnoreCollision: needs two different colliders");
            return;
        }
        bool changed = ignore ? _ignoredPairs.Add(PairKey(a, b)) : _ignoredPairs.Remove(PairKey(a, b));
        if (changed) RefreshContacts(a._body, b._body);
    }

    /// <summary>Layer mask of what collides with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) => layer is >= 0 and < 32 ? (int)_layerCollides[layer] : 0;

    internal bool Collides(Collider a, Collider b) =>
        (_layerCollides[a.gameObject.layer] & (1u << b.gameObject.layer)) != 0
        && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    /// <summary>
    /// Jitter keeps contacts of a pair once made, so a pair that is now ignored loses its contacts here;
    /// a pair allowed again only needs its bodies awake to be found by the next step.
    /// </summary>
    void RefreshContacts(JBody? a, JBody? b)
    {
        var stale = new List<Arbiter>();
        foreach (var body in _world.RigidBodies)
        {
            if (a != null && body != a && body != b) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (_byShape.TryGetValue(data.Key.Key1, out var c1) && _byShape.TryGetValue(data.Key.Key2, out var c2) && !Collides(c1, c2))
                    if (!stale.Contains(arbiter)) stale.Add(arbiter);
            }
            if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
        }
        foreach (var arbiter in stale) _world.Remove(arbiter);
    }

    /// <summary>
    /// Hashes pair keys by mixing both halves: the default hash of a long XORs them, and colliders numbered
    /// close together (as a scene's are) then share a handful of buckets, so every pair look-up walks them all.
    /// </summary>
    sealed class PairKeyHash : IEqualityComparer<long>
    {
        public static readonly PairKeyHash Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    /// <summary>
    /// Keeps out of Jitter's pair list what can never push: shapes of one body, and two bodies neither of which
    /// is dynamic. A crowd of NPC capsules overlaps itself quadratically, and every listed pair is walked every step.
    /// Jitter looks at the pairs of a body again when its motion type changes (a kinematic crate let go).
    /// </summary>
    static bool PairWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        return a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // May run on Jitter's worker threads: it only reads.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            // Two bodies that nothing pushes (static, kinematic, movers) make no contact worth solving; a crowd makes many.
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            if (!owner._byShape.TryGetValue(sa.ShapeId, out var a) || !owner._byShape.TryGetValue(sb.ShapeId, out var b)) return true;
            if (a.IsTriggerVolume || b.IsTriggerVolume) return false;
            return owner.Collides(a, b);
        }
    }

    // ---- stepping ------------------------------------------------------------------------------

    void IWorldSystem.FixedStep(float dt)
    {
        if (_disposed) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        SyncBeforeStep(dt);
        long synced = System.Diagnostics.Stopwatch.GetTimestamp();
        try { _world.Step(dt, MultiThreaded); }
        catch (Exception e) { _game.Log.Exception(e, "Physics step"); }
        long stepped = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started, synced).TotalMilliseconds;
        EngineStepMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(synced, stepped).TotalMilliseconds;
        StepCount++;
        SyncAfterStep();
        DetectTriggers();
        GatherCollisions();
        DeliverEvents();
    }

    /// <summary>Pushes moved transforms and edited shapes into the physics world at once.</summary>
    public void SyncTransforms()
    {
        Flush();
        foreach (var c in _statics) c._syncedVersion = -1;
        SyncBeforeStep(0f);
    }

    void SyncBeforeStep(float dt)
    {
        // A rebuilt collider goes to the end and comes round once more, already in step.
        foreach (var c in _statics)
        {
            var t = c.transform;
            if (t.Version == c._syncedVersion) continue;
            c._syncedVersion = t.Version;
            if (c.CurrentParams() != c._builtParams) { Rebuild(c); continue; }
            MoveStatic(c, t.TransformPoint(c.LocalCenter), t.rotation, dt);
        }
        foreach (var m in _movers)
        {
            if (m.CurrentParams() != m._builtParams) { Rebuild(m); continue; }
            if (m.transform.Version == m._syncedVersion) continue;
            m._syncedVersion = m.transform.Version;
            m._body!.Position = m.WorldCenter;
        }
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            var t = rb.transform;
            for (int k = rb._colliders.Count - 1; k >= 0; k--)
            {
                var c = rb._colliders[k];
                if (c.CurrentParams() != c._builtParams || c.transform != t && c.transform.Version != c._syncedVersion && ChildMoved(c, rb))
                    Rebuild(c);
            }
            if (!rb.isKinematic)
            {
                if (t.Version != rb._writtenVersion)
                {
                    body.Position = t.position;
                    body.Orientation = t.rotation;
                    body.SetActivationState(true);
                    rb._writtenVersion = t.Version;
                }
                if (dt > 0f) rb.ApplyPendingForces(dt);
                continue;
            }
            if (dt <= 0f) continue;
            rb.ApplyPendingForces(dt);
            bool fromMove = rb._movePosition != null || rb._moveRotation != null;
            if (!fromMove && t.Version == rb._writtenVersion) { rb._hasKinematicTarget = false; continue; }
            var targetPos = rb._movePosition ?? t.position;
            var targetRot = rb._moveRotation ?? t.rotation;
            rb._movePosition = null;
            rb._moveRotation = null;
            // Kinematic bodies get there by velocity so the solver pushes what is in the way.
            Vector3 pos = body.Position;
            Quaternion rot = body.Orientation;
            body.Velocity = (targetPos - pos) / dt;
            body.AngularVelocity = AngularVelocityBetween(rot, targetRot, dt);
            rb._hasKinematicTarget = true;
            rb._kinematicTargetFromMove = fromMove;
            rb._kinematicPosition = targetPos;
            rb._kinematicRotation = targetRot;
        }
    }

    /// <summary>
    /// Moves a collider without a rigidbody (an NPC's capsule, a door) to its transform. Every teleport of a
    /// static body re-files it in Jitter's tree at once, which grows faster than the crowd; so a collider that
    /// moves again once it has a body turns kinematic and gets there by velocity: Jitter refits moving proxies
    /// in bulk and re-files one only when it leaves its enlarged box. Long jumps, and syncs outside a step, teleport.
    /// </summary>
    void MoveStatic(Collider c, Vector3 position, Quaternion rotation, float dt)
    {
        var body = c._body!;
        bool first = body.MotionType == MotionType.Static;
        if (first)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            // A sleeping body would miss the step it is next moved in and trail by that step.
            body.DeactivationTime = TimeSpan.MaxValue;
        }
        if (first || dt <= 0f || Vector3.DistanceSquared(position, body.Position) > MaxDrivenStep * MaxDrivenStep)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Position = position;
            body.Orientation = rotation;
            return;
        }
        body.Velocity = (position - (Vector3)body.Position) / dt;
        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
        _driven.Add(c);
    }

    /// <summary>Farthest a collider without a rigidbody travels by velocity in one step; farther is a teleport (nothing gets swept along).</summary>
    const float MaxDrivenStep = 1f;

    /// <summary>Stops the colliders moved by velocity in the last step; their pose stays where integration put it (within a millimetre of the target).</summary>
    void StopDriven()
    {
        foreach (var c in _driven)
        {
            var body = c._body;
            if (body == null || body.MotionType != MotionType.Kinematic) continue;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        _driven.Clear();
    }

    static bool ChildMoved(Collider c, Rigidbody rb)
    {
        c._syncedVersion = c.transform.Version;
        var rt = rb.transform;
        var inv = Quaternion.Inverse(rt.rotation);
        var offset = Vector3.Transform(c.transform.TransformPoint(c.LocalCenter) - rt.position, inv);
        var rel = Quaternion.Concatenate(c.transform.rotation, inv);
        return Vector3.DistanceSquared(offset, c._bodyOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rel, c._bodyRotation)) < 0.99999f;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
    }

    void SyncAfterStep()
    {
        StopDriven();
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (!rb._hasKinematicTarget) continue;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                // Setting a pose re-files the body in the tree, so only correct what integration missed.
                if (Vector3.DistanceSquared(body.Position, rb._kinematicPosition) > 1e-10f) body.Position = rb._kinematicPosition;
                if (MathF.Abs(Quaternion.Dot(body.Orientation, rb._kinematicRotation)) < 0.9999999f) body.Orientation = rb._kinematicRotation;
                if (rb._kinematicTargetFromMove) t.SetPositionAndRotation(rb._kinematicPosition, rb._kinematicRotation);
                rb._writtenVersion = t.Version;
                rb._hasKinematicTarget = false;
                continue;
            }
            if (!body.IsActive && t.Version == rb._writtenVersion) continue;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            rb._writtenVersion = t.Version;
        }
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var contact = new BegunContact(arbiter, b1.Velocity, b2.Velocity);
        lock (_begunGate) _begun.Add(contact);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    readonly record struct BegunContact(Arbiter Arbiter, Vector3 Velocity1, Vector3 Velocity2);
}
