using Cellblock.Engine.Core;
namespace Cellblock.Engine.Platform;

/// <summary>
/// The timing of one movie: how far it has played, whether it may be skipped, and its finished callback,
/// run exactly once (a throwing callback is logged, never passed on into the frame loop).
/// </summary>
public sealed class MovieClock
{
    readonly EngineLog? _log;
    Action? _finished;

    public MovieClock(EngineLog? log) => _log = log;

    public string Name { get; private set; } = "";
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool Skippable { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>0 to 1 through the movie.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public void Start(string name, float duration, bool skippable, Action? finished)
    {
        Name = name;
        Duration = MathF.Max(0f, duration);
        Elapsed = 0f;
        Skippable = skippable;
        _finished = finished;
        IsPlaying = true;
    }

    /// <summary>Advances by <paramref name="realDelta"/> seconds; a skip request ends a skippable movie.</summary>
    public void Advance(float realDelta, bool skipRequested)
    {
        if (!IsPlaying) return;
        if (float.IsFinite(realDelta) && realDelta > 0f) Elapsed += realDelta;
        if (Elapsed >= Duration || (skipRequested && Skippable)) Finish();
    }

    public void Skip()
    {
        if (IsPlaying && Skippable) Finish();
    }

    /// <summary>Stops without running the callback (another movie takes over).</summary>
    public void Cancel()
    {
        IsPlaying = false;
        _finished = null;
    }

    void Finish()
    {
        IsPlaying = false;
        var callback = _finished;
        _finished = null;
        try { callback?.Invoke(); }
        catch (Exception e) { _log?.Exception(e, $"movie '{Name}' finished callback"); }
    }
}
