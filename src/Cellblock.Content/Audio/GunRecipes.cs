using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using static Cellblock.Content.Audio.SoundKit;

namespace Cellblock.Content.Audio;

/// <summary>Recipes for the guns, their mechanics and the explosion.</summary>
internal static class GunRecipes
{
    /// <summary>
    /// Every shot is a crack (the supersonic snap), a blast of noise whose brightness closes quickly,
    /// a low boom, saturation, and a room or outdoor tail; the guns differ in the proportions.
    /// </summary>
    static float[] Shot(int seed, float length, float crackGain, float crackDecay, float blastDecay, float blastFrom, float blastTo,
        float boomFrom, float boomTo, float boomDecay, float boomGain, float drive)
    {
        var b = new float[F(length)];
        Add(b, Burst(NoiseColor.White, seed, 0.05f, 0.0002f, crackDecay, highPass: 1800f), 0f, crackGain);

        var blast = Synth.Noise(NoiseColor.Pink, length, seed + 1);
        Synth.LowPassSweep(blast, blastFrom, blastTo);
        Synth.Normalise(blast, 1f);
        Synth.Percussive(blast, 0.0008f, blastDecay);
        Add(b, blast, 0f, 0.9f);
        // The bark of the gun: a band of noise around 1-2 kHz, where a shot reads even on small speakers.
        Add(b, Burst(NoiseColor.Pink, seed + 2, MathF.Min(length, blastDecay * 1.2f), 0.0005f, blastDecay * 0.6f, bandHz: 1400f, bandQ: 0.8f), 0f, 0.8f);

        Add(b, Thump(boomFrom, boomTo, boomDecay, MathF.Min(length, boomDecay * 1.2f), curve: 3f), 0f, boomGain * 0.7f);
        Synth.Distort(b, drive);
        return b;
    }

    public static AudioClip Pistol(string name)
    {
        var b = Shot(1100, 0.35f, 0.9f, 0.02f, 0.14f, 7000f, 500f, 190f, 60f, 0.16f, 0.9f, 2.5f);
        var room = Synth.Reverb(b, roomSize: 0.5f, wet: 0.25f, tail: 0.45f);
        return Finish(name, room, 0.9f);
    }

    public static AudioClip Rifle(string name)
    {
        var b = Shot(1200, 0.5f, 1.1f, 0.03f, 0.22f, 9000f, 400f, 140f, 45f, 0.25f, 1f, 3f);
        var tail = Synth.Echo(b, delay: 0.19f, feedback: 0.3f, wet: 0.22f, tail: 0.5f);
        Synth.LowPass(tail, 9000f);
        var room = Synth.Reverb(tail, roomSize: 0.55f, wet: 0.2f, tail: 0.3f);
        return Finish(name, room, 0.92f);
    }

    public static AudioClip Shotgun(string name)
    {
        var b = Shot(1300, 0.8f, 0.7f, 0.035f, 0.45f, 6000f, 250f, 95f, 33f, 0.45f, 1.2f, 3.5f);
        var room = Synth.Reverb(b, roomSize: 0.65f, wet: 0.25f, tail: 0.5f);
        return Finish(name, room, 0.95f);
    }

    public static AudioClip Smg(string name)
    {
        // Short and snappy so rapid fire stays a rattle, not a wall of noise.
        var b = Shot(1400, 0.16f, 0.9f, 0.015f, 0.075f, 8000f, 900f, 230f, 90f, 0.07f, 0.7f, 2.2f);
        var room = Synth.Reverb(b, roomSize: 0.35f, wet: 0.18f, tail: 0.2f);
        return Finish(name, room, 0.8f);
    }

    public static AudioClip Sniper(string name)
    {
        var b = Shot(1500, 0.7f, 1.3f, 0.03f, 0.3f, 11000f, 300f, 85f, 30f, 0.5f, 1.2f, 3.5f);
        // The crack rolls off the prison walls: two long, darkening echoes.
        var echo = Synth.Echo(b, delay: 0.32f, feedback: 0.38f, wet: 0.35f, tail: 1.1f);
        Synth.LowPass(echo, 7000f);
        var room = Synth.Reverb(echo, roomSize: 0.75f, wet: 0.18f, tail: 0.4f);
        return Finish(name, room, 0.95f);
    }

