namespace Cellblock.Engine.Audio;

/// <summary>
/// The output stage's peak limiter: looks <see cref="LookaheadFrames"/> ahead, so the gain is already down when a loud
/// sample leaves and no sample of interleaved stereo ever exceeds <see cref="Ceiling"/>. Below it the signal passes
/// bit for bit, only delayed. The gain falls in a straight ramp that meets every sample's need in time and recovers
/// with a <see cref="ReleaseSeconds"/> time constant, so a gunfight is turned down instead of being clipped flat.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>-3 dBFS: headroom for the desktop's own resampling and for the soft clip behind the limiter to stay idle.</summary>
    public const float Ceiling = 0.7079458f;
    /// <summary>About 1.3 ms at 48 kHz: long enough to ramp smoothly, far too short to hear as latency.</summary>
    public const int LookaheadFrames = 64;
    public const float ReleaseSeconds = 0.12f;

    readonly float[] _delay = new float[LookaheadFrames * 2];
    readonly float[] _need = new float[LookaheadFrames];
    readonly float _release;
    int _head;     // next slot to write (and the oldest to read)
    int _limited;  // slots in the window that need a gain below 1
    float _gain = 1f;

    public MasterLimiter(int sampleRate = AudioMixer.SampleRate)
    {
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(_need, 1f);
    }

    /// <summary>The gain applied to the last frame out (1 when the mix is quiet enough).</summary>
    public float Gain => _gain;

    /// <summary>Lowest gain since <see cref="ResetMinGain"/>: how hard the limiter had to work.</summary>
    public float MinGain { get; private set; } = 1f;
    public void ResetMinGain() => MinGain = 1f;

    /// <summary>Limits interleaved stereo in place; the output lags the input by <see cref="LookaheadFrames"/>.</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            // The oldest frame leaves as the newest comes in.
            float outL = _delay[2 * _head], outR = _delay[2 * _head + 1], outNeed = _need[_head];
            if (outNeed < 1f) _limited--;
            _delay[2 * _head] = l;
            _delay[2 * _head + 1] = r;
            _need[_head] = need;
            if (need < 1f) _limited++;
            _head = (_head + 1) % LookaheadFrames;

            if (_limited > 0 || _gain < 1f) Steer(outNeed);
            _gain = MathF.Min(_gain, outNeed);
            if (_gain < MinGain) MinGain = _gain;
            stereo[2 * f] = outL * _gain;
            stereo[2 * f + 1] = outR * _gain;
        }
    }

    /// <summary>Sets the gain for the frame leaving now (<paramref name="leavingNeed"/> is its need) from the frames still in the window.</summary>
    void Steer(float leavingNeed)
    {
        // Frame i of the window leaves in i + 1 steps (i = 0 is the next one out). The ramp must be steep enough for
        // the most demanding of them, and never climb over any of them. It ends half the window early, so the gain
        // already sits at the loudest sample's need while its neighbours pass: they come out under the ceiling, and
        // only the loudest one on it (a ramp that just met each sample in turn would hold a run of them on it).
        float slope = 0f, lowest = leavingNeed;
        for (int i = 0; i < LookaheadFrames; i++)
        {
            float need = _need[(_head + i) % LookaheadFrames];
            if (need < lowest) lowest = need;
            if (need < _gain)
            {
                float s = (_gain - need) / Math.Max(1, i + 1 - LookaheadFrames / 2);
                if (s > slope) slope = s;
            }
        }
        if (slope > 0f) _gain -= slope;
        else
        {
            // Recover only while every frame in the window allows it; following the falling needs down a peak's far
            // side would set each of those samples on the ceiling in turn.
            float up = _gain + (1f - _gain) * _release;
            if (up <= lowest) _gain = up;
        }
        if (_gain > 0.99999f && lowest >= 1f) _gain = 1f;
    }
}
