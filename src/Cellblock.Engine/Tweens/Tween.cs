using Cellblock.Engine.Core;
namespace Cellblock.Engine.Tweens;

/// <summary>
/// A playing tween or sequence: timing, delay, loops, callbacks and its life (pause, complete, kill).
/// Unset settings are the <see cref="TweenDefaults"/>. A finished top-level tween is killed at once; it cannot be replayed.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? _system;
    internal Sequence? _parent;
    internal double _elapsed;      // seconds since creation, delay included
    internal double _duration;     // one pass
    internal float _delay;
    internal int _loops = 1;
    internal int _completedLoops;
    internal bool _started;
    internal bool _completed;
    internal bool _killed;

    // Set through the OnComplete / OnStepComplete / OnUpdate / OnKill settings.
    internal Action? _onComplete, _onStepComplete, _onUpdate, _onKill;

    /// <summary>What the tween animates; <see cref="TweenSystem.Kill(object, bool)"/> finds tweens by it, and a destroyed target stops them.</summary>
    public object? Target { get; internal set; }
    public Ease Ease { get; internal set; }
    public LoopType LoopType { get; internal set; } = TweenDefaults.LoopType;
    /// <summary>True when the tween runs on unscaled time and so plays during a pause.</summary>
    public bool IsUnscaled { get; internal set; }
    public bool IsPlaying { get; private set; } = true;
    /// <summary>False once killed (which also happens when a top-level tween completes).</summary>
    public bool IsActive => !_killed;
    public bool IsComplete => _completed;
    public bool IsNested => _parent != null;

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration => (float)_duration;
    public float Delay => _delay;
    /// <summary>Number of passes; -1 repeats forever.</summary>
    public int Loops => _loops;
    public int CompletedLoops => _completedLoops;
    /// <summary>Seconds played since the tween was created, its delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Delay plus every pass; infinity for endless loops.</summary>
    public double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + _duration * _loops;

    internal GameWorld? World => _system?.World;

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Jumps to the end (the end of the current pass for endless loops), fires the completion callbacks, then kills the tween.</summary>
    public void Complete()
    {
        if (_killed) return;
        if (_parent != null) { Warn("Complete"); return; }
        if (_loops < 0) _loops = _completedLoops + 1;
        _system?.Advance(this, FullDuration - _elapsed, guarded: true);
        if (!_killed) Kill();
    }

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); fires OnKill.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_parent != null) { Warn("Kill"); return; }
        if (complete) { Complete(); return; }
        MarkKilled();
        Fire(_onKill, "OnKill");
    }

    /// <summary>Plays again from the start values (which were taken when the tween first started).</summary>
    public void Restart()
    {
        if (_killed) return;
        if (_parent != null) { Warn("Restart"); return; }
        _system?.Rewind(this);
        IsPlaying = true;
    }

    /// <summary>Kills without callbacks: the target went away.</summary>
    internal void KillQuietly() => MarkKilled();

    internal virtual void MarkKilled()
    {
        _killed = true;
        IsPlaying = false;
        _system?.NoteRemoved();
    }

    void Warn(string what) =>
        World?.Log.Error($"Tween: {what} ignored on a tween inside a sequence; call it on the sequence");

    internal void SetDelayValue(float seconds)
    {
        if (_started) { World?.Log.Error("Tween: a delay set after the tween started is ignored"); return; }
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    internal void SetLoopsValue(int loops, LoopType? type)
    {
        if (loops == 0 || loops < -1) { World?.Log.Error($"Tween: {loops} loops is not a count; playing once"); loops = 1; }
        if (loops < 0 && _parent != null) { World?.Log.Error("Tween: endless loops inside a sequence play once"); loops = 1; }
        _loops = loops;
        if (type is { } t) LoopType = t;
    }

    /// <summary>
    /// Moves the tween to <paramref name="elapsed"/> seconds since its creation, delay included; forward or back.
    /// Callback order within one move: OnUpdate, OnStepComplete for each pass finished, OnComplete.
    /// </summary>
    internal void Goto(double elapsed)
    {
        if (_killed) return;
        _elapsed = elapsed;
        if (elapsed < _delay)
        {
            // Only a parent sequence rewinding can bring a started tween back before its delay.
            if (_started)
            {
                _completedLoops = 0;
                _completed = false;
                ApplyAt(0, 0.0);
            }
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            if (_killed) return;
        }

        double t = elapsed - _delay;
        int loop;
        double progress;
        bool complete = false;
        if (_duration <= 0.0)
        {
            // A pass that takes no time finishes at once, even when set to loop forever.
            if (_loops < 0) _loops = 1;
            loop = _loops - 1;
            progress = 1.0;
            complete = true;
        }
        else
        {
            double passes = Math.Floor(t / _duration);
            if (_loops >= 0 && passes >= _loops)
            {
                loop = _loops - 1;
                progress = 1.0;
                complete = true;
            }
            else
            {
                loop = (int)Math.Min(passes, int.MaxValue - 1);
                progress = (t - passes * _duration) / _duration;
            }
        }

        int doneBefore = _completedLoops;
        int doneNow = complete ? _loops : loop;
        for (int k = doneBefore; k < doneNow; k++) OnPassEnd(k);
        if (_killed) return;
        ApplyAt(loop, progress);
        _completedLoops = doneNow;
        if (doneNow < doneBefore) _completed = false;

        Fire(_onUpdate, "OnUpdate");
        for (int k = doneBefore; k < doneNow && !_killed; k++) Fire(_onStepComplete, "OnStepComplete");
        if (complete && !_completed && !_killed)
        {
            _completed = true;
            Fire(_onComplete, "OnComplete");
        }
    }

    /// <summary>Takes the start values; runs once, when the delay is over.</summary>
    internal virtual void Startup() { }

    /// <summary>Shows pass <paramref name="loop"/> at <paramref name="progress"/> in [0, 1] of its length.</summary>
    internal abstract void ApplyAt(int loop, double progress);

    /// <summary>Pass <paramref name="loop"/> was crossed in one move; sequences bring their children to its end.</summary>
    internal virtual void OnPassEnd(int loop) { }

    /// <summary>True when something this tween writes to has been destroyed.</summary>
    internal virtual bool HasDeadTarget() => IsDead(Target);

    internal static bool IsDead(object? target) => target switch
    {
        Component c => c.IsDestroyed || c.gameObject == null || c.gameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e)
        {
            var log = World?.Log ?? GameWorld.CurrentOrNull?.Log;
            log?.Exception(e, $"tween {what} on {Target ?? "no target"}");
        }
    }

    /// <summary>The pass number that counts for incremental loops, and whether this pass runs backward.</summary>
    internal (int cycle, double progress) Shape(int loop, double progress) => LoopType switch
    {
        LoopType.Yoyo => (0, (loop & 1) == 1 ? 1.0 - progress : progress),
        LoopType.Incremental => (loop, progress),
        _ => (0, progress),
    };
}
