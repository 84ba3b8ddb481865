using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Physics2D;

/// <summary>
/// Finds overlapping 2D zones once a frame (after tweens moved the interface) and calls OnTriggerEnter2D and
/// OnTriggerExit2D on the behaviours of both objects; a zone switched off or destroyed while overlapping gets its exit once.
/// </summary>
public sealed class Trigger2DSystem : IWorldSystem, IWorldBound
{
    // In the order they were switched on; that order names each pair, and removals are O(1).
    readonly OrderedRegistry<BoxCollider2D> _colliders = new();
    readonly List<Vector2> _corners = new();
    readonly Dictionary<(BoxCollider2D, BoxCollider2D), int> _active = new();
    readonly List<(BoxCollider2D a, BoxCollider2D b, bool enter)> _events = new();
    readonly List<(BoxCollider2D, BoxCollider2D)> _ended = new();
    GameWorld? _world;
    int _frame;

    /// <summary>After tweens, so zones are tested where they are drawn.</summary>
    public SystemPhase Phase => SystemPhase.Triggers2D;

    public void Attach(GameWorld world) => _world = world;

    public int ActivePairCount => _active.Count;

    internal void Add(BoxCollider2D c) => _colliders.Add(c);

    internal void Remove(BoxCollider2D c)
    {
        if (!_colliders.Remove(c)) return;
        _ended.Clear();
        foreach (var pair in _active.Keys)
            if (pair.Item1 == c || pair.Item2 == c) _ended.Add(pair);
        if (_ended.Count == 0) return;
        var ended = _ended.ToArray();
        foreach (var pair in ended) _active.Remove(pair);
        foreach (var (a, b) in ended) Deliver(a, b, false);
    }

    void IWorldSystem.LateStep(GameTime time)
    {
        _frame++;
        int n = _colliders.Count;
        _corners.Clear();
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < n; i++)
        {
            _colliders[i].GetScreenCorners(q);
            for (int k = 0; k < 4; k++) _corners.Add(q[k]);
        }

        _events.Clear();
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.gameObject == b.gameObject) continue;
                if (!Overlap(i * 4, j * 4)) continue;
                var key = Key(a, b);
                if (!_active.ContainsKey(key)) _events.Add((key.Item1, key.Item2, true));
                _active[key] = _frame;
            }
        }
        _ended.Clear();
        foreach (var kv in _active)
            if (kv.Value != _frame) _ended.Add(kv.Key);
        foreach (var pair in _ended)
        {
            _active.Remove(pair);
            _events.Add((pair.Item1, pair.Item2, false));
        }
        if (_events.Count == 0) return;
        foreach (var (a, b, enter) in _events.ToArray())
        {
            // An earlier callback may have switched one of them off; its exit went out then.
            if (enter && !_active.ContainsKey((a, b))) continue;
            Deliver(a, b, enter);
        }
    }

    // Pairs are stored in registration order so the same two zones always make the same key.
    (BoxCollider2D, BoxCollider2D) Key(BoxCollider2D a, BoxCollider2D b) =>
        _colliders.IndexOf(a) <= _colliders.IndexOf(b) ? (a, b) : (b, a);

    void Deliver(BoxCollider2D a, BoxCollider2D b, bool enter)
    {
        Send(a.gameObject, b, enter);
        Send(b.gameObject, a, enter);
    }

    void Send(GameObject go, Collider2D other, bool enter)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception e) { _world?.Log.Exception(e, $"{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} of {b}"); }
        }
    }

    // Separating axes of two convex quads (rectangles seen through rotation and scale).
    bool Overlap(int ia, int ib)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            int baseIndex = pass == 0 ? ia : ib;
            for (int e = 0; e < 2; e++)
            {
                var edge = _corners[baseIndex + e + 1] - _corners[baseIndex + e];
                var axis = new Vector2(-edge.Y, edge.X);
                if (axis.LengthSquared() < 1e-12f) return false;
                Project(ia, axis, out float minA, out float maxA);
                Project(ib, axis, out float minB, out float maxB);
                if (maxA <= minB || maxB <= minA) return false;
            }
        }
        return true;
    }

    void Project(int start, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(_corners[start], axis);
        for (int k = 1; k < 4; k++)
        {
            float d = Vector2.Dot(_corners[start + k], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    void IWorldSystem.OnSceneUnloaded(Scene scene)
    {
        _active.Clear();
        _colliders.RemoveAll(static c => c.IsDestroyed);
    }
}
