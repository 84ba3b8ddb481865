
/*
 * Moves components through their callbacks using flags stored on them, such as _awoken,
 * _enabledCalled, _started and _destroyed. Adding a component registers it for the frame steps it
 * overrides and wakes it, or queues its object while waking is suspended. Enabling a behaviour
 * puts it on the start list, and the frame steps pass over it until RunStarts has called Start.
 * Queued destruction takes effect in FlushDestroyed, while the public DestroyNow acts at once.
 * Exceptions from callbacks are logged, so one failing component does not stop the rest.
 */
namespace Cellblock.Engine.Core;

/// <summary>Runs the component life cycle: wake, enable, start, update, disable and destroy, in creation order.</summary>
internal sealed class ObjectLifecycle
{
    readonly GameWorld _world;
    readonly List<Behaviour> _updates = new();
    readonly List<Behaviour> _lateUpdates = new();
    readonly List<Behaviour> _fixedUpdates = new();
    readonly List<Behaviour> _startPending = new();
    readonly List<object> _destroyQueue = new();
    readonly List<(GameObject go, float at)> _timedDestroys = new();
    readonly HashSet<Transform> _detachAfterBatch = new();
    Behaviour[] _scratch = new Behaviour[64];
    /// <summary>
    /// A depth, not a flag, so builds can nest: with two suspensions open, the first ResumeWake
    /// lowers it to 1 and returns, and the second reaches 0 and wakes the queue.
    /// </summary>
    int _wakeSuspended;
    readonly List<GameObject> _wakeQueue = new();

    public ObjectLifecycle(GameWorld world) => _world = world;

    /// <summary>While suspended (a scene being built) objects wake only when the build ends, as a loaded scene does.</summary>
    public void SuspendWake() => _wakeSuspended++;

    public void ResumeWake()
    {
        if (--_wakeSuspended > 0) return;
        // The queue is copied and emptied, and the flags reset, before any game code runs, because
        // an Awake may suspend and queue objects again. Objects destroyed or deactivated since
        // they were queued are skipped.
        var queued = _wakeQueue.ToArray();
        _wakeQueue.Clear();
        foreach (var go in queued) go._wakeQueued = false;
        foreach (var go in queued)
            if (!go._destroyed && go.activeInHierarchy) WakeObject(go);
    }

