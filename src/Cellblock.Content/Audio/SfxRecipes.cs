using Cellblock.Engine.Audio;
using static Cellblock.Content.Audio.SoundKit;

namespace Cellblock.Content.Audio;

/// <summary>Recipes for bodies, doors, the alarm and the interface sounds.</summary>
internal static class SfxRecipes
{
    public static AudioClip Footstep(string name, int variant)
    {
        // Heel thud and a gritty scuff, each take a little different in pitch, grit and timing.
        float len = 0.22f;
        var b = new float[F(len)];
        float pitch = 1f + (variant - 1.5f) * 0.06f;
        // Hard soles on concrete: a crisp heel click carries the step; the thud underneath is kept small.
        Add(b, Thump(150f * pitch, 80f * pitch, 0.06f, 0.1f), 0f, 0.45f);
        Add(b, Burst(NoiseColor.Pink, 100 + variant, 0.12f, 0.0008f, 0.045f, lowPass: 6000f, highPass: 600f, bandHz: 1700f + variant * 250f, bandQ: 0.9f), 0f, 1f);
        Add(b, Burst(NoiseColor.White, 150 + variant, 0.03f, 0.0003f, 0.01f, highPass: 2500f, lowPass: 8000f), 0f, 0.3f);
        // The toe lands a moment after the heel.
        Add(b, Burst(NoiseColor.Pink, 200 + variant, 0.08f, 0.002f, 0.035f, lowPass: 5000f, highPass: 1200f), 0.035f + variant * 0.006f, 0.45f);
        Synth.LowPass(b, 6000f);
        return Finish(name, b, 0.45f);
    }

    public static AudioClip Punch(string name, int variant)
    {
        float len = 0.3f;
        var b = new float[F(len)];
        float pitch = 1f + (variant - 1f) * 0.08f;
        Add(b, Thump(170f * pitch, 55f * pitch, 0.14f, 0.2f, curve: 4f), 0f, 1f);
        Add(b, Burst(NoiseColor.Brown, 300 + variant, 0.2f, 0.001f, 0.11f, lowPass: 1400f), 0f, 0.8f);
        // The smack of the knuckles and a short slap on top give the contact.
        Add(b, Burst(NoiseColor.Pink, 305 + variant, 0.1f, 0.0005f, 0.05f, bandHz: 1200f + variant * 150f, bandQ: 1.1f), 0f, 0.8f);
        Add(b, Burst(NoiseColor.White, 310 + variant, 0.03f, 0.0003f, 0.012f, highPass: 2500f), 0f, 0.45f);
        Synth.Distort(b, 2.2f);
        return Finish(name, b, 0.85f);
    }

    public static AudioClip Kick(string name, int variant)
    {
        // A swish of the leg, then a heavier impact than a punch.
        float swish = 0.13f + variant * 0.02f;
        var b = new float[F(swish + 0.35f)];
        var air = Synth.Noise(NoiseColor.Pink, swish, 400 + variant);
        Synth.BandPass(air, 900f + variant * 150f, 1.2f);
        Synth.Normalise(air, 1f);
        Synth.FadeIn(air, swish * 0.8f);
        Synth.FadeOut(air, swish * 0.2f);
        Add(b, air, 0f, 0.22f);
        Add(b, Thump(140f, 42f, 0.2f, 0.3f, curve: 4f), swish, 1f);
        Add(b, Burst(NoiseColor.Brown, 410 + variant, 0.25f, 0.001f, 0.14f, lowPass: 1100f), swish, 0.9f);
        Add(b, Burst(NoiseColor.Pink, 415 + variant, 0.12f, 0.0005f, 0.06f, bandHz: 1000f, bandQ: 1.1f), swish, 0.7f);
        Add(b, Burst(NoiseColor.White, 420 + variant, 0.03f, 0.0003f, 0.015f, highPass: 2000f), swish, 0.3f);
        Synth.Distort(b, 2.5f);
        return Finish(name, b, 0.9f);
    }

    public static AudioClip Block(string name)
    {
        // Forearm on forearm: a dull mid knock with a leathery slap, no deep boom.
        var b = new float[F(0.22f)];
        Add(b, Thump(260f, 140f, 0.07f, 0.12f), 0f, 0.8f);
        Add(b, Burst(NoiseColor.Pink, 500, 0.15f, 0.0005f, 0.05f, bandHz: 850f, bandQ: 1.6f), 0f, 1f);
        Add(b, Burst(NoiseColor.White, 501, 0.02f, 0.0003f, 0.008f, highPass: 3000f), 0f, 0.25f);
        return Finish(name, b, 0.7f);
    }

