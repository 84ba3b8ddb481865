using Cellblock.Engine.Audio;

namespace Cellblock.Content.Prefabs;

/// <summary>
/// Short synthesised barks for the NPCs' vocal lines (alerts, taunts, answers): a buzzy voiced sweep through a
/// vowel-like band, one or two syllables. Built once and shared.
/// </summary>
public static class FpsNpcPrefabVoices
{
    static readonly Lazy<Set> Cached = new(() => new Set(
        [Bark("alert_1", 150f, 1, 0.32f), Bark("alert_2", 170f, 2, 0.22f)],
        [Bark("taunt_1", 130f, 2, 0.2f), Bark("taunt_2", 140f, 1, 0.3f), Bark("taunt_3", 120f, 2, 0.18f)],
        Bark("follow", 200f, 2, 0.14f), Bark("stay", 180f, 1, 0.25f), Bark("joke", 220f, 2, 0.12f)));

    public sealed record Set(AudioClip[] Alerts, AudioClip[] Taunts, AudioClip Follow, AudioClip Stay, AudioClip Joke);

    public static Set Shared => Cached.Value;

    static AudioClip Bark(string name, float pitchHz, int syllables, float syllableSeconds)
    {
        float gap = 0.06f;
        var all = new float[Synth.Frames(syllables * (syllableSeconds + gap))];
        for (int s = 0; s < syllables; s++)
        {
            // Each syllable falls in pitch, the second a little higher, as a shout does.
            float hz = pitchHz * (1f + 0.12f * s);
            var syl = Synth.Sweep(Waveform.Saw, hz * 1.25f, hz * 0.85f, syllableSeconds, 0.6f);
            Synth.BandPass(syl, 700f + 250f * s, 1.2f);
            Synth.Percussive(syl, 0.02f, syllableSeconds);
            Synth.Distort(syl, 1.5f);
            syl.AsSpan().CopyTo(all.AsSpan(Synth.Frames(s * (syllableSeconds + gap))));
        }
        Synth.RemoveDc(all);
        return new AudioClip(name, all, 1, Synth.SampleRate);
    }
}
