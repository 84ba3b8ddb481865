using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cellblock.Engine.Audio;

/// <summary>
/// A small synthesiser toolkit for building sounds at start-up: oscillators, noise, envelopes, sweeps,
/// filters, distortion, echo and reverb, mixing and normalising. Buffers are mono float arrays at
/// <see cref="SampleRate"/>; noise is deterministic for a seed. The sample loops are compiled fully
/// optimised at once, because they run once at start-up and would otherwise run as slow first-tier code.
/// </summary>
public static class Synth
{
    public const int SampleRate = 48000;

    /// <summary>-60 dB as a natural log, so decay times read as "seconds until inaudible".</summary>
    const float Ln1000 = 6.9077554f;


    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    // ---- oscillators ---------------------------------------------------------------------

    /// <summary>One band-limited sample of <paramref name="wave"/> at <paramref name="phase"/> in [0, 1), advancing <paramref name="increment"/> cycles per sample.</summary>
    public static float Oscillate(Waveform wave, double phase, double increment)
    {
        double dt = Math.Clamp(increment, 1e-9, 0.5);
        switch (wave)
        {
            case Waveform.Sine:
                return (float)Math.Sin(phase * (2 * Math.PI));
            case Waveform.Square:
                {
                    double v = phase < 0.5 ? 1.0 : -1.0;
                    double p2 = phase + 0.5;
                    if (p2 >= 1) p2 -= 1;
                    return (float)(v + Blep(phase, dt) - Blep(p2, dt));
                }
            case Waveform.Saw:
                return (float)(2 * phase - 1 - Blep(phase, dt));
            default:
                return (float)(1 - 4 * Math.Abs(phase - 0.5));
        }
    }

    // PolyBLEP smooths the steps of square and saw so high notes do not alias into a harsh fizz.
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static float[] Tone(Waveform wave, float hz, float seconds, float amplitude = 1f) =>
        Sweep(wave, hz, hz, seconds, amplitude);

    /// <summary>
    /// A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> on an exponential (musical) path;
    /// <paramref name="curve"/> above 1 makes the glide happen early (drops of kicks and lasers), below 1 late.
    /// </summary>
    public static float[] Sweep(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 1f, float curve = 1f)
    {
        var buf = new float[Frames(seconds)];
        AddSweep(buf, wave, startHz, endHz, amplitude, curve);
        return buf;
    }

    /// <summary>Adds a sweep over the whole of <paramref name="dest"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSweep(Span<float> dest, Waveform wave, float startHz, float endHz, float amplitude = 1f, float curve = 1f, double startPhase = 0)
    {
        int n = dest.Length;
        if (n == 0) return;
        startHz = MathF.Max(startHz, 0.01f);
        endHz = MathF.Max(endHz, 0.01f);
        double ratio = endHz / (double)startHz;
        double phase = startPhase - Math.Floor(startPhase);
        bool steady = ratio == 1.0;
        bool plainExponential = MathF.Abs(curve - 1f) < 1e-6f;
        double curveExp = 1.0 / Math.Max(curve, 0.01f);
        double inc = startHz / (double)SampleRate;
        // A plain exponential glide multiplies the increment by the same factor every sample.
        double perSample = steady ? 1.0 : Math.Pow(ratio, 1.0 / n);
        if (steady)
        {
            if (wave == Waveform.Sine) AddSteadySine(dest, inc, phase, amplitude);
            else AddSteadyWave(dest, wave, inc, phase, amplitude);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            if (!steady && !plainExponential) inc = startHz * Math.Pow(ratio, Math.Pow(i / (double)n, curveExp)) / SampleRate;
            float v;
            switch (wave)
            {
                case Waveform.Sine: v = MathF.Sin((float)phase * (2f * MathF.PI)); break;
                case Waveform.Saw: v = (float)(2 * phase - 1 - Blep(phase, inc)); break;
                default: v = Oscillate(wave, phase, inc); break;
            }
            dest[i] += amplitude * v;
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
            if (plainExponential) inc *= perSample;
        }
    }

