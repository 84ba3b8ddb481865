/*
 * Checks the procedural sound toolkit by measuring what it makes: levels, zero crossings and
 * single samples. Generators such as Noise, Tone and Sweep return new mono buffers, and the
 * filters, envelopes and MixInto change the buffer they are given. Echo and Reverb return a buffer
 * longer than their input, to hold the tail. Sample positions assume 48,000 samples a second.
 */
using Cellblock.Engine.Audio;

namespace Cellblock.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void NoiseIsRepeatableForASeedAndDiffersBetweenSeeds(NoiseColor color)
    {
        var a = Synth.Noise(color, 0.1f, seed: 5);
        var b = Synth.Noise(color, 0.1f, seed: 5);
        var c = Synth.Noise(color, 0.1f, seed: 6);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Noise is normalised, so its loudest sample sits at full scale whatever the colour.
        Assert.Equal(1f, Synth.Peak(a), 4);
    }

    [Fact]
    public void NoiseColoursTiltTheSpectrumDownwards()
    {
        // Share of energy in a high band (above ~6 kHz) falls from white to pink to brown.
        float High(NoiseColor c)
        {
            var n = Synth.Noise(c, 0.5f, seed: 2);
            // The filter works in place, so it gets a copy and the unfiltered noise stays
            // available for the ratio.
            var hi = (float[])n.Clone();
            Synth.HighPass(hi, 6000f);
            return Synth.Rms(hi) / Synth.Rms(n);
        }
        float white = High(NoiseColor.White), pink = High(NoiseColor.Pink), brown = High(NoiseColor.Brown);
        Assert.True(white > pink && pink > brown, $"{white} {pink} {brown}");
    }

    /// <summary>
    /// For a full-scale wave the RMS is 1/sqrt 2 for a sine, 1 for a square and 1/sqrt 3 for both
    /// saw and triangle. 100 whole cycles keep partial ones from shifting the result.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.7071f)]
    [InlineData(Waveform.Square, 1f)]
    [InlineData(Waveform.Saw, 0.5774f)]
    [InlineData(Waveform.Triangle, 0.5774f)]
    public void OscillatorsHaveTheirShapesRms(Waveform wave, float rms)
    {
        var tone = Synth.Tone(wave, 100f, 1f);
        Assert.Equal(rms, Synth.Rms(tone), 2);
    }

    [Fact]
    public void FiltersPassTheirBandAndCutTheOther()
    {
        float Through(Action<float[]> filter, float hz)
        {
            var t = Synth.Tone(Waveform.Sine, hz, 0.5f);
            filter(t);
            // Skips the first 0.1 s while the filter settles, then divides by the RMS of the plain
            // sine, which leaves the filter's gain at that frequency.
            return Synth.Rms(t.AsSpan(4800)) / 0.7071f;
        }
        Assert.InRange(Through(b => Synth.LowPass(b, 1000f), 100f), 0.95f, 1.05f);
        // Three octaves past the cutoff less than 3% may remain, which is a cut of over 30 dB.
        Assert.InRange(Through(b => Synth.LowPass(b, 1000f), 8000f), 0f, 0.03f);
        Assert.InRange(Through(b => Synth.HighPass(b, 1000f), 100f), 0f, 0.03f);
        Assert.InRange(Through(b => Synth.HighPass(b, 1000f), 8000f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.5f, 0.3f, 0.7f)]
    [InlineData(0.2f, 0.3f, 0.6f, 0.2f, 0.1f)]  // let go during the attack
    [InlineData(0f, 0f, 1f, 0f, 0.5f)]          // organ: all or nothing
    public void AppliedEnvelopeFollowsTheEnvelopeCurve(float a, float d, float s, float r, float held)
    {
        var env = new Adsr(a, d, s, r);
        // Runs 0.1 s beyond the end of the release, so the silence after it is compared too.
        var buf = new float[Synth.Frames(held + r + 0.1f)];
        // With every sample at 1 the buffer turns into the envelope itself.
        Array.Fill(buf, 1f);
        Synth.ApplyEnvelope(buf, env, held);
        for (int i = 0; i < buf.Length; i += 97) Assert.Equal(env.Level(i / 48000f, held), buf[i], 0.002f);
    }

    [Fact]
    public void EnvelopesShapeTheLevelOverTime()
    {
        var held = new float[Synth.Frames(1f)];
        Array.Fill(held, 1f);
        // 0.7 s held plus 0.3 s release fill the one-second buffer exactly, so its last sample is
        // the end of the release.
        Synth.ApplyEnvelope(held, new Adsr(0.1f, 0.1f, 0.5f, 0.3f), held: 0.7f);
        Assert.Equal(0.5f, held[Synth.Frames(0.05f)], 2);  // half way up the attack
        Assert.Equal(0.5f, held[Synth.Frames(0.5f)], 2);   // sustaining
        Assert.True(held[^1] < 0.001f);                    // released

        var hit = new float[Synth.Frames(1f)];
        Array.Fill(hit, 1f);
        Synth.Percussive(hit, 0f, 0.5f);
        Assert.Equal(0.001f, hit[Synth.Frames(0.5f)], 4);  // -60 dB at the decay time
    }

    [Fact]
    public void SweepGlidesBetweenItsFrequencies()
    {
        var s = Synth.Sweep(Waveform.Sine, 200f, 800f, 1f);
        int Crossings(int from, int to)
        {
            int n = 0;
            // One upward crossing per cycle, so a 0.1 s window counts a tenth of its average
            // frequency: about 21 at the start and 75 at the end.
            for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
            return n;
        }
        // The glide is exponential: 0.1 s windows at the start and the end average about 214 and 746 Hz.
        Assert.InRange(Crossings(0, 4800), 20, 22);
        Assert.InRange(Crossings(43200, 48000), 73, 76);
    }

    [Fact]
    public void EchoRepeatsAtTheDelayAndReverbAddsATail()
    {
        var click = new float[100];
        click[0] = 1f;
        // The first repeat arrives after 4,800 samples at full wet level, and the second has been
        // through the feedback once, so it is half as loud. The tail makes room for both beyond
        // the 100 input samples.
        var echo = Synth.Echo(click, delay: 0.1f, feedback: 0.5f, wet: 1f, tail: 0.5f);
        Assert.Equal(1f, echo[4800], 4);
        Assert.Equal(0.5f, echo[9600], 4);

        var room = Synth.Reverb(click, roomSize: 0.6f, wet: 0.5f, tail: 1f);
        // Looks at 0.2 s to 0.4 s, long after the 100-sample click has ended, so any energy there
        // comes from the reverb.
        Assert.True(Synth.Rms(room.AsSpan(Synth.Frames(0.2f), Synth.Frames(0.2f))) > 1e-4f);
    }

    [Fact]
    public void MixIntoWrapsTailsRoundTheLoop()
    {
        var loop = new float[10];
        // Starting at 8, the doubled samples 2 and 4 fill the last two places, and 6 and 8 carry
        // on at the front.
        Synth.MixInto(loop, new float[] { 1, 2, 3, 4 }, offset: 8, gain: 2f, wrap: true);
        Assert.Equal(new float[] { 6, 8, 0, 0, 0, 0, 0, 0, 2, 4 }, loop);
    }
}
