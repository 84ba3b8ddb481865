using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tweens;

/// <summary>
/// Plays the world's tweens after LateUpdate, each on scaled or unscaled time. Tweens made during
/// a frame first advance in that frame's tween step (or the next one, when made by a tween callback).
/// </summary>
public sealed class TweenSystem : IWorldSystem, IWorldBound
{
    readonly List<Tween> _tweens = new();
    int _removed;
    bool _stepping;

    public SystemPhase Phase => SystemPhase.Tweens;

    public GameWorld World { get; private set; } = null!;

    void IWorldBound.Attach(GameWorld world) => World = world;

    /// <summary>Top-level tweens that are still alive (children of sequences count as their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsLive(_tweens[i])) n++;
            return n;
        }
    }

    public void LateStep(GameTime time)
    {
        _stepping = true;
        int count = _tweens.Count;   // tweens made by callbacks below wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            if (t.HasDeadTarget()) { t.KillQuietly(); continue; }
            if (!t.IsPlaying) continue;
            Advance(t, t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime, guarded: true);
            if (t.IsComplete && !t._killed) t.Kill();
        }
        _stepping = false;
        Compact();
    }

    internal void Advance(Tween t, double dt, bool guarded)
    {
        if (!(dt > 0.0) && t._started) return;
        try { t.Goto(t._elapsed + Math.Max(0.0, dt)); }
        catch (Exception e) when (guarded)
        {
            World.Log.Exception(e, $"tween on {t.Target ?? "no target"}; the tween is stopped");
            t.KillQuietly();
        }
    }

    internal void Rewind(Tween t)
    {
        try
        {
            t.Goto(0.0);
            if (t is Sequence s) s.ResetTimeline();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, "tween restart");
            t.KillQuietly();
        }
    }

    /// <summary>Kills every top-level tween on <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (IsLive(_tweens[i])) { _tweens[i].Kill(complete); n++; }
        return n;
    }

    /// <summary>Live top-level tweens on <paramref name="target"/>.</summary>
    public int CountTweens(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (IsLive(_tweens[i]) && ReferenceEquals(_tweens[i].Target, target)) n++;
        return n;
    }

    public bool IsTweening(object target) => CountTweens(target) > 0;

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new ValueTweener<float, FloatMath>(target, getter, setter, end, duration));

    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Add(new ValueTweener<Vector2, Vector2Math>(target, getter, setter, end, duration));

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Add(new ValueTweener<Vector3, Vector3Math>(target, getter, setter, end, duration));

    public Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Add(new ValueTweener<Color, ColorMath>(target, getter, setter, end, duration));

    /// <summary>An empty sequence, playing from this frame; fill it with Append, Join, Insert.</summary>
    public Sequence Sequence() => Add(new Sequence());

    internal T Add<T>(T tween) where T : Tween
    {
        tween._system = this;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween moved into a sequence leaves the top-level list.</summary>
    internal void Detach(Tween t) => _removed++;

    internal void NoteRemoved() => _removed++;

    static bool IsLive(Tween t) => !t._killed && t._parent == null;

    void Compact()
    {
        if (_removed == 0 || _stepping) return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
            if (IsLive(_tweens[r])) _tweens[w++] = _tweens[r];
        _tweens.RemoveRange(w, _tweens.Count - w);
        _removed = 0;
    }

    void IWorldSystem.OnSceneUnloaded(Scene scene)
    {
        // Tweens of the scene's objects die with them; drop them now instead of on the next step.
        for (int i = 0; i < _tweens.Count; i++)
            if (IsLive(_tweens[i]) && _tweens[i].HasDeadTarget()) _tweens[i].KillQuietly();
        Compact();
    }
}
