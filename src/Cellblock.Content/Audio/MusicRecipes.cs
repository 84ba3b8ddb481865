using Cellblock.Engine.Audio;
using static Cellblock.Content.Audio.SoundKit;

namespace Cellblock.Content.Audio;

/// <summary>Recipes for the two music loops and the level jingles.</summary>
internal static class MusicRecipes
{
    /// <summary>A stereo loop being written: notes that run past the end continue at the start, so the loop has no seam.</summary>
    sealed class LoopTrack
    {
        public readonly float[] Left, Right, SendLeft, SendRight;
        public readonly int BeatFrames;
        public readonly float BeatSeconds;

        public LoopTrack(int bars, int beatFrames)
        {
            BeatFrames = beatFrames;
            BeatSeconds = beatFrames / (float)Synth.SampleRate;
            int n = bars * 4 * beatFrames;
            Left = new float[n]; Right = new float[n]; SendLeft = new float[n]; SendRight = new float[n];
        }

        readonly Dictionary<(string, float, float, float), float[]> _memo = new();

        /// <summary>Renders a note once and reuses it: loops repeat the same bass and chord notes many times.</summary>
        public float[] Memo(string kind, float a, float b, float c, Func<float[]> render)
        {
            if (!_memo.TryGetValue((kind, a, b, c), out var sound)) _memo[(kind, a, b, c)] = sound = render();
            return sound;
        }

        public int At(float beat) => (int)MathF.Round(beat * BeatFrames);

        /// <summary>Places a sound at a beat; pan -1 (left) to 1 (right) at constant power; <paramref name="send"/> feeds the reverb.</summary>
        public void Place(float[] sound, float beat, float gain, float pan = 0f, float send = 0f)
        {
            float angle = (pan + 1f) * MathF.PI / 4f;
            float l = gain * MathF.Cos(angle) * MathF.Sqrt(2f), r = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
            int at = At(beat);
            Synth.MixInto(Left, sound, at, l, wrap: true);
            Synth.MixInto(Right, sound, at, r, wrap: true);
            if (send > 0f)
            {
                Synth.MixInto(SendLeft, sound, at, l * send, wrap: true);
                Synth.MixInto(SendRight, sound, at, r * send, wrap: true);
            }
        }

        /// <summary>Adds the reverb of the send bus, cleans the low end, and levels the whole loop.</summary>
        public AudioClip Master(string name, float room, float peak)
        {
            // A different set of room delays on the right keeps the reverb wide.
            Parallel.Invoke(
                () => { AddWet(Left, SendLeft, room, 0); Synth.HighPass(Left, 30f, loop: true); },
                () => { AddWet(Right, SendRight, room, 23); Synth.HighPass(Right, 30f, loop: true); });
            float max = MathF.Max(Synth.Peak(Left), Synth.Peak(Right));
            if (max > 0f) { Synth.Gain(Left, peak / max); Synth.Gain(Right, peak / max); }
            return Synth.ToClip(name, Left, Right);
        }

        static void AddWet(float[] main, float[] send, float room, int spread)
        {
            var wet = (float[])send.Clone();
            Synth.ReverbLoop(wet, room, 1f, damping: 0.45f, seedOffset: spread);
            for (int i = 0; i < main.Length; i++) main[i] += wet[i] - send[i];
        }
    }

    // ---- instruments ---------------------------------------------------------------------

    static float[] DrumKick()
    {
        var b = Thump(150f, 45f, 0.35f, 0.4f, curve: 4f);
        Synth.MixInto(b, Burst(NoiseColor.White, 2000, 0.02f, 0.0002f, 0.006f, highPass: 3000f), 0, 0.12f);
        return b;
    }

    static float[] DrumSnare(int seed)
    {
        var b = Ring(0.3f, [185f, 330f], [1f, 0.5f], [0.12f, 0.08f]);
        Synth.Gain(b, 0.5f);
        Synth.MixInto(b, Burst(NoiseColor.White, seed, 0.3f, 0.0005f, 0.17f, lowPass: 9000f, highPass: 1500f), 0, 0.8f);
        Synth.Normalise(b, 1f);
        return b;
    }

    static float[] DrumHat(int seed, float decay) => Burst(NoiseColor.White, seed, decay * 1.2f, 0.0003f, decay, highPass: 7000f);

    static float[] Rim() => Ring(0.08f, [1750f, 820f], [0.8f, 1f], [0.03f, 0.05f]);