    /// <summary>A small metallic mechanism noise: a click with a few ringing partials.</summary>
    static float[] Clack(int seed, float pitch, float decay)
    {
        var b = Burst(NoiseColor.White, seed, 0.06f, 0.0002f, decay * 0.6f, highPass: 1500f, bandHz: 3500f * pitch, bandQ: 1.5f);
        Synth.MixInto(b, Ring(0.06f, [2100f * pitch, 3300f * pitch, 4900f * pitch], [0.5f, 0.35f, 0.2f], [decay, decay * 0.8f, decay * 0.6f]));
        return b;
    }

    public static AudioClip Reload(string name)
    {
        // Magazine out, a slide of metal, magazine in, slide pulled back and let go.
        var b = new float[F(1.05f)];
        Add(b, Clack(1600, 0.8f, 0.04f), 0.02f, 0.6f);
        var slide = Synth.Noise(NoiseColor.Pink, 0.12f, 1601);
        Synth.BandPass(slide, 2500f, 1.2f);
        Synth.Normalise(slide, 1f);
        Synth.ApplyEnvelope(slide, new Adsr(0.03f, 0.04f, 0.5f, 0.04f), 0.08f);
        Add(b, slide, 0.08f, 0.2f);
        Add(b, Clack(1602, 0.7f, 0.06f), 0.45f, 0.9f);
        Add(b, Thump(180f, 120f, 0.05f, 0.06f), 0.45f, 0.3f);
        Add(b, Clack(1603, 1.1f, 0.03f), 0.75f, 0.6f);
        Add(b, Clack(1604, 0.95f, 0.05f), 0.86f, 0.85f);
        var room = Synth.Reverb(b, roomSize: 0.2f, wet: 0.1f, tail: 0.1f);
        return Finish(name, room, 0.6f);
    }

    public static AudioClip EmptyClick(string name)
    {
        var b = new float[F(0.09f)];
        Add(b, Clack(1700, 1.2f, 0.025f), 0f);
        return Finish(name, b, 0.5f);
    }

    public static AudioClip ShellCasing(string name)
    {
        // Brass on concrete: bright inharmonic partials, bouncing three times and settling.
        var b = new float[F(0.45f)];
        float[] bounces = { 0f, 0.11f, 0.19f, 0.24f, 0.27f };
        for (int i = 0; i < bounces.Length; i++)
        {
            float level = 1f / (1f + i * 0.9f);
            Add(b, Ring(0.15f, [3150f + i * 40f, 4730f, 6890f, 8310f], [1f, 0.7f, 0.5f, 0.3f], [0.09f, 0.07f, 0.05f, 0.04f]), bounces[i], level);
        }
        Synth.LowPass(b, 11000f);
        return Finish(name, b, 0.35f);
    }

    public static AudioClip Explosion(string name)
    {
        float length = 2.6f;
        var b = new float[F(length)];
        var roar = Synth.Noise(NoiseColor.Brown, length, 1800);
        var hiss = Synth.Noise(NoiseColor.Pink, length, 1801);
        Synth.MixInto(roar, hiss, 0, 0.35f);
        Synth.LowPassSweep(roar, 5000f, 120f);
        Synth.Normalise(roar, 1f);
        Synth.Percussive(roar, 0.004f, 2.1f);
        Add(b, roar, 0f, 1f);
        Add(b, Thump(70f, 24f, 1.3f, 1.6f, curve: 2f), 0f, 1.1f);
        Add(b, Burst(NoiseColor.White, 1802, 0.08f, 0.0003f, 0.05f, highPass: 1000f), 0f, 0.6f);

        // Debris: sparse crackles in the first second, thinning out.
        var rng = new GameRandom(1803);
        for (int i = 0; i < 28; i++)
        {
            float at = 0.08f + MathF.Pow(rng.Value, 1.8f) * 1.3f;
            var crackle = Burst(NoiseColor.White, 1900 + i, 0.03f, 0.0003f, 0.012f + rng.Value * 0.015f, highPass: 1500f + rng.Value * 3000f);
            Add(b, crackle, at, 0.12f * (1.3f - at / 1.3f));
        }
        Synth.Distort(b, 2.5f);
        var room = Synth.Reverb(b, roomSize: 0.8f, wet: 0.3f, tail: 0.6f, damping: 0.5f);
        return Finish(name, room, 0.95f);
    }
}
