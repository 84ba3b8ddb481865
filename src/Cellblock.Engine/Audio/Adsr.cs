namespace Cellblock.Engine.Audio;

/// <summary>Attack, decay, sustain level and release of a note; the release starts where the note's sound ends.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The envelope level <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        float level = LevelHeld(MathF.Min(t, held));
        if (t <= held) return level;
        if (Release <= 0f) return 0f;
        float r = (t - held) / Release;
        return r >= 1f ? 0f : level * (1f - r) * (1f - r);
    }

    float LevelHeld(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