    static float[] Pad(float midi, float held, float cutoff, int voices = 3)
    {
        var b = Synth.Note(Waveform.Saw, Synth.NoteHz(midi), held, new Adsr(0.35f, 0.6f, 0.7f, 0.9f), 1f, voices, 11f);
        Synth.LowPass(b, cutoff);
        return b;
    }

    static float[] Bass(float midi, float held, float cutoff)
    {
        float hz = Synth.NoteHz(midi);
        var b = Synth.Note(Waveform.Saw, hz, held, new Adsr(0.004f, 0.18f, 0.55f, 0.06f));
        Synth.LowPass(b, cutoff, 0.9f);
        // A clean sine an octave below carries the weight; the filtered saw gives the note its edge.
        Synth.MixInto(b, Synth.Note(Waveform.Sine, hz / 2f, held, new Adsr(0.004f, 0.2f, 0.8f, 0.06f)), 0, 0.8f);
        return b;
    }

    static float[] Pluck(float midi, float length, float brightness)
    {
        var b = Synth.Note(Waveform.Saw, Synth.NoteHz(midi), 0.02f, new Adsr(0.002f, 0.02f, 0.9f, length));
        Synth.LowPassSweep(b, brightness, 350f);
        return b;
    }

    static float[] Bell(float midi, float length)
    {
        float hz = Synth.NoteHz(midi);
        return Ring(length, [hz, hz * 2f, hz * 2.76f, hz * 5.4f], [1f, 0.3f, 0.35f, 0.08f], [length, length * 0.6f, length * 0.45f, length * 0.2f]);
    }

    static float[] Brass(float midi, float held)
    {
        var b = Synth.Note(Waveform.Saw, Synth.NoteHz(midi), held, new Adsr(0.02f, 0.15f, 0.75f, 0.25f), 1f, 2, 6f);
        Synth.LowPass(b, 2600f);
        return b;
    }