    public static AudioClip WindUp(string name)
    {
        // A short sharp breath, then cloth swishing faster as the arm draws back: heard before the blow, from behind too.
        float len = 0.34f;
        var b = new float[F(len)];
        Add(b, Burst(NoiseColor.White, 601, 0.07f, 0.004f, 0.03f, highPass: 1800f, bandHz: 2600f, bandQ: 1.3f), 0f, 0.45f);
        var air = Synth.Noise(NoiseColor.Pink, len - 0.04f, 600);
        Synth.BandPass(air, 650f, 1.3f);
        Synth.Normalise(air, 1f);
        Synth.FadeIn(air, (len - 0.04f) * 0.85f);
        Synth.FadeOut(air, (len - 0.04f) * 0.15f);
        Add(b, air, 0.04f, 0.8f);
        return Finish(name, b, 0.6f);
    }

    public static AudioClip BodyFall(string name)
    {
        var b = new float[F(0.75f)];
        Add(b, Thump(85f, 38f, 0.35f, 0.45f, curve: 2f), 0f, 1f);
        Add(b, Burst(NoiseColor.Brown, 600, 0.45f, 0.002f, 0.3f, lowPass: 500f), 0f, 0.9f);
        // Arms and head land a beat after the torso.
        Add(b, Thump(120f, 60f, 0.12f, 0.2f), 0.13f, 0.45f);
        Add(b, Burst(NoiseColor.Pink, 601, 0.15f, 0.002f, 0.08f, lowPass: 1800f), 0.13f, 0.3f);
        // Clothes settling.
        var cloth = Synth.Noise(NoiseColor.Pink, 0.35f, 602);
        Synth.HighPass(cloth, 2500f);
        Synth.Normalise(cloth, 1f);
        Synth.ApplyEnvelope(cloth, new Adsr(0.05f, 0.1f, 0.4f, 0.15f), 0.2f);
        Add(b, cloth, 0.05f, 0.08f);
        Synth.Distort(b, 1.5f);
        return Finish(name, b, 0.85f);
    }

    public static AudioClip Door(string name)
    {
        // Latch click, a hinge creak, and the door settling against its stop.
        var b = new float[F(1.1f)];
        Add(b, Ring(0.06f, [2300f, 3700f, 5200f], [1f, 0.6f, 0.4f], [0.02f, 0.015f, 0.01f]), 0f, 0.5f);
        Add(b, Burst(NoiseColor.White, 700, 0.03f, 0.0003f, 0.012f, highPass: 1500f), 0f, 0.3f);

        float creakLen = 0.6f;
        var creak = new float[F(creakLen)];
        double phase = 0;
        for (int i = 0; i < creak.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The hinge sticks and slips: a wobbling pitch and a pulsing level.
            float hz = 330f + 70f * MathF.Sin(t * 9f) + 30f * MathF.Sin(t * 23f);
            double inc = hz / Synth.SampleRate;
            creak[i] = Synth.Oscillate(Waveform.Saw, phase, inc) * (0.6f + 0.4f * MathF.Sin(t * 61f));
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        Synth.BandPass(creak, 1100f, 2.5f);
        Synth.LowPass(creak, 3000f);
        Synth.ApplyEnvelope(creak, new Adsr(0.08f, 0.2f, 0.7f, 0.15f), creakLen - 0.15f);
        Synth.Normalise(creak, 1f);
        Add(b, creak, 0.08f, 0.35f);

        Add(b, Thump(130f, 70f, 0.15f, 0.25f), 0.8f, 0.8f);
        Add(b, Burst(NoiseColor.Brown, 701, 0.25f, 0.001f, 0.15f, lowPass: 900f), 0.8f, 0.7f);
        var room = Synth.Reverb(b, roomSize: 0.4f, wet: 0.25f, tail: 0.4f);
        return Finish(name, room, 0.75f);
    }

    public static AudioClip CellDoor(string name)
    {
        // Rattle of bars rolling on the track, then the slam: steel partials ringing out in a concrete block.
        float slamAt = 0.35f;
        var b = new float[F(2.2f)];
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.035f + (i % 3) * 0.006f;
            Add(b, Ring(0.08f, [900f + i * 37f, 1730f + i * 21f, 2810f], [1f, 0.6f, 0.35f], [0.05f, 0.04f, 0.03f]), at, 0.12f + i * 0.01f);
        }
        Add(b, Burst(NoiseColor.White, 800, 0.06f, 0.0003f, 0.04f, highPass: 1200f), slamAt, 0.7f);
        Add(b, Thump(110f, 55f, 0.3f, 0.4f, curve: 2f), slamAt, 0.9f);
        Add(b, Ring(1.8f,
            [187f, 431f, 692f, 1124f, 1537f, 2219f, 3050f],
            [0.7f, 1f, 0.8f, 0.6f, 0.45f, 0.3f, 0.2f],
            [1.4f, 1.2f, 1f, 0.8f, 0.6f, 0.45f, 0.3f]), slamAt, 0.55f);
        Synth.Distort(b, 1.6f);
        var hall = Synth.Reverb(b, roomSize: 0.8f, wet: 0.35f, tail: 0.8f, damping: 0.3f);
        return Finish(name, hall, 0.9f);
    }

