namespace Cellblock.Engine.Core;

/// <summary>Something a <see cref="TimedRoutine"/> can yield to wait on.</summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this; returns false if already satisfied.</summary>
    internal virtual void Begin(GameTime time) { }
    /// <summary>The routine that yielded this wait, for a wait that wakes it itself.</summary>
    internal virtual void Attach(TimedRoutine waiter) { }
    internal abstract bool KeepWaiting(GameTime time);

    /// <summary>A scaled time before which <see cref="KeepWaiting"/> surely holds (the clock only goes forward); minus infinity when none is known.</summary>
    internal virtual float WakeTime => float.NegativeInfinity;

    /// <summary>Float sums of frame steps land a hair short of round targets; this keeps 50 x 0.02 s equal to 1 s.</summary>
    internal const float Tolerance = 1e-5f;
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => _until = time.Time + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.Time < WakeTime;
    internal override float WakeTime => _until - RoutineWait.Tolerance;
}

/// <summary>Waits until the scaled clock reaches an absolute time (drift-free repeats).</summary>
internal sealed class WaitForTime(float at) : RoutineWait
{
    internal override bool KeepWaiting(GameTime time) => time.Time < WakeTime;
    internal override float WakeTime => at - RoutineWait.Tolerance;
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => _until = time.RealtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.RealtimeSinceStartup < _until - Tolerance;
}

/// <summary>
/// Waits until <see cref="Set"/> is called after the routine yielded it. Unlike a polled condition the routine is not
/// looked at meanwhile, so a crowd's idle routines cost nothing; set it whenever what the routine waits for may have come.
/// </summary>
public sealed class WaitForSignal : RoutineWait
{
    bool _set;
    TimedRoutine? _waiter;

    internal override void Begin(GameTime time) => _set = false;
    internal override bool KeepWaiting(GameTime time) => !_set;
    internal override float WakeTime => _set ? float.NegativeInfinity : float.PositiveInfinity;
    internal override void Attach(TimedRoutine waiter) => _waiter = waiter;

    /// <summary>Ends the wait: the routine goes on at its next turn (this frame if that is still to come).</summary>
    public void Set()
    {
        if (_set) return;
        _set = true;
        _waiter?.Wake();
    }
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override bool KeepWaiting(GameTime time) => condition();
}