    /// <summary>A held note with vibrato, for the sad slide at the end of a failed level.</summary>
    static float[] Vibrato(Waveform wave, float midi, float seconds, float rateHz, float depthCents)
    {
        var b = new float[F(seconds)];
        float hz = Synth.NoteHz(midi);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // Vibrato grows in over the first half second, as a player would lean into it.
            float depth = depthCents * MathF.Min(1f, t * 2f);
            double inc = hz * MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * rateHz * t) / 1200f) / Synth.SampleRate;
            b[i] = Synth.Oscillate(wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
        return b;
    }

    // ---- loops ---------------------------------------------------------------------------

    /// <summary>
    /// One music loop: its tempo, its chords and bass roots (one entry per bar, so also its length),
    /// the room of its reverb and the peak it is levelled to.
    /// </summary>
    sealed record LoopSong(int Bpm, int[][] Chords, int[] Roots, float Room, float Peak);

    /// <summary>The bar being played: its number, its first beat, its chord and its bass root.</summary>
    readonly record struct Bar(int Index, float Start, int[] Chord, int Root);

    /// <summary>Plays every bar of <paramref name="song"/> with <paramref name="playBar"/>, then <paramref name="afterBars"/> over the whole loop, and masters it.</summary>
    static AudioClip Render(string name, LoopSong song, Action<LoopTrack, Bar> playBar, Action<LoopTrack>? afterBars = null)
    {
        int bars = song.Chords.Length;
        var t = new LoopTrack(bars, Synth.SampleRate * 60 / song.Bpm);
        for (int bar = 0; bar < bars; bar++) playBar(t, new Bar(bar, bar * 4, song.Chords[bar], song.Roots[bar]));
        afterBars?.Invoke(t);
        return t.Master(name, song.Room, song.Peak);
    }

    /// <summary>Menu theme: 8 bars at 90 bpm in A minor, a slow brooding groove with pads, bass, an arpeggio and a bell line.</summary>
    public static AudioClip MenuLoop(string name)
    {
        var song = new LoopSong(Bpm: 90,
            Chords:
            [
                [57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62],
                [57, 60, 64], [53, 57, 60], [57, 62, 65], [56, 59, 64],
            ],
            Roots: [45, 41, 48, 43, 45, 41, 38, 40],
            Room: 0.75f, Peak: 0.6f);

        var kick = DrumKick();
        var rim = Rim();
        var hats = new[] { DrumHat(2100, 0.03f), DrumHat(2101, 0.035f) };
        return Render(name, song, (t, bar) =>
        {
            float beatSeconds = t.BeatSeconds, b0 = bar.Start;
            var chord = bar.Chord;
            int root = bar.Root;
            for (int i = 0; i < chord.Length; i++)
            {
                t.Place(t.Memo("pad", chord[i], 4 * beatSeconds - 0.3f, 1800f, () => Pad(chord[i], 4 * beatSeconds - 0.3f, 1800f)), b0, 0.085f, -0.5f + 0.5f * i, send: 0.6f);
            }

            t.Place(t.Memo("bass", root, beatSeconds * 1.4f, 650f, () => Bass(root, beatSeconds * 1.4f, 650f)), b0, 0.4f);
            t.Place(t.Memo("bass", root, beatSeconds * 0.4f, 650f, () => Bass(root, beatSeconds * 0.4f, 650f)), b0 + 1.5f, 0.28f);
            t.Place(t.Memo("bass", root, beatSeconds * 0.9f, 650f, () => Bass(root, beatSeconds * 0.9f, 650f)), b0 + 2f, 0.36f);
            t.Place(t.Memo("bass", root + 12, beatSeconds * 0.4f, 650f, () => Bass(root + 12, beatSeconds * 0.4f, 650f)), b0 + 3.5f, 0.22f);

            t.Place(kick, b0, 0.7f);
            t.Place(kick, b0 + 2.5f, 0.45f);
            if (bar.Index % 2 == 1) t.Place(kick, b0 + 3.25f, 0.3f);
            t.Place(rim, b0 + 1f, 0.22f, 0.1f, send: 0.5f);
            t.Place(rim, b0 + 3f, 0.25f, 0.1f, send: 0.5f);
            for (int e = 0; e < 8; e++) t.Place(hats[e % 2], b0 + e * 0.5f, e % 2 == 1 ? 0.09f : 0.05f, 0.35f);

            // The arpeggio walks the chord an octave up: quarter notes in the first half, eighths in the second.
            bool firstHalf = bar.Index < 4;
            int steps = firstHalf ? 4 : 8;
            for (int s = 0; s < steps; s++)
            {
                int note = chord[s % 3] + 12 + (s % 6 >= 3 ? 12 : 0);
                t.Place(t.Memo("pluck", note, 0.35f, firstHalf ? 1800f : 2600f, () => Pluck(note, 0.35f, firstHalf ? 1800f : 2600f)), b0 + s * 4f / steps, 0.1f, s % 2 == 0 ? -0.45f : 0.45f, send: 0.7f);
            }
        }, t =>
        {
            // A bell answers in the second half.
            (float Beat, int Note, float Len)[] melody = { (16, 76, 1.6f), (18, 74, 0.8f), (19, 72, 0.8f), (20, 72, 1.6f), (22, 69, 1.6f), (24, 74, 1.2f), (25.5f, 72, 0.8f), (26, 71, 1.2f), (28, 68, 2.4f) };
            foreach (var (at, note, len) in melody) t.Place(Bell(note, len), at, 0.22f, 0.15f, send: 0.8f);
        });
    }

    /// <summary>Gameplay theme: 8 bars at 120 bpm in E minor, driving eighth-note bass, tight drums, stabs and a tense ostinato.</summary>
    public static AudioClip GameplayLoop(string name)
    {
        var song = new LoopSong(Bpm: 120,
            Chords:
            [
                [52, 55, 59], [52, 55, 60], [50, 55, 59], [50, 54, 57],
                [52, 55, 59], [52, 55, 60], [52, 57, 60], [51, 54, 59],
            ],
            Roots: [40, 36, 43, 38, 40, 36, 45, 47],
            Room: 0.55f, Peak: 0.6f);

        var kick = DrumKick();
        var snare = DrumSnare(2200);
        var closed = new[] { DrumHat(2300, 0.025f), DrumHat(2301, 0.03f), DrumHat(2302, 0.022f) };
        var open = DrumHat(2303, 0.2f);
        float[] hatLevels = { 0.1f, 0.045f, 0.075f, 0.045f };
        int[] figure = { 0, 7, 12, 7 };
        return Render(name, song, (t, bar) =>
        {
            float beatSeconds = t.BeatSeconds, b0 = bar.Start;
            var chord = bar.Chord;
            int root = bar.Root;

            for (int e = 0; e < 8; e++)
            {
                // Octave jumps on a few off-beats keep the pumping bass from droning.
                int note = root + (e is 3 or 7 ? 12 : 0);
                t.Place(t.Memo("bass", note, beatSeconds * 0.38f, 520f, () => Bass(note, beatSeconds * 0.38f, 520f)), b0 + e * 0.5f, e % 2 == 0 ? 0.36f : 0.3f);
            }

            t.Place(kick, b0, 0.75f);
            t.Place(kick, b0 + 1.5f, 0.55f);
            t.Place(kick, b0 + 2f, 0.7f);
            if (bar.Index % 4 == 3) t.Place(kick, b0 + 3.5f, 0.5f);
            t.Place(snare, b0 + 1f, 0.38f, 0.05f, send: 0.35f);
            t.Place(snare, b0 + 3f, 0.4f, 0.05f, send: 0.35f);
            if (bar.Index == 7) { t.Place(snare, b0 + 3.5f, 0.2f, 0.05f, send: 0.3f); t.Place(snare, b0 + 3.75f, 0.26f, 0.05f, send: 0.3f); }
            for (int s = 0; s < 16; s++)
            {
                if (s == 14) { t.Place(open, b0 + 3.5f, 0.06f, 0.3f, send: 0.2f); continue; }
                t.Place(closed[s % 3], b0 + s * 0.25f, hatLevels[s % 4], 0.3f);
            }

            for (int i = 0; i < chord.Length; i++)
            {
                t.Place(t.Memo("stab", chord[i], 0.25f, 2200f, () => Pad(chord[i], beatSeconds * 0.25f, 2200f, voices: 2)), b0, 0.07f, -0.4f + 0.4f * i, send: 0.5f);
                t.Place(t.Memo("stab", chord[i], 0.25f, 2200f, () => Pad(chord[i], beatSeconds * 0.25f, 2200f, voices: 2)), b0 + 1.5f, 0.055f, -0.4f + 0.4f * i, send: 0.5f);
                t.Place(t.Memo("pad", chord[i] - 12, 3.6f, 700f, () => Pad(chord[i] - 12, beatSeconds * 3.6f, 700f, voices: 2)), b0, 0.04f, -0.3f + 0.3f * i, send: 0.6f);
            }

            for (int s = 0; s < 16; s++)
            {
                int note = chord[0] + 12 + figure[s % 4];
                t.Place(t.Memo("pluck", note, 0.14f, s % 4 == 0 ? 2200f : 1600f, () => Pluck(note, 0.14f, s % 4 == 0 ? 2200f : 1600f)), b0 + s * 0.25f, 0.075f, s % 2 == 0 ? -0.35f : 0.35f, send: 0.4f);
            }
        });
    }

    // ---- jingles -------------------------------------------------------------------------

    public static AudioClip LevelComplete(string name)
    {
        var b = new float[F(2.6f)];
        int[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
        {
            Add(b, Brass(run[i], 0.09f), i * 0.11f, 0.35f);
            Add(b, Bell(run[i] + 12, 0.4f), i * 0.11f, 0.15f);
        }
        Add(b, Brass(84, 0.35f), 0.33f, 0.4f);
        Add(b, Bell(84, 1.2f), 0.33f, 0.25f);
        foreach (var note in new[] { 60, 64, 67, 72 }) Add(b, Brass(note, 1.1f), 0.75f, 0.22f);
        Add(b, Bell(91, 1.5f), 0.75f, 0.12f);
        Add(b, Thump(120f, 50f, 0.3f, 0.35f), 0.75f, 0.4f);
        var room = Synth.Reverb(b, roomSize: 0.7f, wet: 0.3f, tail: 0.5f);
        return Finish(name, room, 0.7f);
    }

    public static AudioClip LevelFailed(string name)
    {
        var b = new float[F(2.8f)];
        int[] fall = { 67, 66, 65 };
        for (int i = 0; i < fall.Length; i++)
        {
            var note = Synth.Note(Waveform.Saw, Synth.NoteHz(fall[i]), 0.3f, new Adsr(0.03f, 0.1f, 0.8f, 0.12f), 1f, 2, 5f);
            // Each note opens and closes like a muted trombone's "wah".
            Synth.LowPassSweep(note, 500f, 1500f);
            Synth.LowPassSweep(note, 2500f, 600f);
            Add(b, note, i * 0.42f, 0.4f);
        }
        var last = Vibrato(Waveform.Saw, 64, 1.4f, 5.5f, 25f);
        Synth.LowPassSweep(last, 1800f, 500f);
        Synth.ApplyEnvelope(last, new Adsr(0.04f, 0.2f, 0.8f, 0.5f), 0.9f);
        Add(b, last, 1.26f, 0.45f);
        foreach (var low in new[] { 40, 47 })
        {
            var drone = Synth.Note(Waveform.Triangle, Synth.NoteHz(low), 1f, new Adsr(0.05f, 0.3f, 0.6f, 0.6f));
            Add(b, drone, 1.26f, 0.3f);
        }
        var room = Synth.Reverb(b, roomSize: 0.6f, wet: 0.25f, tail: 0.4f);
        return Finish(name, room, 0.65f);
    }
}
