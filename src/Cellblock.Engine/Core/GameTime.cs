namespace Cellblock.Engine.Core;

/// <summary>The world's clocks: scaled game time, unscaled time and real time.</summary>
public sealed class GameTime
{
    /// <summary>A frame never advances the world by more than this, so a stall does not teleport anything.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Physics and fixed updates run at 50 Hz of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    float _timeScale = 1f;
    float _levelLoadTime;

    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of real time since the world started (unclamped, unscaled).</summary>
    public double RealtimeSinceStartup { get; private set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; private set; }
    public float TimeSinceLevelLoad => Time - _levelLoadTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite value of 0 or more.");
    }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    internal void OnLevelLoaded() => _levelLoadTime = Time;
}
