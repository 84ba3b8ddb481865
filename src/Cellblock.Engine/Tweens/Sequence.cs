namespace Cellblock.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Build it before it starts;
/// its ease (default <see cref="TweenDefaults.SequenceEase"/>) bends the whole timeline, its children keep their own.
/// Callbacks fire when the timeline passes them going forward; children follow the sequence's clock (scaled or unscaled).
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public double Start;
        public double Span;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Entry> _entries = new();
    double _lastInsert;
    double _position = -1.0;   // timeline position last shown; below 0 before the first move

    internal Sequence() => Ease = TweenDefaults.SequenceEase;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsert, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween) => Insert((double)atTime, tween);

    public Sequence AppendInterval(float seconds)
    {
        if (!CanBuild("AppendInterval")) return this;
        if (float.IsFinite(seconds) && seconds > 0f) _duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanBuild("InsertCallback") || callback == null) return this;
        AddEntry(new Entry { Start = Math.Max(0.0, atTime), Callback = callback });
        _duration = Math.Max(_duration, Math.Max(0.0, atTime));
        return this;
    }

    Sequence Insert(double atTime, Tween tween)
    {
        if (!CanBuild("Insert") || tween == null) return this;
        if (tween == this || tween._parent != null || tween._killed || tween._started)
        {
            World?.Log.Error("Sequence: a tween that already plays, is killed or belongs to a sequence cannot be added");
            return this;
        }
        tween._system?.Detach(tween);
        tween._parent = this;
        if (tween._loops < 0)
        {
            World?.Log.Error("Sequence: endless loops inside a sequence play once");
            tween._loops = 1;
        }
        atTime = double.IsFinite(atTime) ? Math.Max(0.0, atTime) : 0.0;
        AddEntry(new Entry { Start = atTime, Span = tween.FullDuration, Tween = tween });
        _lastInsert = atTime;
        _duration = Math.Max(_duration, atTime + tween.FullDuration);
        return this;
    }

    bool CanBuild(string what)
    {
        if (!_started && !_killed) return true;
        World?.Log.Error($"Sequence: {what} ignored, the sequence has already started");
        return false;
    }

    void AddEntry(Entry e)
    {
        // Kept ordered by start time (stable), so a forward move visits entries in time order.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
    }

    internal override void ApplyAt(int loop, double progress)
    {
        var (_, p) = Shape(loop, progress);
        // Linear stays in double so long timelines keep their children's times exact.
        MoveTo(_duration * (Ease == Ease.Linear ? p : Eases.Evaluate(Ease, (float)p)));
    }

    internal override void OnPassEnd(int loop)
    {
        // Finish the pass (children reach their ends, callbacks fire), then rewind for a restarting pass.
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        MoveTo(backward ? 0.0 : _duration);
        bool last = _loops >= 0 && loop >= _loops - 1;
        if (LoopType != LoopType.Yoyo && !last)
        {
            MoveTo(0.0);
            _position = -1.0;
        }
    }

    void MoveTo(double to)
    {
        double from = _position;
        _position = to;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count && !_killed; i++)
            {
                var e = _entries[i];
                if (e.Start > to) break;
                if (e.Callback != null)
                {
                    if (e.Start > from) Fire(e.Callback, "sequence callback");
                }
                else if (e.Start + e.Span >= from) e.Tween!.Goto(to - e.Start);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !_killed; i--)
            {
                var e = _entries[i];
                if (e.Tween == null || e.Start > from || e.Start + e.Span < to) continue;
                e.Tween.Goto(Math.Max(0.0, to - e.Start));
            }
        }
    }

    internal override bool HasDeadTarget()
    {
        if (IsDead(Target)) return true;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t && t.HasDeadTarget()) return true;
        return false;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t && !t._killed) { t._killed = true; }
    }

    internal void ResetTimeline() => _position = -1.0;
}
