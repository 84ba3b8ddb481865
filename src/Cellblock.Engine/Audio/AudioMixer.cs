using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into 48 kHz float stereo. Each frame renders exactly that
/// frame's share of real time (fractions carried, so the mix never drifts from the clock), spatialised for the
/// active <see cref="AudioListener"/>, scaled by the listener volume, peak-limited (<see cref="MasterLimiter"/>), into a bounded ring
/// that the desktop output drains with <see cref="Read"/>. Headless, the ring simply overwrites itself.
/// </summary>
public sealed class AudioMixer : IWorldSystem, IWorldBound
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    /// <summary>About 1.4 s of audio: enough to ride out a slow frame, small enough to keep latency bounded.</summary>
    public const int RingFrames = 65536;
    /// <summary>Frames rendered per pass; bounds the scratch buffer and the gain-ramp length.</summary>
    const int ChunkFrames = 1024;
    /// <summary>Below this level the mix passes untouched; above it the soft clip bends peaks under 1.</summary>
    const float SoftClipKnee = 0.75f;

    // In the order they were switched on; removals are O(1), so unloading a scene of sources stays linear.
    readonly OrderedRegistry<AudioSource> _sources = new();
    readonly OrderedRegistry<AudioListener> _listeners = new();
    readonly float[] _scratch = new float[ChunkFrames * Channels];
    readonly float[] _ring = new float[RingFrames * Channels];
    readonly MasterLimiter _limiter = new();
    readonly object _ringGate = new();
    int _ringRead, _ringCount; // in frames
    double _frameDebt;
    float _listenerVolume = 1f;
    float _appliedVolume = 1f;
    bool _warnedNoListener;
    GameWorld? _world;

    public SystemPhase Phase => SystemPhase.Audio;

    /// <summary>The master volume (what <see cref="AudioListener.volume"/> sets), 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _listenerVolume;
    }

    /// <summary>Holds every source that does not ignore the pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Also gets every block of the final mix as it goes into the ring (e.g. a WAV file for --audio-out).</summary>
    public IAudioTap? Tap { get; set; }

    /// <summary>Frames rendered by the frame loop since the world started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Peak and RMS (both channels) of the audio rendered in the last frame.</summary>
    public float LastPeak { get; private set; }
    public float LastRms { get; private set; }

    /// <summary>Loudest sample since <see cref="ResetPeakHold"/>.</summary>
    public float PeakHold { get; private set; }
    public void ResetPeakHold() => PeakHold = 0f;

    /// <summary>The output stage's limiter (its gain shows how hard a loud scene pushes it).</summary>
    public MasterLimiter Limiter => _limiter;

    /// <summary>Frames waiting in the ring for the output.</summary>
    public int BufferedFrames { get { lock (_ringGate) return _ringCount; } }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener 3D sources are heard by: the one switched on last.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[^1] : null;

    void IWorldBound.Attach(GameWorld world) => _world = world;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal void Add(AudioListener l) => _listeners.Add(l);
    internal void Remove(AudioListener l) => _listeners.Remove(l);

    void IWorldSystem.LateStep(GameTime time)
    {
        _frameDebt += time.UnscaledDeltaTime * (double)SampleRate;
        int frames = (int)_frameDebt;
        _frameDebt -= frames;
        float peak = 0f;
        double sumSquares = 0;
        int left = frames;
        while (left > 0)
        {
            int n = Math.Min(left, ChunkFrames);
            var block = _scratch.AsSpan(0, n * Channels);
            MixBus(block, n);
            // What leaves for the device is limited first, so a gunfight is turned down rather than clipped; the soft
            // clip behind it only catches what the limiter cannot (nothing, at its ceiling under the knee).
            _limiter.Process(block);
            for (int i = 0; i < block.Length; i++) block[i] = SoftClip(block[i]);
            foreach (var s in block)
            {
                float a = MathF.Abs(s);
                if (a > peak) peak = a;
                sumSquares += s * s;
            }
            WriteRing(block);
            Tap?.Write(block);
            left -= n;
        }
        FramesRendered += frames;
        LastPeak = peak;
        LastRms = frames > 0 ? (float)Math.Sqrt(sumSquares / (frames * Channels)) : 0f;
        if (peak > PeakHold) PeakHold = peak;
    }

    /// <summary>
    /// Renders <paramref name="frames"/> frames of the current mix into <paramref name="dest"/> (interleaved stereo),
    /// advancing every playing source; used by the frame loop, tests and the benchmark.
    /// </summary>
    public void MixInto(Span<float> dest, int frames)
    {
        frames = Math.Clamp(frames, 0, dest.Length / Channels);
        MixBus(dest, frames);
        var outSpan = dest[..(frames * Channels)];
        for (int i = 0; i < outSpan.Length; i++) outSpan[i] = SoftClip(outSpan[i]);
    }

    /// <summary>The sum of every source at the master volume, before the output stage (limiter or soft clip).</summary>
    void MixBus(Span<float> dest, int frames)
    {
        frames = Math.Clamp(frames, 0, dest.Length / Channels);
        var outSpan = dest[..(frames * Channels)];
        outSpan.Clear();
        if (frames == 0) return;

        GetListenerPose(out var listenerPos, out var listenerRight);
        foreach (var s in _sources)
        {
            if (s.IsDestroyed || s._paused || (Paused && !s.ignoreListenerPause)) continue;
            if (s._playing || s._oneShotCount > 0) RenderSource(s, outSpan, frames, listenerPos, listenerRight);
            if (s._removeWhenDone && !s._playing && s._oneShotCount == 0)
            {
                s._removeWhenDone = false;
                GameObject.Destroy(s.gameObject);
            }
        }

        // Master volume ramps across the block so a fade or mute never clicks.
        float v0 = _appliedVolume, v1 = _listenerVolume, dv = (v1 - v0) / frames;
        for (int f = 0; f < frames; f++)
        {
            float v = v0 + dv * f;
            outSpan[2 * f] *= v;
            outSpan[2 * f + 1] *= v;
        }
        _appliedVolume = v1;
    }

    /// <summary>Moves up to <c>dest.Length / 2</c> frames from the ring into <paramref name="dest"/>; returns the frames moved.</summary>
    public int Read(Span<float> dest)
    {
        lock (_ringGate)
        {
            int frames = Math.Min(dest.Length / Channels, _ringCount);
            int first = Math.Min(frames, RingFrames - _ringRead);
            _ring.AsSpan(_ringRead * Channels, first * Channels).CopyTo(dest);
            _ring.AsSpan(0, (frames - first) * Channels).CopyTo(dest[(first * Channels)..]);
            _ringRead = (_ringRead + frames) % RingFrames;
            _ringCount -= frames;
            return frames;
        }
    }

    /// <summary>Drops everything waiting in the ring (an output that starts late wants fresh audio).</summary>
    public void ClearBuffer()
    {
        lock (_ringGate) { _ringRead = 0; _ringCount = 0; }
    }

    /// <summary>Distance gain of linear roll-off: 1 inside min distance, 0 at and beyond max distance.</summary>
    public static float LinearRolloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
        return (maxDistance - distance) / (maxDistance - minDistance);
    }

    /// <summary>Transparent below the knee, bends smoothly towards (never past) full scale above it.</summary>
    public static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        if (!float.IsFinite(a)) return float.IsNaN(x) ? 0f : MathF.Sign(x);
        const float range = 1f - SoftClipKnee;
        float y = SoftClipKnee + range * MathF.Tanh((a - SoftClipKnee) / range);
        return x < 0 ? -y : y;
    }

    void GetListenerPose(out Vector3 position, out Vector3 right)
    {
        var listener = ActiveListener;
        if (listener != null && !listener.IsDestroyed)
        {
            position = listener.transform.position;
            right = listener.transform.right;
            return;
        }
        position = Vector3.Zero;
        right = Vector3.UnitX;
    }

    void RenderSource(AudioSource s, Span<float> dest, int frames, Vector3 listenerPos, Vector3 listenerRight)
    {
        float vol = s.mute || !float.IsFinite(s.volume) ? 0f : Math.Clamp(s.volume, 0f, 1f);
        float gl = vol, gr = vol;
        float blend = float.IsFinite(s.spatialBlend) ? Math.Clamp(s.spatialBlend, 0f, 1f) : 0f;
        if (blend > 0f)
        {
            if (ActiveListener == null && !_warnedNoListener)
            {
                _warnedNoListener = true;
                _world?.Log.Info("No audio listener in the scene: 3D sounds are heard from the world origin");
            }
            var d = s.transform.position - listenerPos;
            float dist = d.Length();
            float att = LinearRolloff(dist, s.minDistance, s.maxDistance);
            float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, listenerRight), -1f, 1f) : 0f;
            // Constant power, scaled so a sound straight ahead is as loud in each ear as a 2D one.
            float angle = (pan + 1f) * (MathF.PI / 4f);
            float pl = MathF.Sqrt(2f) * MathF.Cos(angle) * att;
            float pr = MathF.Sqrt(2f) * MathF.Sin(angle) * att;
            gl *= 1f + (pl - 1f) * blend;
            gr *= 1f + (pr - 1f) * blend;
        }
        if (!s._hasLastGain)
        {
            s._lastGainLeft = gl;
            s._lastGainRight = gr;
            s._hasLastGain = true;
        }
        float l0 = s._lastGainLeft, r0 = s._lastGainRight;
        s._lastGainLeft = gl;
        s._lastGainRight = gr;

        float pitch = float.IsFinite(s.pitch) ? Math.Clamp(s.pitch, 0f, 8f) : 1f;
        if (s._playing)
        {
            var clip = s.clip;
            if (clip == null || clip.samples == 0) { s._playing = false; s._position = 0; }
            else if (RenderVoice(clip, ref s._position, pitch, s.loop, dest, frames, l0, r0, gl, gr))
            {
                s._playing = false;
                s._position = 0;
            }
        }

        int kept = 0;
        for (int i = 0; i < s._oneShotCount; i++)
        {
            ref var shot = ref s._oneShots[i];
            bool ended = RenderVoice(shot.Clip, ref shot.Position, pitch, false, dest, frames,
                l0 * shot.Volume, r0 * shot.Volume, gl * shot.Volume, gr * shot.Volume);
            if (!ended) s._oneShots[kept++] = shot;
        }
        for (int i = kept; i < s._oneShotCount; i++) s._oneShots[i] = default;
        s._oneShotCount = kept;
    }

    /// <summary>Adds one voice into <paramref name="dest"/> with linear interpolation; true when a non-looping voice ran out.</summary>
    static bool RenderVoice(AudioClip clip, ref double position, float pitch, bool loop, Span<float> dest, int frames,
        float l0, float r0, float l1, float r1)
    {
        var data = clip.RawData;
        int n = clip.samples;
        if (n == 0) return true;
        double step = pitch * (double)clip.frequency / SampleRate;
        double pos = position;
        float dl = (l1 - l0) / frames, dr = (r1 - r0) / frames;
        float gl = l0, gr = r0;
        bool stereo = clip.channels == 2;
        int f = 0;
        while (f < frames)
        {
            if (pos >= n)
            {
                if (!loop) { position = pos; return true; }
                pos %= n;
            }
            // Frames that read strictly inside the clip (both interpolation points exist) go through the
            // tight loop; the last frame of the clip, where the next point wraps or holds, goes one at a time.
            // The small margin keeps rounding from ever counting in a frame that would read past the end.
            int inside = step > 0
                ? (int)Math.Min(frames - f, Math.Ceiling((n - 1 - pos) / step - 1e-7))
                : pos < n - 1 ? frames - f : 0;
            if (inside > 0)
            {
                var outSpan = dest.Slice(2 * f, 2 * inside);
                if (stereo) MixStereo(data, pos, step, outSpan, inside, gl, gr, dl, dr);
                else MixMono(data, pos, step, outSpan, inside, gl, gr, dl, dr);
                f += inside;
                pos += step * inside;
                gl += dl * inside;
                gr += dr * inside;
                continue;
            }
            int i0 = Math.Min((int)pos, n - 1);
            float frac = (float)(pos - i0);
            // A loop reads its first frame after its last; a one-off holds its last frame.
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            if (stereo)
            {
                float a = data[2 * i0], b = data[2 * i1];
                float c = data[2 * i0 + 1], e = data[2 * i1 + 1];
                dest[2 * f] += (a + (b - a) * frac) * gl;
                dest[2 * f + 1] += (c + (e - c) * frac) * gr;
            }
            else
            {
                float a = data[i0];
                float v = a + (data[i1] - a) * frac;
                dest[2 * f] += v * gl;
                dest[2 * f + 1] += v * gr;
            }
            gl += dl;
            gr += dr;
            pos += step;
            f++;
        }
        if (!loop && pos >= n) { position = pos; return true; }
        position = pos;
        return false;
    }

    // 32.32 fixed point steps the read position without a float-to-int conversion per sample.
    const double FixedOne = 4294967296.0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixMono(float[] data, double pos, double step, Span<float> dest, int frames, float gl, float gr, float dl, float dr)
    {
        long p = (long)(pos * FixedOne), s = (long)(step * FixedOne);
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetReference(dest);
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)(p >> 32);
            float frac = (uint)p * (1f / 4294967296f);
            float a = Unsafe.Add(ref src, i0);
            float v = a + (Unsafe.Add(ref src, i0 + 1) - a) * frac;
            Unsafe.Add(ref dst, 2 * f) += v * gl;
            Unsafe.Add(ref dst, 2 * f + 1) += v * gr;
            gl += dl;
            gr += dr;
            p += s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixStereo(float[] data, double pos, double step, Span<float> dest, int frames, float gl, float gr, float dl, float dr)
    {
        long p = (long)(pos * FixedOne), s = (long)(step * FixedOne);
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetReference(dest);
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)(p >> 32);
            float frac = (uint)p * (1f / 4294967296f);
            float a = Unsafe.Add(ref src, 2 * i0), b = Unsafe.Add(ref src, 2 * i0 + 2);
            float c = Unsafe.Add(ref src, 2 * i0 + 1), e = Unsafe.Add(ref src, 2 * i0 + 3);
            Unsafe.Add(ref dst, 2 * f) += (a + (b - a) * frac) * gl;
            Unsafe.Add(ref dst, 2 * f + 1) += (c + (e - c) * frac) * gr;
            gl += dl;
            gr += dr;
            p += s;
        }
    }

    void WriteRing(ReadOnlySpan<float> block)
    {
        int frames = block.Length / Channels;
        lock (_ringGate)
        {
            // A full ring drops its oldest audio: headless nobody drains it, and a late output wants the newest.
            int overflow = _ringCount + frames - RingFrames;
            if (overflow > 0)
            {
                _ringRead = (_ringRead + overflow) % RingFrames;
                _ringCount -= overflow;
            }
            int write = (_ringRead + _ringCount) % RingFrames;
            int first = Math.Min(frames, RingFrames - write);
            block[..(first * Channels)].CopyTo(_ring.AsSpan(write * Channels));
            block[(first * Channels)..].CopyTo(_ring);
            _ringCount += frames;
        }
    }
}
