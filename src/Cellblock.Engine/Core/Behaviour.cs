using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Core;

/// <summary>A component that can be enabled and disabled and that receives the frame callbacks.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _startQueued;
    internal List<TimedRoutine> _routines = new();

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null) World.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    // Physics callbacks; the physics system calls these on both objects.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    internal void ResetForClone()
    {
        _routines = new List<TimedRoutine>();
        _started = false;
        _enabledCalled = false;
        _startQueued = false;
    }

    protected internal virtual void FixedUpdate() { }

    /// <summary>Starts a routine hosted by this component; it runs to its first wait at once.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine)
    {
        var r = new TimedRoutine(this, routine);
        if (!gameObject.activeInHierarchy || _destroyed)
        {
            World.Log.Error($"Routine not started: {gameObject.name} is inactive");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        World.Routines.Add(r);
        r.Advance(World.Time);
        return r;
    }

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, like a one-shot routine.</summary>
    public TimedRoutine Invoke(Action action, float delay) => StartRoutine(DelayedCall(World.Time, action, delay, 0));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public TimedRoutine InvokeRepeating(Action action, float delay, float repeatRate) => StartRoutine(DelayedCall(World.Time, action, delay, repeatRate));

    static IEnumerator DelayedCall(GameTime time, Action action, float delay, float repeat)
    {
        // Absolute targets, so repeats don't drift by a frame each time.
        float next = time.Time + delay;
        if (delay > 0) yield return new WaitForTime(next);
        else yield return null;
        action();
        while (repeat > 0)
        {
            next += repeat;
            yield return new WaitForTime(next);
            action();
        }
    }

    static readonly ConcurrentDictionary<(Type, string), bool> _overrides = new();

    /// <summary>Whether a type overrides a frame callback, so that empty callbacks cost nothing per frame.</summary>
    internal static bool Overrides(Type t, string method) => _overrides.GetOrAdd((t, method), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    });
}
