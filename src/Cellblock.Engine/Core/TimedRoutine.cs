using System.Collections;

namespace Cellblock.Engine.Core;

/// <summary>
/// A routine hosted by a component, stepped by the frame loop. It yields null (one frame), a
/// <see cref="RoutineWait"/>, another <see cref="TimedRoutine"/> or a nested iterator. It keeps
/// running while its host is disabled and stops when the host's object is switched off or destroyed.
/// </summary>
public sealed class TimedRoutine
{
    readonly Stack<IEnumerator> _stack = new();
    RoutineWait? _wait;
    TimedRoutine? _waitingOn;
    int _resumeFrame;
    RoutineRunner? _runner;
    int _slot = -1;
    // Routines that yielded this one: woken when it ends, so they sleep meanwhile.
    TimedRoutine? _awaiter;
    List<TimedRoutine>? _moreAwaiters;

    internal TimedRoutine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Behaviour Host { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    public void Stop()
    {
        bool was = IsRunning;
        IsRunning = false;
        _stack.Clear();
        _wait = null;
        _waitingOn = null;
        // A sleeping routine is not looked at until its wait is over: make the runner look, so it leaves now.
        Wake();
        if (was) WakeAwaiters();
    }

    void AddAwaiter(TimedRoutine r)
    {
        if (_awaiter == null || _awaiter == r) _awaiter = r;
        else (_moreAwaiters ??= new()).Add(r);
    }

    void WakeAwaiters()
    {
        _awaiter?.Wake();
        _awaiter = null;
        if (_moreAwaiters == null) return;
        foreach (var r in _moreAwaiters) r.Wake();
        _moreAwaiters.Clear();
    }

    /// <summary>Makes the runner look at this routine on its next turn, asleep or not.</summary>
    internal void Wake() => _runner?.Wake(_slot);

    /// <summary>Where the runner keeps this routine (none: null, -1).</summary>
    internal void Slot(RoutineRunner? runner, int slot)
    {
        _runner = runner;
        _slot = slot;
    }

    /// <summary>The scaled time before which this routine is surely still waiting; minus infinity when it must be looked at each frame.</summary>
    internal float SleepsUntil =>
        !IsRunning ? float.NegativeInfinity
        : _wait != null ? _wait.WakeTime
        : _waitingOn != null && _waitingOn.IsRunning ? float.PositiveInfinity
        : float.NegativeInfinity;

    /// <summary>Resumes the routine if its wait is over; returns false once it has finished.</summary>
    internal bool Tick(GameTime time)
    {
        if (!IsRunning) return false;
        if (time.FrameCount < _resumeFrame) return true;
        if (_wait != null && _wait.KeepWaiting(time)) return true;
        if (_waitingOn != null && _waitingOn.IsRunning) return true;
        Advance(time);
        return IsRunning;
    }

    internal void Advance(GameTime time)
    {
        _wait = null;
        _waitingOn = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Host.World.Log.Exception(e, $"routine of {Host}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case RoutineWait w:
                    w.Begin(time);
                    w.Attach(this);
                    _resumeFrame = time.FrameCount + 1;
                    _wait = w;
                    return;
                case TimedRoutine other:
                    _waitingOn = other;
                    if (other.IsRunning) other.AddAwaiter(this);
                    _resumeFrame = time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _resumeFrame = time.FrameCount + 1;
                    return;
            }
        }
        if (_stack.Count == 0 && IsRunning)
        {
            IsRunning = false;
            WakeAwaiters();
        }
    }
}