    public void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            var t = b.GetType();
            // Registration happens even on an inactive object; RunList checks the flags on each
            // pass, so enabling and disabling never touch these lists.
            if (Behaviour.Overrides(t, "Update")) _updates.Add(b);
            if (Behaviour.Overrides(t, "LateUpdate")) _lateUpdates.Add(b);
            if (Behaviour.Overrides(t, "FixedUpdate")) _fixedUpdates.Add(b);
        }
        if (!c.gameObject.activeInHierarchy) return;
        if (_wakeSuspended > 0) { QueueWake(c.gameObject); return; }
        WakeComponent(c);
    }

    void QueueWake(GameObject go)
    {
        // One entry per object is enough, since WakeObject visits all of its components.
        if (go._wakeQueued) return;
        go._wakeQueued = true;
        _wakeQueue.Add(go);
    }

    void WakeComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            // Set before the call so that a nested wake cannot run Awake twice. The conditions
            // below are read after Awake, which may have disabled or destroyed the component; a
            // disabled behaviour still gets Awake, but not OnEnable.
            c._awoken = true;
            Guard(c, "Awake", c.Awake);
        }
        if (c is Behaviour b && b.enabled && !b._enabledCalled && !c._destroyed && c.gameObject.activeInHierarchy) EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        b._enabledCalled = true;
        // A behaviour switched off and on again before its Start is listed once, thanks to
        // _startQueued.
        if (!b._started && !b._startQueued) { b._startQueued = true; _startPending.Add(b); }
        Guard(b, "OnEnable", b.OnEnable);
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        Guard(b, "OnDisable", b.OnDisable);
    }

    void WakeObject(GameObject go)
    {
        // Components added while waking (e.g. in Awake) are woken by OnComponentAdded themselves.
        var list = go._components;
        // The count is read again on each turn because Awake may add components. Reaching one that
        // is already awake and enabled does nothing.
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            WakeComponent(list[i]);
        }
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        // A behaviour that has not woken on an inactive object needs nothing now; its enabled
        // value is read when the object wakes.
        if (b._destroyed || !b._awoken && !b.gameObject.activeInHierarchy) return;
        if (b.enabled && b.gameObject.activeInHierarchy)
        {
            if (_wakeSuspended > 0) { QueueWake(b.gameObject); return; }
            WakeComponent(b);
        }
        else if (!b.enabled) DisableBehaviour(b);
    }

    /// <summary>Called when an object's active-in-hierarchy state flipped; walks the subtree.</summary>
    public void OnHierarchyActiveChanged(GameObject go)
    {
        if (go.activeInHierarchy) Activate(go);
        else Deactivate(go);
    }

    void Activate(GameObject go)
    {
        if (!go.activeInHierarchy || go._destroyed) return;
        if (_wakeSuspended > 0) QueueWake(go);
        else WakeObject(go);
        // Waking runs game code that may add or move children, so the walk uses a copy. Parents
        // wake before their children.
        var children = go.transform._children.ToArray();
        foreach (var child in children)
            if (child.gameObject.activeSelf) Activate(child.gameObject);
    }

    void Deactivate(GameObject go)
    {
        foreach (var c in go._components.ToArray())
        {
            if (c is Behaviour b)
            {
                // Routines stop when the object goes inactive; merely disabling the behaviour
                // leaves them running.
                foreach (var r in b._routines) r.Stop();
                b._routines.Clear();
                DisableBehaviour(b);
            }
        }
        foreach (var child in go.transform._children.ToArray())
            if (child.gameObject.activeSelf) Deactivate(child.gameObject);
    }

    // ---- frame steps ---------------------------------------------------------------------

    public void RunFixedUpdate() => RunList(_fixedUpdates, static b => b.FixedUpdate(), "FixedUpdate");

    public void RunStartAndUpdate()
    {
        RunStarts();
        RunList(_updates, static b => b.Update(), "Update");
    }

    public void RunStarts()
    {
        if (_startPending.Count == 0) return;
        // Behaviours enabled during a Start land in the emptied list and wait for the next
        // RunStarts.
        var pending = _startPending.ToArray();
        _startPending.Clear();
        foreach (var b in pending)
        {
            b._startQueued = false;
            if (b._started || b._destroyed) continue;
            // Dropped from the list without starting; _startQueued is already false, so the next
            // enable queues it again.
            if (!b.isActiveAndEnabled) { continue; }
            b._started = true;
            Guard(b, "Start", b.Start);
        }
    }

    public void RunLateUpdate() => RunList(_lateUpdates, static b => b.LateUpdate(), "LateUpdate");

    void RunList(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        int n = list.Count;
        // Doubling limits reallocations: 100 behaviours grow the array from 64 to 128, while 300
        // grow it straight to 300.
        if (_scratch.Length < n) _scratch = new Behaviour[Math.Max(n, _scratch.Length * 2)];
        // Callbacks may add behaviours to the list, so the pass runs over a snapshot and newcomers
        // wait for the next one. Behaviours destroyed meanwhile are skipped by their flag and
        // removed from the list afterwards.
        list.CopyTo(_scratch);
        bool anyDead = false;
        for (int i = 0; i < n; i++)
        {
            var b = _scratch[i];
            if (b._destroyed) { anyDead = true; continue; }
            if (!b._started || !b.enabled || !b._enabledCalled) continue;
            try { call(b); }
            catch (Exception e) { _world.Log.Exception(e, $"{what} of {b}"); }
        }
        Array.Clear(_scratch, 0, n);
        if (anyDead) list.RemoveAll(static b => b._destroyed);
    }

    void Guard(Component c, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { _world.Log.Exception(e, $"{what} of {c}"); }
    }

    // ---- destruction ---------------------------------------------------------------------

    public void QueueDestroy(GameObject go) => _destroyQueue.Add(go);

    public void QueueDestroy(Component c)
    {
        if (c._destroyQueued) return;
        c._destroyQueued = true;
        _destroyQueue.Add(c);
    }

    public void QueueDestroyAt(GameObject go, float time) => _timedDestroys.Add((go, time));

    public void FlushDestroyed()
    {
        if (_timedDestroys.Count > 0)
        {
            // Read once so that the loop and the removal below agree on which entries are due.
            float now = _world.Time.Time;
            foreach (var (go, at) in _timedDestroys) if (at <= now) GameObject.Destroy(go);
            _timedDestroys.RemoveAll(t => t.at <= now);
        }
        // An OnDestroy may queue further objects; they form another batch within this same call.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go, _detachAfterBatch);
                else if (item is Component c) DestroyComponentNow(c);
            }
            // One pass per parent, so destroying many siblings is linear rather than a list removal each.
            foreach (var parent in _detachAfterBatch) parent._children.RemoveAll(static t => t.gameObject._destroyed);
            _detachAfterBatch.Clear();
        }
    }

    public void DestroyNow(GameObject go) => DestroyNow(go, null);

    void DestroyNow(GameObject go, HashSet<Transform>? detachLater)
    {
        if (go._destroyed) return;
        // Runs over the active part of the subtree first, so OnDisable calls there come before any
        // OnDestroy.
        if (go.activeInHierarchy) Deactivate(go);
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent == null) go.Scene?.RemoveRoot(go);
        else if (detachLater != null) detachLater.Add(parent);
        else parent._children.Remove(go.transform);
    }

    void DestroyTree(GameObject go)
    {
        // Children go first, so their OnDestroy runs while the parent's components are still
        // undestroyed.
        foreach (var child in go.transform._children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go._components.ToArray())
        {
            if (c._destroyed) continue;
            // Needed here too, because Deactivate skips branches that were already inactive.
            if (c is Behaviour b) { foreach (var r in b._routines) r.Stop(); b._routines.Clear(); }
            // A component that never woke gets no OnDestroy.
            if (c._awoken && c is not Transform) Guard(c, "OnDestroy", c.OnDestroy);
            c._destroyed = true;
        }
        go._destroyed = true;
        go.Unindex();
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            foreach (var r in b._routines) r.Stop();
            b._routines.Clear();
            DisableBehaviour(b);
        }
        if (c._awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c._destroyed = true;
        // Detached last, so the component is still on its object's list during OnDisable and
        // OnDestroy. Its entries in the update lists stay until RunList meets the _destroyed flag.
        c.gameObject.DetachComponent(c);
    }
}
