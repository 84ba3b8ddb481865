using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using static Cellblock.Content.Audio.SoundKit;

namespace Cellblock.Content.Audio;

/// <summary>Recipes for the guns, their mechanics and the explosion.</summary>
internal static class GunRecipes
{
    /// <summary>
    /// One gun's shot. Every shot is a crack (the supersonic snap), a blast of noise whose brightness closes
    /// quickly, a low boom, saturation, an optional echo off the walls and a room; the guns differ in the proportions.
    /// </summary>
    internal sealed record Gun(int Seed, float Length,
        float CrackGain, float CrackDecay,
        float BlastDecay, float BlastFromHz, float BlastToHz,
        float BoomFromHz, float BoomToHz, float BoomDecay, float BoomGain,
        float Drive, WallEcho? Echo, Room Room, float Level);

    /// <summary>Echoes off distant walls, darkened by a low-pass before the room.</summary>
    internal readonly record struct WallEcho(float Delay, float Feedback, float Wet, float Tail, float LowPassHz);

    internal readonly record struct Room(float Size, float Wet, float Tail);

    public static readonly Gun Pistol = new(Seed: 1100, Length: 0.35f, CrackGain: 0.9f, CrackDecay: 0.02f,
        BlastDecay: 0.14f, BlastFromHz: 7000f, BlastToHz: 500f, BoomFromHz: 190f, BoomToHz: 60f, BoomDecay: 0.16f, BoomGain: 0.9f,
        Drive: 2.5f, Echo: null, Room: new(0.5f, 0.25f, 0.45f), Level: 0.9f);

    public static readonly Gun Rifle = new(Seed: 1200, Length: 0.5f, CrackGain: 1.1f, CrackDecay: 0.03f,
        BlastDecay: 0.22f, BlastFromHz: 9000f, BlastToHz: 400f, BoomFromHz: 140f, BoomToHz: 45f, BoomDecay: 0.25f, BoomGain: 1f,
        Drive: 3f, Echo: new(0.19f, 0.3f, 0.22f, 0.5f, 9000f), Room: new(0.55f, 0.2f, 0.3f), Level: 0.92f);

    public static readonly Gun Shotgun = new(Seed: 1300, Length: 0.8f, CrackGain: 0.7f, CrackDecay: 0.035f,
        BlastDecay: 0.45f, BlastFromHz: 6000f, BlastToHz: 250f, BoomFromHz: 95f, BoomToHz: 33f, BoomDecay: 0.45f, BoomGain: 1.2f,
        Drive: 3.5f, Echo: null, Room: new(0.65f, 0.25f, 0.5f), Level: 0.95f);

    /// <summary>Short and snappy so rapid fire stays a rattle, not a wall of noise.</summary>
    public static readonly Gun Smg = new(Seed: 1400, Length: 0.16f, CrackGain: 0.9f, CrackDecay: 0.015f,
        BlastDecay: 0.075f, BlastFromHz: 8000f, BlastToHz: 900f, BoomFromHz: 230f, BoomToHz: 90f, BoomDecay: 0.07f, BoomGain: 0.7f,
        Drive: 2.2f, Echo: null, Room: new(0.35f, 0.18f, 0.2f), Level: 0.8f);

    /// <summary>The crack rolls off the prison walls: two long, darkening echoes.</summary>
    public static readonly Gun Sniper = new(Seed: 1500, Length: 0.7f, CrackGain: 1.3f, CrackDecay: 0.03f,
        BlastDecay: 0.3f, BlastFromHz: 11000f, BlastToHz: 300f, BoomFromHz: 85f, BoomToHz: 30f, BoomDecay: 0.5f, BoomGain: 1.2f,
        Drive: 3.5f, Echo: new(0.32f, 0.38f, 0.35f, 1.1f, 7000f), Room: new(0.75f, 0.18f, 0.4f), Level: 0.95f);

    public static AudioClip Shot(string name, Gun gun)
    {
        var b = new float[F(gun.Length)];
        Add(b, Burst(NoiseColor.White, gun.Seed, 0.05f, 0.0002f, gun.CrackDecay, highPass: 1800f), 0f, gun.CrackGain);

        var blast = Synth.Noise(NoiseColor.Pink, gun.Length, gun.Seed + 1);
        Synth.LowPassSweep(blast, gun.BlastFromHz, gun.BlastToHz);
        Synth.Normalise(blast, 1f);
        Synth.Percussive(blast, 0.0008f, gun.BlastDecay);
        Add(b, blast, 0f, 0.9f);
        // The bark of the gun: a band of noise around 1-2 kHz, where a shot reads even on small speakers.
        Add(b, Burst(NoiseColor.Pink, gun.Seed + 2, MathF.Min(gun.Length, gun.BlastDecay * 1.2f), 0.0005f, gun.BlastDecay * 0.6f, bandHz: 1400f, bandQ: 0.8f), 0f, 0.8f);

        Add(b, Thump(gun.BoomFromHz, gun.BoomToHz, gun.BoomDecay, MathF.Min(gun.Length, gun.BoomDecay * 1.2f), curve: 3f), 0f, gun.BoomGain * 0.7f);
        Synth.Distort(b, gun.Drive);

        if (gun.Echo is { } echo)
        {
            b = Synth.Echo(b, delay: echo.Delay, feedback: echo.Feedback, wet: echo.Wet, tail: echo.Tail);
            Synth.LowPass(b, echo.LowPassHz);
        }
        var room = Synth.Reverb(b, roomSize: gun.Room.Size, wet: gun.Room.Wet, tail: gun.Room.Tail);
        return Finish(name, room, gun.Level);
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