    // One loop per shape so the hot path carries no per-sample branching on the shape.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddSteadyWave(Span<float> dest, Waveform wave, double inc, double phase, float amplitude)
    {
        double dt = Math.Clamp(inc, 1e-9, 0.5);
        switch (wave)
        {
            case Waveform.Saw:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += amplitude * (float)(2 * phase - 1 - Blep(phase, dt));
                    phase += inc;
                    if (phase >= 1) phase -= 1;
                }
                break;
            case Waveform.Square:
                for (int i = 0; i < dest.Length; i++)
                {
                    double p2 = phase + 0.5;
                    if (p2 >= 1) p2 -= 1;
                    dest[i] += amplitude * (float)((phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep(p2, dt));
                    phase += inc;
                    if (phase >= 1) phase -= 1;
                }
                break;
            default:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += amplitude * (float)(1 - 4 * Math.Abs(phase - 0.5));
                    phase += inc;
                    if (phase >= 1) phase -= 1;
                }
                break;
        }
    }

    // A rotating phasor: two multiply-adds a sample instead of a sine call; renormalised so it never drifts in level.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddSteadySine(Span<float> dest, double inc, double phase, float amplitude)
    {
        double w = inc * 2 * Math.PI;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double c = Math.Cos(phase * 2 * Math.PI), s = Math.Sin(phase * 2 * Math.PI);
        for (int i = 0; i < dest.Length; i++)
        {
            dest[i] += amplitude * (float)s;
            double nc = c * cw - s * sw;
            s = s * cw + c * sw;
            c = nc;
            if ((i & 1023) == 1023)
            {
                double k = 1.0 / Math.Sqrt(c * c + s * s);
                c *= k;
                s *= k;
            }
        }
    }

    /// <summary>
    /// A note held for <paramref name="held"/> seconds, shaped by <paramref name="envelope"/>, including its release.
    /// With several <paramref name="voices"/> the copies are spread over <paramref name="detuneCents"/> for a wider sound.
    /// </summary>
    public static float[] Note(Waveform wave, float hz, float held, Adsr envelope, float amplitude = 1f, int voices = 1, float detuneCents = 0f)
    {
        var buf = new float[Frames(held + envelope.Release)];
        voices = Math.Max(1, voices);
        for (int v = 0; v < voices; v++)
        {
            float cents = voices == 1 ? 0f : detuneCents * (2f * v / (voices - 1) - 1f);
            // Spread start phases so unison voices do not start as one loud spike.
            AddSweep(buf, wave, hz * MathF.Pow(2f, cents / 1200f), hz * MathF.Pow(2f, cents / 1200f), amplitude / MathF.Sqrt(voices), 1f, v * 0.37);
        }
        ApplyEnvelope(buf, envelope, held);
        return buf;
    }

    // ---- noise ---------------------------------------------------------------------------

    /// <summary>Noise of the given colour, peaking at <paramref name="amplitude"/>; the same seed gives the same noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(NoiseColor color, float seconds, int seed, float amplitude = 1f)
    {
        var buf = new float[Frames(seconds)];
        var rng = new Rng(seed);
        switch (color)
        {
            case NoiseColor.White:
                for (int i = 0; i < buf.Length; i++) buf[i] = rng.NextSigned();
                break;
            case NoiseColor.Pink:
                {
                    // Paul Kellett's filter bank: within 0.05 dB of -3 dB/octave across the audible band.
                    float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
                    for (int i = 0; i < buf.Length; i++)
                    {
                        float w = rng.NextSigned();
                        b0 = 0.99886f * b0 + w * 0.0555179f;
                        b1 = 0.99332f * b1 + w * 0.0750759f;
                        b2 = 0.96900f * b2 + w * 0.1538520f;
                        b3 = 0.86650f * b3 + w * 0.3104856f;
                        b4 = 0.55000f * b4 + w * 0.5329522f;
                        b5 = -0.7616f * b5 - w * 0.0168980f;
                        buf[i] = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
                        b6 = w * 0.115926f;
                    }
                    break;
                }
            default:
                {
                    float b = 0;
                    for (int i = 0; i < buf.Length; i++)
                    {
                        // The leak keeps the random walk from wandering off into a DC offset.
                        b = (b + 0.02f * rng.NextSigned()) / 1.02f;
                        buf[i] = b;
                    }
                    RemoveDc(buf);
                    break;
                }
        }
        Normalise(buf, amplitude);
        return buf;
    }

    // ---- envelopes -----------------------------------------------------------------------

    /// <summary>Shapes <paramref name="buf"/> with an ADSR envelope whose note is held for <paramref name="held"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyEnvelope(Span<float> buf, Adsr envelope, float held)
    {
        // Walked segment by segment with running levels; the same curve as Adsr.Level, without its per-sample divisions.
        int n = buf.Length;
        int holdEnd = Math.Min(n, Frames(MathF.Max(held, 0f)));
        int attackEnd = Math.Min(holdEnd, Frames(envelope.Attack));
        int decayEnd = Math.Min(holdEnd, attackEnd + Frames(envelope.Decay));
        int i = 0;
        float step = attackEnd > 0 ? 1f / Math.Max(1, Frames(envelope.Attack)) : 0f;
        for (float level = 0f; i < attackEnd; i++, level += step) buf[i] *= level;
        int decayFrames = Math.Max(1, Frames(envelope.Decay));
        float dstep = (envelope.Sustain - 1f) / decayFrames;
        float lv = 1f;
        for (; i < decayEnd; i++, lv += dstep) buf[i] *= lv;
        for (; i < holdEnd; i++) buf[i] *= envelope.Sustain;
        float releaseFrom = envelope.Level(holdEnd / (float)SampleRate, held);
        int releaseFrames = Frames(envelope.Release);
        for (int r = 0; i < n; i++, r++)
        {
            float x = releaseFrames > 0 ? 1f - r / (float)releaseFrames : 0f;
            buf[i] *= x > 0f ? releaseFrom * x * x : 0f;
        }
    }

    /// <summary>A hit: linear rise over <paramref name="attack"/>, then exponential fall reaching -60 dB after <paramref name="decay"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Percussive(Span<float> buf, float attack, float decay)
    {
        int a = Frames(attack);
        float k = MathF.Exp(-Ln1000 / MathF.Max(1f, decay * SampleRate));
        float level = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i < a) buf[i] *= i / (float)a;
            else { buf[i] *= level; level *= k; }
        }
    }

    public static void FadeIn(Span<float> buf, float seconds)
    {
        int n = Math.Min(buf.Length, Frames(seconds));
        for (int i = 0; i < n; i++) buf[i] *= i / (float)n;
    }

    public static void FadeOut(Span<float> buf, float seconds)
    {
        int n = Math.Min(buf.Length, Frames(seconds));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
    }

    // ---- filters -------------------------------------------------------------------------

    /// <summary>Two-pole low-pass. With <paramref name="loop"/> the filter runs once to settle so a loop's end flows into its start.</summary>
    public static void LowPass(Span<float> buf, float cutoffHz, float q = 0.7071f, bool loop = false) =>
        RunBiquad(buf, Biquad.Make(BiquadKind.LowPass, cutoffHz, q), loop);

    public static void HighPass(Span<float> buf, float cutoffHz, float q = 0.7071f, bool loop = false) =>
        RunBiquad(buf, Biquad.Make(BiquadKind.HighPass, cutoffHz, q), loop);

    public static void BandPass(Span<float> buf, float centreHz, float q = 1f, bool loop = false) =>
        RunBiquad(buf, Biquad.Make(BiquadKind.BandPass, centreHz, q), loop);

    /// <summary>A low-pass whose cutoff glides exponentially over the buffer (the "closing" of a blast, the "wah" of a pluck).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassSweep(Span<float> buf, float startHz, float endHz, float q = 0.7071f)
    {
        var f = Biquad.Make(BiquadKind.LowPass, startHz, q);
        double ratio = endHz / (double)startHz;
        for (int i = 0; i < buf.Length; i++)
        {
            // Recomputing every 32 samples is smooth to the ear and keeps start-up cheap.
            if ((i & 31) == 0 && i > 0) f.Retune(BiquadKind.LowPass, (float)(startHz * Math.Pow(ratio, i / (double)buf.Length)), q);
            buf[i] = f.Process(buf[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RunBiquad(Span<float> buf, Biquad f, bool loop)
    {
        // Half a second of the loop's end is plenty for a two-pole filter to settle.
        if (loop) for (int i = Math.Max(0, buf.Length - Frames(0.5f)); i < buf.Length; i++) f.Process(buf[i]);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    /// <summary>Takes out a constant offset, so a sound starts and ends at rest.</summary>
    public static void RemoveDc(Span<float> buf)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        foreach (var s in buf) sum += s;
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    // ---- effects -------------------------------------------------------------------------

    /// <summary>Soft saturation: <paramref name="drive"/> 1 is gentle warmth, 10 is crunch; the peak level is kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Distort(Span<float> buf, float drive)
    {
        drive = MathF.Max(drive, 0.01f);
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Repeats of the sound every <paramref name="delay"/> seconds, each <paramref name="feedback"/> as loud; the result is longer by <paramref name="tail"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Echo(ReadOnlySpan<float> src, float delay, float feedback, float wet, float tail)
    {
        int d = Math.Max(1, Frames(delay));
        var output = new float[src.Length + Frames(tail)];
        var echo = new float[output.Length];
        src.CopyTo(output);
        for (int n = d; n < output.Length; n++)
        {
            float x = n - d < src.Length ? src[n - d] : 0f;
            echo[n] = x + feedback * echo[n - d];
            output[n] += wet * echo[n];
        }
        return output;
    }

    /// <summary>A room (Schroeder/Freeverb style): dry plus <paramref name="wet"/> reverberation, longer by <paramref name="tail"/> seconds.</summary>
    public static float[] Reverb(ReadOnlySpan<float> src, float roomSize, float wet, float tail, float damping = 0.4f)
    {
        var output = new float[src.Length + Frames(tail)];
        src.CopyTo(output);
        var reverb = new float[output.Length];
        new Room(roomSize, damping).Process(output, reverb);
        for (int i = 0; i < output.Length; i++) output[i] += wet * reverb[i];
        return output;
    }

    /// <summary>Reverb on a loop in place: the room hears the loop once first, so its tail carries across the seam.</summary>
    public static void ReverbLoop(Span<float> loop, float roomSize, float wet, float damping = 0.4f, int seedOffset = 0)
    {
        var room = new Room(roomSize, damping, seedOffset);
        var reverb = new float[loop.Length];
        // Warming the room on the loop's end is enough: anything older has died away below -60 dB.
        var warm = loop[Math.Max(0, loop.Length - room.MemoryFrames)..];
        room.Process(warm, reverb.AsSpan(0, warm.Length));
        room.Process(loop, reverb);
        for (int i = 0; i < loop.Length; i++) loop[i] += wet * reverb[i];
    }

    // ---- mixing --------------------------------------------------------------------------

    /// <summary>
    /// Adds <paramref name="src"/> into <paramref name="dest"/> from frame <paramref name="offset"/>; with <paramref name="wrap"/>
    /// what runs past the end continues at the start (how loops keep their tails across the seam).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(Span<float> dest, ReadOnlySpan<float> src, int offset = 0, float gain = 1f, bool wrap = false)
    {
        if (dest.Length == 0) return;
        if (!wrap)
        {
            int skip = Math.Max(0, -offset);
            int start = Math.Max(0, offset);
            int count = Math.Min(src.Length - skip, dest.Length - start);
            if (count > 0) AddScaled(dest.Slice(start, count), src.Slice(skip, count), gain);
            return;
        }
        int at = offset % dest.Length;
        if (at < 0) at += dest.Length;
        int done = 0;
        // Copy in runs up to the loop's end, then carry on from its start.
        while (done < src.Length)
        {
            int run = Math.Min(src.Length - done, dest.Length - at);
            AddScaled(dest.Slice(at, run), src.Slice(done, run), gain);
            done += run;
            at = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddScaled(Span<float> dest, ReadOnlySpan<float> src, float gain)
    {
        int i = 0, n = Math.Min(dest.Length, src.Length);
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(src[i..]) * g + new Vector<float>(dest[i..])).CopyTo(dest[i..]);
        }
        for (; i < n; i++) dest[i] += src[i] * gain;
    }

    public static float[] Concat(params float[][] parts)
    {
        var output = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(output, at); at += p.Length; }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Gain(Span<float> buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalise(Span<float> buf, float peak = 0.9f)
    {
        float max = Peak(buf);
        if (max > 1e-9f) Gain(buf, peak / max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in buf) sum += (double)s * s;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    public static AudioClip ToClip(string name, float[] mono) => new(name, mono, 1, SampleRate);

    public static AudioClip ToClip(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        int n = Math.Min(left.Length, right.Length);
        var data = new float[n * 2];
        for (int i = 0; i < n; i++) { data[2 * i] = left[i]; data[2 * i + 1] = right[i]; }
        return new AudioClip(name, data, 2, SampleRate);
    }

    // ---- internals -----------------------------------------------------------------------

    struct Rng
    {
        uint _s;

        public Rng(int seed)
        {
            // SplitMix-style scramble so neighbouring seeds give unrelated noise.
            ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            _s = (uint)(z ^ (z >> 31)) | 1u;
        }

        public float NextSigned()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    enum BiquadKind { LowPass, HighPass, BandPass }

    struct Biquad
    {
        float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad Make(BiquadKind kind, float hz, float q)
        {
            var f = new Biquad();
            f.Retune(kind, hz, q);
            return f;
        }

        public void Retune(BiquadKind kind, float hz, float q)
        {
            // Audio EQ cookbook coefficients.
            double w = 2 * Math.PI * Math.Clamp(hz, 10f, SampleRate * 0.45f) / SampleRate;
            double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
            double a0 = 1 + alpha;
            double b0, b1, b2;
            switch (kind)
            {
                case BiquadKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
                case BiquadKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
                default: b0 = alpha; b1 = 0; b2 = -alpha; break;
            }
            _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
            _a1 = (float)(-2 * cos / a0); _a2 = (float)((1 - alpha) / a0);
        }

        public float Process(float x)
        {
            // Transposed direct form II: one multiply-add chain, stable in float.
            float y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }

    sealed class Room
    {
        static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
        static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
        readonly float[][] _comb;
        readonly float[] _combStore;
        readonly int[] _combPos;
        readonly float[][] _allpass;
        readonly int[] _allpassPos;
        readonly float _feedback, _damp;

        public Room(float roomSize, float damping, int spread = 0)
        {
            // Freeverb's delays are tuned for 44.1 kHz; scale them so the room keeps its size at our rate.
            float scale = SampleRate / 44100f;
            _comb = CombTuning.Select(t => new float[(int)((t + spread) * scale)]).ToArray();
            _combStore = new float[_comb.Length];
            _combPos = new int[_comb.Length];
            _allpass = AllpassTuning.Select(t => new float[(int)((t + spread) * scale)]).ToArray();
            _allpassPos = new int[_allpass.Length];
            _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
            _damp = Math.Clamp(damping, 0f, 1f);
        }

        /// <summary>Frames until the room's slowest echo has fallen by 60 dB.</summary>
        public int MemoryFrames => (int)(_comb.Max(c => c.Length) * Ln1000 / -Math.Log(_feedback)) + _allpass.Sum(a => a.Length);

        /// <summary>Writes the reverberation of <paramref name="input"/> to <paramref name="output"/> (same length; may not overlap).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(ReadOnlySpan<float> input, Span<float> output)
        {
            // The combs run side by side and the all-passes in series, so each can take the whole block in one tight loop.
            output.Clear();
            float damp = _damp, keep = 1 - _damp, feedback = _feedback;
            for (int c = 0; c < _comb.Length; c++)
            {
                var line = _comb[c];
                int p = _combPos[c];
                float store = _combStore[c];
                for (int i = 0; i < input.Length; i++)
                {
                    float y = line[p];
                    store = y * keep + store * damp;
                    line[p] = input[i] * 0.015f + store * feedback;
                    if (++p == line.Length) p = 0;
                    output[i] += y;
                }
                _combPos[c] = p;
                _combStore[c] = store;
            }
            for (int a = 0; a < _allpass.Length; a++)
            {
                var line = _allpass[a];
                int p = _allpassPos[a];
                for (int i = 0; i < output.Length; i++)
                {
                    float x = output[i];
                    float b = line[p];
                    line[p] = x + b * 0.5f;
                    output[i] = b - x;
                    if (++p == line.Length) p = 0;
                }
                _allpassPos[a] = p;
            }
            // Freeverb's wet gain of 3 brings the 0.015 input scaling back to about unity loudness.
            for (int i = 0; i < output.Length; i++) output[i] *= 3f;
        }
    }
}
