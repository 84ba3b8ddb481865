/*
 * Compares trigger overlaps between passes and turns the changes, along with begun contacts, into
 * calls on the behaviours concerned. Detection looks up neighbours in the tree, tests them
 * exactly, then queues an enter for each new pair and an exit for each pair it did not find again.
 * Gathering drains the begun contacts under their lock into the same queue, and delivery walks
 * that queue in order, telling both sides of each event. The pair table and the per-collider key
 * lists must change together, so pairs are added and removed through BeginPair and EndPair.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cellblock.Engine.Physics;

// Trigger overlaps and collision-begin reports, gathered after the step and delivered on the main thread.
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, TriggerPair> _pairs = new(PairKeyHash.Instance);
    // Each collider's overlapping pairs in the order they began, so a collider leaving ends its own pairs
    // without a look at everyone else's (a scene of triggers tears down in linear time).
    readonly Dictionary<Collider, List<long>> _pairsOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Lists enter this pool empty, because Unlink pushes a list once its last key is gone.
    /// </summary>
    readonly Stack<List<long>> _spareKeyLists = new();
    readonly HashSet<long> _seenThisStep = new(PairKeyHash.Instance);
    readonly List<long> _ended = new();
    readonly List<PhysicsEvent> _events = new();
    readonly HashSet<Arbiter> _begunSeen = new();
    Component[] _recipientScratch = new Component[16];
    bool _delivering;

    /// <summary>Trigger pairs currently overlapping (for tests and debugging).</summary>
    public int TriggerPairCount => _pairs.Count;

    void DetectTriggers()
    {
        // Both loops below must finish before the comparison with _pairs, or overlaps found by the
        // movers would be taken for ended ones.
        _seenThisStep.Clear();
        foreach (var rb in _bodies)
        {
            var list = rb._colliders;
            for (int k = 0; k < list.Count; k++) DetectFrom(list[k]);
        }
        foreach (var m in _movers) DetectFrom(m);

        // Ended keys are collected first because EndPair removes entries from _pairs, whose keys
        // are being walked here.
        _ended.Clear();
        foreach (var key in _pairs.Keys)
            if (!_seenThisStep.Contains(key)) _ended.Add(key);
        foreach (var key in _ended) EndPair(key);
    }

    /// <summary>Finds trigger overlaps of one moving collider; static-only pairs are never looked at.</summary>
    void DetectFrom(Collider s)
    {
        var shapeS = s._shape;
        var bodyS = s._body;
        if (shapeS == null || bodyS == null) return;
        var box = shapeS.WorldBoundingBox;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            // Proxies that are not shapes of a registered collider have nobody to report to.
            if (_candidates[i] is not RigidBodyShape shapeT || !_byShape.TryGetValue(shapeT.ShapeId, out var t)) continue;
            var bodyT = t._body;
            // Colliders on the same body never form a pair with each other.
            if (t == s || bodyT == null || bodyT == bodyS) continue;
            if (!s.IsTriggerVolume && !t.IsTriggerVolume) continue;
            if (!Collides(s, t) || OwnPart(s, t)) continue;
            long key = PairKey(s, t);
            if (_seenThisStep.Contains(key)) continue;
            var oS = bodyS.Orientation; var pS = bodyS.Position;
            var oT = bodyT.Orientation; var pT = bodyT.Position;
            // The tree query compares bounding boxes, which can overlap while the shapes
            // themselves are apart, so the exact test decides.
            if (!NarrowPhase.Overlap(in shapeS, in shapeT, in oS, in oT, in pS, in pT)) continue;
            // A pair that already existed is marked too: the mark keeps it from being ended, while
            // the check below keeps it from sending a second enter.
            _seenThisStep.Add(key);
            if (_pairs.ContainsKey(key)) continue;
            var pair = new TriggerPair(s, s._attached, t, t._attached);
            BeginPair(key, pair);
            _events.Add(PhysicsEvent.Trigger(true, pair));
        }
    }

    /// <summary>A collider leaving the world ends its overlaps; the other side hears the exit once.</summary>
    void EndPairsOf(Collider c)
    {
        if (!_pairsOf.TryGetValue(c, out var keys)) return;
        // Works on a copy, since EndPair removes each key from this same list and hands the list
        // back to the pool when it is empty.
        _ended.Clear();
        _ended.AddRange(keys);
        foreach (var key in _ended) EndPair(key);
    }

    /// <summary>
    /// The key must be new: Add throws on a duplicate, so DetectFrom checks _pairs first.
    /// </summary>
    void BeginPair(long key, TriggerPair pair)
    {
        _pairs.Add(key, pair);
        KeysOf(pair.A).Add(key);
        KeysOf(pair.B).Add(key);
    }

    void EndPair(long key)
    {
        // An unknown key does nothing, so a pair ended by one collider leaving sends no second
        // exit when the other leaves.
        if (!_pairs.Remove(key, out var pair)) return;
        _events.Add(PhysicsEvent.Trigger(false, pair));
        Unlink(pair.A, key);
        Unlink(pair.B, key);
    }

    List<long> KeysOf(Collider c)
    {
        if (!_pairsOf.TryGetValue(c, out var keys))
            _pairsOf[c] = keys = _spareKeyLists.Count > 0 ? _spareKeyLists.Pop() : new List<long>();
        return keys;
    }

    void Unlink(Collider c, long key)
    {
        if (!_pairsOf.TryGetValue(c, out var keys)) return;
        keys.Remove(key);
        if (keys.Count > 0) return;
        _pairsOf.Remove(c);
        _spareKeyLists.Push(keys);
    }

    void GatherCollisions()
    {
        // Reading and clearing happen under one lock, so a contact added under the same lock is
        // either read now or kept for the next call.
        lock (_begunGate)
        {
            if (_begun.Count == 0) return;
            _begunSeen.Clear();
            foreach (var begun in _begun)
            {
                var arbiter = begun.Arbiter;
                // Both bodies raise the event for the same pair.
                if (!_begunSeen.Add(arbiter)) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // A contact whose body is missing or no longer valid is dropped without an event.
                if (b1 == null || b2 == null || !b1.IsValid || !b2.IsValid) continue;
                ref var data = ref arbiter.Handle.Data;
                _byShape.TryGetValue(data.Key.Key1, out var c1);
                _byShape.TryGetValue(data.Key.Key2, out var c2);
                if (c1 == null || c2 == null) continue;
                // Puts the colliders in body order, which the contact point, the normal and the
                // two velocities also follow.
                if (c1._body != b1) (c1, c2) = (c2, c1);
                if (!FirstContact(ref data, out var point, out var normal))
                {
                    // A predicted contact with no point yet: use the midpoint of the two bodies.
                    point = ((Vector3)b1.Position + b2.Position) * 0.5f;
                    // Bodies at (0,0,0) and (0,2,0) give the point (0,1,0) and the normal (0,1,0).
                    // Bodies at the same position divide zero by zero, and the resulting NaN is
                    // replaced by straight up.
                    normal = Vector3.Normalize((Vector3)b2.Position - b1.Position);
                    if (!float.IsFinite(normal.X)) normal = Vector3.UnitY;
                }
                _events.Add(PhysicsEvent.Collision(c1, c1._attached, c2, c2._attached, point, normal, begun.Velocity1, begun.Velocity2));
            }
            _begun.Clear();
        }
    }

    /// <summary>
    /// Takes the lowest-numbered slot in use: with slots 1 and 3 set, slot 1 is read. Returns false
    /// when none is set.
    /// </summary>
    static bool FirstContact(ref ContactData data, out Vector3 point, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) return Read(ref data, ref data.Contact0, out point, out normal);
        if ((mask & ContactData.MaskContact1) != 0) return Read(ref data, ref data.Contact1, out point, out normal);
        if ((mask & ContactData.MaskContact2) != 0) return Read(ref data, ref data.Contact2, out point, out normal);
        if ((mask & ContactData.MaskContact3) != 0) return Read(ref data, ref data.Contact3, out point, out normal);
        point = normal = default;
        return false;
    }

    static bool Read(ref ContactData data, ref ContactData.Contact c, out Vector3 point, out Vector3 normal)
    {
        // The contact stores an offset from the first body's position, so adding that position
        // gives the world point.
        point = (Vector3)data.Body1.Data.Position + c.RelativePosition1;
        normal = c.Normal;
        return true;
    }

    void DeliverEvents()
    {
        // A nested call returns at once; the outer loop picks up whatever was queued, and the
        // shared recipient buffer is not overwritten halfway.
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            // Callbacks may switch objects off, which queues more exits; those go out in the same pass.
            for (int i = 0; i < _events.Count && i < 100_000; i++)
            {
                var e = _events[i];
                if (e.IsCollision)
                {
                    // The stored normal points from A to B, so A gets it negated. If A falls at
                    // (0,-5,0) onto a resting B, A is told (0,5,0) and B (0,-5,0).
                    SendCollision(e.A, e.RbA, e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA);
                    SendCollision(e.B, e.RbB, e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB);
                }
                else
                {
                    SendTrigger(e.A, e.RbA, e.B, e.Enter);
                    SendTrigger(e.B, e.RbB, e.A, e.Enter);
                }
            }
        }
        finally
        {
            // Events beyond the loop's limit of 100,000 are discarded here, so callbacks that keep
            // queueing more cannot hold the pass forever.
            _events.Clear();
            _delivering = false;
        }
    }

    void SendTrigger(Collider self, Rigidbody? rb, Collider other, bool enter)
    {
        SendTriggerTo(self.gameObject, other, enter);
        // A collider on a child object also reports to its body's object; when both are the same
        // object, it is told once.
        if (rb != null && rb.gameObject != self.gameObject) SendTriggerTo(rb.gameObject, other, enter);
    }

    void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        int n = Gather(go);
        for (int i = 0; i < n; i++)
        {
            var b = (Behaviour)_recipientScratch[i];
            _recipientScratch[i] = null!;
            // Checked just before the call, because an earlier callback may have disabled this
            // behaviour.
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex) { _game.Log.Exception(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {b}"); }
        }
    }

    void SendCollision(Collider self, Rigidbody? rb, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // One instance is shared by all recipients on this side.
        var collision = new Collision { collider = other, point = point, normal = normal, relativeVelocity = relativeVelocity };
        SendCollisionTo(self.gameObject, collision);
        if (rb != null && rb.gameObject != self.gameObject) SendCollisionTo(rb.gameObject, collision);
    }

    void SendCollisionTo(GameObject go, Collision collision)
    {
        int n = Gather(go);
        for (int i = 0; i < n; i++)
        {
            var b = (Behaviour)_recipientScratch[i];
            _recipientScratch[i] = null!;
            if (!b.isActiveAndEnabled) continue;
            // Catching per behaviour lets the remaining recipients hear of the contact after one
            // throws.
            try { b.OnCollisionEnter(collision); }
            catch (Exception ex) { _game.Log.Exception(ex, $"OnCollisionEnter of {b}"); }
        }
    }

    /// <summary>Copies the object's behaviours aside, so callbacks may add or remove components.</summary>
    int Gather(GameObject go)
    {
        if (go.IsDestroyed) return 0;
        var comps = go.Components;
        // Sized by all components, so the behaviours among them fit: 20 components in a buffer of
        // 16 make a new one of 40.
        if (_recipientScratch.Length < comps.Count) _recipientScratch = new Component[comps.Count * 2];
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour) _recipientScratch[n++] = comps[i];
        return n;
    }

    /// <summary>
    /// Keeps the rigidbodies attached when the overlap began, so the exit goes to the same body
    /// objects as the enter.
    /// </summary>
    sealed record TriggerPair(Collider A, Rigidbody? RbA, Collider B, Rigidbody? RbB);

    readonly record struct PhysicsEvent(bool IsCollision, bool Enter, Collider A, Rigidbody? RbA, Collider B, Rigidbody? RbB,
        Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB)
    {
        public static PhysicsEvent Trigger(bool enter, TriggerPair p) => new(false, enter, p.A, p.RbA, p.B, p.RbB, default, default, default, default);

        public static PhysicsEvent Collision(Collider a, Rigidbody? rbA, Collider b, Rigidbody? rbB, Vector3 point, Vector3 normal, Vector3 va, Vector3 vb) =>
            new(true, true, a, rbA, b, rbB, point, normal, va, vb);
    }
}
