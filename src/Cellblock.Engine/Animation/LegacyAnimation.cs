/*
 * Plays keyframed clips on a game object's hierarchy, one at a time. Starting a clip sets it as
 * current, rewinds the clock and poses the targets at once; Advance then moves the clock and
 * samples again. Sampling wraps the time, resolves each curve's target through a per-clip cache
 * and applies the curve. Enabling registers the component with the AnimationSystem and disabling
 * removes it, but the current clip and its time survive, so re-enabling resumes rather than
 * restarts.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.Animation;

/// <summary>Holds legacy clips by name and plays one at a time on its object ("ArrowShaking" on a guide arrow).</summary>
public sealed class LegacyAnimation : Behaviour
{
    List<AnimationClip> _clips = new();
    /// <summary>
    /// Targets per clip, index-matched to its Curves; null marks a path that was not found.
    /// </summary>
    Dictionary<AnimationClip, Transform?[]> _bindings = new();
    /// <summary>
    /// Holds both unknown clip names and "clip/path" keys, so each problem is logged once per
    /// component.
    /// </summary>
    HashSet<string> _warned = new(StringComparer.Ordinal);
    AnimationClip? _playing;
    float _time;

    /// <summary>The default clip: played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, on enable.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public float speed = 1f;

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public bool isPlaying => _playing != null;
    public float time => _time;

    public void AddClip(AnimationClip c)
    {
        _clips.RemoveAll(x => x.name == c.name);
        _clips.Add(c);
        clip ??= c;
    }

    public AnimationClip? GetClip(string clipName) => _clips.Find(c => c.name == clipName);

    public bool Play() => clip != null && Start(clip);

    /// <summary>Plays a clip from its start; an unknown name logs once and leaves the current clip playing.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c == null)
        {
            if (_warned.Add(clipName)) World.Log.Error($"LegacyAnimation on {gameObject.name}: no clip '{clipName}'");
            return false;
        }
        return Start(c);
    }

    /// <summary>
    /// Rewinds the clock without sampling, so the targets keep their current pose.
    /// </summary>
    public void Stop() { _playing = null; _time = 0f; }

    public void Stop(string clipName) { if (_playing?.name == clipName) Stop(); }

    public bool IsPlaying(string clipName) => _playing != null && _playing.name == clipName;

    bool Start(AnimationClip c)
    {
        _playing = c;
        _time = 0f;
        Sample();
        return true;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Add(this);
        if (playAutomatically && _playing == null && clip != null) Start(clip);
    }

    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _clips = new List<AnimationClip>(_clips);
        // Cached bindings point into the source's hierarchy; starting empty makes the clone look
        // up its own children.
        _bindings = new Dictionary<AnimationClip, Transform?[]>();
        _warned = new HashSet<string>(StringComparer.Ordinal);
    }

    internal void Advance(float dt)
    {
        if (_playing == null) return;
        _time += dt * speed;
        Sample();
        var mode = _playing.wrapMode;
        // Checked after sampling so the end pose is applied first: with length 1, time 0.98 and a
        // step of 0.05, 1.03 is sampled, then playback ends.
        if (mode == WrapMode.Once && _time >= _playing.length) { _playing = null; _time = 0f; }
    }

    void Sample()
    {
        var c = _playing!;
        var targets = Bind(c);
        float t = c.WrapTime(_time);
        var curves = c.Curves;
        for (int i = 0; i < curves.Count; i++)
            if (targets[i] is { } tr) AnimationClip.Apply(curves[i], tr, t);
    }

    Transform?[] Bind(AnimationClip c)
    {
        // A changed curve count forces a new lookup; otherwise the cached result stands, misses
        // included.
        if (_bindings.TryGetValue(c, out var b) && b.Length == c.Curves.Count) return b;
        b = new Transform?[c.Curves.Count];
        for (int i = 0; i < b.Length; i++)
        {
            var path = c.Curves[i].Path;
            // An empty path targets this object itself.
            b[i] = path.Length == 0 ? transform : transform.Find(path);
            if (b[i] == null && _warned.Add(c.name + "/" + path)) World.Log.Error($"LegacyAnimation on {gameObject.name}: clip '{c.name}' animates missing child '{path}'");
        }
        _bindings[c] = b;
        return b;
    }
}
