namespace Cellblock.Engine;

/// <summary>Something a <see cref="TimedRoutine"/> can yield to wait on.</summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this; returns false if already satisfied.</summary>
    internal virtual void Begin(GameTime time) { }
    internal abstract bool KeepWaiting(GameTime time);
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => _until = time.Time + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.Time < _until;
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => _until = time.RealtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.RealtimeSinceStartup < _until;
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