    public static AudioClip Alarm(string name)
    {
        // A two-tone wail, 0.6 s up and 0.6 s down, twice; the oscillator's phase is trimmed to whole cycles
        // so the end meets the start exactly.
        const float whoop = 1.2f;
        int n = F(whoop * 2);
        double totalCycles = 0;
        for (int i = 0; i < n; i++) totalCycles += AlarmHz(i) / Synth.SampleRate;
        double trim = Math.Round(totalCycles) / totalCycles;

        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double inc = AlarmHz(i) * trim / Synth.SampleRate;
            b[i] = 0.7f * Synth.Oscillate(Waveform.Square, phase, inc) + 0.3f * Synth.Oscillate(Waveform.Saw, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        // Softened so a long alarm nags without hurting.
        Synth.LowPass(b, 2200f, loop: true);
        Synth.HighPass(b, 200f, loop: true);
        Synth.ReverbLoop(b, roomSize: 0.6f, wet: 0.2f);
        Synth.Normalise(b, 0.6f);
        return Synth.ToClip(name, b);

        static float AlarmHz(int i)
        {
            float t = i / (float)Synth.SampleRate % whoop / whoop;
            float tri = t < 0.5f ? t * 2f : 2f - t * 2f;
            float smooth = tri * tri * (3f - 2f * tri);
            return 620f + 320f * smooth;
        }
    }

    public static AudioClip UiClick(string name)
    {
        var b = new float[F(0.07f)];
        Add(b, Ring(0.07f, [1850f, 3400f], [1f, 0.25f], [0.03f, 0.015f]), 0f);
        Add(b, Burst(NoiseColor.White, 900, 0.01f, 0.0002f, 0.004f, highPass: 4000f), 0f, 0.15f);
        return Finish(name, b, 0.5f);
    }

    public static AudioClip CoinTick(string name)
    {
        // Two quick rising notes, the classic pickup blip, kept short because it repeats while the score counts.
        var b = new float[F(0.2f)];
        var low = Synth.Note(Waveform.Triangle, Synth.NoteHz(83), 0.035f, new Adsr(0.001f, 0.02f, 0.7f, 0.01f));
        var high = Synth.Note(Waveform.Triangle, Synth.NoteHz(88), 0.06f, new Adsr(0.001f, 0.06f, 0.3f, 0.08f));
        Add(b, low, 0f, 0.8f);
        Add(b, high, 0.04f, 1f);
        Add(b, Ring(0.2f, [Synth.NoteHz(88) * 2f], [0.2f], [0.12f]), 0.04f);
        Synth.LowPass(b, 7000f);
        return Finish(name, b, 0.45f);
    }

    public static AudioClip Headshot(string name)
    {
        // A crunchy impact topped with a bright ping: the reward that tells the player it was a headshot.
        var b = new float[F(0.7f)];
        Add(b, Thump(200f, 70f, 0.1f, 0.15f, curve: 4f), 0f, 0.8f);
        Add(b, Burst(NoiseColor.Pink, 1000, 0.12f, 0.0003f, 0.06f, highPass: 900f, lowPass: 6000f), 0f, 0.8f);
        Synth.Distort(b, 3f);
        Add(b, Ring(0.65f, [1568f, 3136f, 4247f], [1f, 0.35f, 0.2f], [0.5f, 0.3f, 0.2f]), 0.01f, 0.45f);
        var room = Synth.Reverb(b, roomSize: 0.3f, wet: 0.15f, tail: 0.2f);
        return Finish(name, room, 0.8f);
    }
}
