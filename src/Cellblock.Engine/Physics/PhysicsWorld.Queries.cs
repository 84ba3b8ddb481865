using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cellblock.Engine.Physics;

// Ray, line, sphere-cast and overlap queries. Main thread only: the filters share per-query state.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _pre;
    readonly DynamicTree.RayCastFilterPost _postNearest;
    readonly DynamicTree.RayCastFilterPost _postAll;
    readonly DynamicTree.RayCastFilterPre _visitPre;
    readonly DynamicTree.RayCastFilterPost _visitPost;
    IRaycastVisitor? _qVisitor;
    bool _qSettled;
    int _qVisited;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    readonly List<RaycastHit> _allHits = new();
    readonly List<Collider> _overlaps = new();
    int _qMask;
    bool _qTriggers;
    Collider? _qSelf;
    Vector3 _qOrigin, _qDir;

    /// <summary>Stand-in for an endless cast: the tree walk needs a finite bound.</summary>
    const float FarDistance = 1e6f;

    void BeginQuery(int mask, QueryTriggerInteraction triggers, Collider? self = null)
    {
        Flush();
        _qMask = mask;
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        _qSelf = self;
    }

    bool Accepts(Collider c)
    {
        if ((_qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (!_qTriggers && c.IsTriggerVolume) return false;
        if (_qSelf != null && (c == _qSelf || c._body == _qSelf._body || !Collides(_qSelf, c) || OwnPart(_qSelf, c))) return false;
        return true;
    }

    /// <summary>Colliders under a mover (weapons, sensors) ride along with it and never block or report against it.</summary>
    internal static bool OwnPart(Collider self, Collider other) =>
        self is CharacterMover && other._attached == null && other.transform.IsChildOf(self.transform);

    bool PreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && Accepts(c);

    // A ray that starts inside a shape does not report it (Jitter gives such a hit a zero normal): melee and
    // hitscan casts start inside their own body and must see what lies beyond.
    static bool PostNearest(DynamicTree.RayCastResult r) => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;

    bool PostAll(DynamicTree.RayCastResult r)
    {
        if (PostNearest(r) && r.Entity is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c))
            _allHits.Add(MakeHit(c, _qOrigin + _qDir * r.Lambda, r.Normal, r.Lambda));
        return false; // keep walking: every hit is recorded, none is "the" hit
    }

    // Jitter's walk cannot be stopped: the settling hit is handed back as the nearest, which prunes what lies beyond
    // it, and the shapes still nearer are turned away here before their exact test.
    bool VisitPre(IDynamicTreeProxy proxy) => !_qSettled && PreFilter(proxy);

    bool VisitPost(DynamicTree.RayCastResult r)
    {
        if (!_qSettled && PostNearest(r) && r.Entity is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c))
        {
            _qVisited++;
            _qSettled = _qVisitor!.Visit(MakeHit(c, _qOrigin + _qDir * r.Lambda, r.Normal, r.Lambda));
            return _qSettled;
        }
        return false;
    }

    // Likewise a sweep that starts overlapping a shape (zero distance) does not report it.
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) =>
        new() { collider = c, point = point, normal = normal, distance = distance };

    static bool Direction(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = len > 1e-8f && float.IsFinite(len) ? direction / len : default;
        return len > 1e-8f && float.IsFinite(len) && maxDistance > 0f && !float.IsNaN(maxDistance);
    }

    static float Bound(float maxDistance) => MathF.Min(maxDistance, FarDistance);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var dir)) return false;
        BeginQuery(mask, triggers);
        if (!_world.DynamicTree.RayCast(origin, dir, Bound(maxDistance), _pre, _postNearest, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = MakeHit(c, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every hit along the segment, in the order the tree yields them (not sorted by distance).</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!Direction(direction, maxDistance, out var dir)) return 0;
        BeginQuery(mask, triggers);
        _qOrigin = origin;
        _qDir = dir;
        _allHits.Clear();
        _world.DynamicTree.RayCast(origin, dir, Bound(maxDistance), _pre, _postAll, out _, out _, out _);
        results.AddRange(_allHits);
        _allHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// The hits of <see cref="RaycastAll"/>, in the same order, shown to <paramref name="visitor"/> until it is settled;
    /// the shapes after that are not tested. Returns how many hits it was shown.
    /// </summary>
    internal int RaycastVisit(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, IRaycastVisitor visitor)
    {
        if (!Direction(direction, maxDistance, out var dir)) return 0;
        if (_qVisitor != null) throw new InvalidOperationException("A ray visitor cast a ray of its own");
        BeginQuery(mask, triggers);
        _qOrigin = origin;
        _qDir = dir;
        _qVisitor = visitor;
        _qSettled = false;
        _qVisited = 0;
        try { _world.DynamicTree.RayCast(origin, dir, Bound(maxDistance), _visitPre, _visitPost, out _, out _, out _); }
        finally { _qVisitor = null; }
        return _qVisited;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(radius > 0f) || !Direction(direction, maxDistance, out var dir)) return false;
        BeginQuery(mask, triggers);
        JVector o = origin, d = dir;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, Bound(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = MakeHit(c, pointB, SurfaceNormal(normal, dir), lambda);
        return true;
    }

    /// <summary>Jitter's sweep normal points from the moving shape into the hit one; ours points out of the hit surface.</summary>
    static Vector3 SurfaceNormal(JVector sweepNormal, Vector3 dir)
    {
        Vector3 n = -(Vector3)sweepNormal;
        float len = n.Length();
        return len > 1e-6f ? n / len : -dir;
    }

    internal int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(ref support, JQuaternion.Identity, center, box, mask, triggers, results);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        halfExtents = Vector3.Abs(halfExtents);
        if (!float.IsFinite(halfExtents.X + halfExtents.Y + halfExtents.Z)) return 0;
        orientation = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var support = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-4f)));
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(center - extent, center + extent);
        return Overlap(ref support, orientation, center, box, mask, triggers, results);
    }

    int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, int mask, QueryTriggerInteraction triggers, List<Collider> results)
        where T : ISupportMappable
    {
        BeginQuery(mask, triggers);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var c) || !Accepts(c)) continue;
            var body = shape.RigidBody;
            var o = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(in support, in shape, in orientation, in o, in position, in p)) results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }

    // ---- the character mover's sweeps ----------------------------------------------------

    /// <summary>Sweeps a mover's capsule; ignores the mover itself, triggers, and what its layer does not collide with.</summary>
    internal bool SweepCapsule(CharacterMover mover, Vector3 center, float radius, float halfLength, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        BeginQuery(GetLayerCollisionMask(mover.gameObject.layer), QueryTriggerInteraction.Ignore, mover);
        JVector p = center, d = dir;
        var q = JQuaternion.Identity;
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in p, in d, distance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = MakeHit(c, pointB, SurfaceNormal(normal, dir), lambda);
        return true;
    }

    /// <summary>A ray that sees what the mover collides with.</summary>
    internal bool RaycastFor(CharacterMover mover, Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        BeginQuery(GetLayerCollisionMask(mover.gameObject.layer), QueryTriggerInteraction.Ignore, mover);
        if (!_world.DynamicTree.RayCast(origin, dir, distance, _pre, _postNearest, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = MakeHit(c, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Pushes a mover's capsule out of solid shapes it overlaps; returns the corrected centre.</summary>
    internal Vector3 Depenetrate(CharacterMover mover, Vector3 center, float radius, float halfLength, float skin)
    {
        var support = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (int pass = 0; pass < 4; pass++)
        {
            BeginQuery(GetLayerCollisionMask(mover.gameObject.layer), QueryTriggerInteraction.Ignore, mover);
            var extent = new Vector3(radius, radius + halfLength, radius);
            var box = new JBoundingBox(center - extent, center + extent);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, in box);
            bool moved = false;
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var c) || !Accepts(c)) continue;
                var body = shape.RigidBody;
                var o = body.Orientation;
                var p = body.Position;
                JVector pc = center;
                if (!NarrowPhase.Collision(in support, in shape, in identity, in o, in pc, in p, out _, out _, out var normal, out float depth)) continue;
                if (depth <= 1e-5f) continue;
                center -= (Vector3)normal * (depth + skin);
                moved = true;
            }
            _candidates.Clear();
            if (!moved) break;
        }
        return center;
    }
}
