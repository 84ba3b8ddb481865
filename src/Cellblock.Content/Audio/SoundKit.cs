using Cellblock.Engine.Audio;

namespace Cellblock.Content.Audio;

/// <summary>Building blocks shared by the sound recipes: thumps, noise bursts, ringing partials, finishing.</summary>
internal static class SoundKit
{
    public static int F(float seconds) => Synth.Frames(seconds);

    /// <summary>A falling sine: the body of a hit, a kick drum, a boom.</summary>
    public static float[] Thump(float startHz, float endHz, float decay, float seconds, float curve = 3f)
    {
        var b = Synth.Sweep(Waveform.Sine, startHz, endHz, seconds, 1f, curve);
        Synth.Percussive(b, 0.0015f, decay);
        return b;
    }

    /// <summary>A burst of noise through an optional band: scuffs, cracks, hisses.</summary>
    public static float[] Burst(NoiseColor color, int seed, float seconds, float attack, float decay,
        float lowPass = 0f, float highPass = 0f, float bandHz = 0f, float bandQ = 1f)
    {
        var b = Synth.Noise(color, seconds, seed);
        if (bandHz > 0f) Synth.BandPass(b, bandHz, bandQ);
        if (lowPass > 0f) Synth.LowPass(b, lowPass);
        if (highPass > 0f) Synth.HighPass(b, highPass);
        Synth.Normalise(b, 1f);
        Synth.Percussive(b, attack, decay);
        return b;
    }

    /// <summary>Inharmonic ringing partials (metal, glass, bells), each with its own level and decay.</summary>
    public static float[] Ring(float seconds, ReadOnlySpan<float> hz, ReadOnlySpan<float> levels, ReadOnlySpan<float> decays)
    {
        var output = new float[F(seconds)];
        var part = new float[output.Length];
        for (int i = 0; i < hz.Length; i++)
        {
            Array.Clear(part);
            Synth.AddSweep(part, Waveform.Sine, hz[i], hz[i], levels[i], 1f, i * 0.21);
            Synth.Percussive(part, 0.0005f, decays[i]);
            Synth.MixInto(output, part);
        }
        return output;
    }

    public static void Add(float[] dest, float[] src, float atSeconds, float gain = 1f) => Synth.MixInto(dest, src, F(atSeconds), gain);

    /// <summary>
    /// Makes a one-off sound ready to ship: rumble below hearing removed, a few-sample fade-in against
    /// a start click, a short fade-out so it ends at rest, and a set peak level.
    /// </summary>
    public static AudioClip Finish(string name, float[] b, float peak)
    {
        Synth.HighPass(b, 25f);
        Synth.FadeIn(b, 0.0003f);
        Synth.FadeOut(b, 0.01f);
        Synth.Normalise(b, peak);
        return Synth.ToClip(name, b);
    }
}
