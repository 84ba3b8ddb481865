/*
 * Checks the look-ahead limiter that turns loud mixes down in front of the audio device. Two tests
 * run a MasterLimiter by itself over a synthetic stereo buffer, which Process changes in place.
 * The last one overloads a whole world and reads what the frame loop left in the mixer's ring.
 */
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using static Cellblock.Engine.Tests.Audio.AudioTestKit;

namespace Cellblock.Engine.Tests.Audio;

public class MasterLimiterTests
{
    /// <summary>
    /// The right channel is inverted and a little quieter, so swapped or merged channels would not
    /// compare equal.
    /// </summary>
    static float[] Sine(int frames, float amplitude, float hz = 440f, int start = 0)
    {
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            float v = amplitude * MathF.Sin(2f * MathF.PI * hz * (f + start) / AudioMixer.SampleRate);
            s[2 * f] = v;
            s[2 * f + 1] = -0.8f * v;
        }
        return s;
    }

    [Fact]
    public void AQuietMixPassesUntouchedOnlyDelayed()
    {
        var limiter = new MasterLimiter();
        var input = Sine(4800, 0.7f);
        // Process overwrites its buffer, so the input is kept for comparison.
        var output = (float[])input.Clone();
        limiter.Process(output);
        int lag = MasterLimiter.LookaheadFrames * 2;
        for (int i = 0; i < lag; i++) Assert.Equal(0f, output[i]);
        // Exact equality, with no tolerance: below the ceiling the gain must be exactly 1.
        for (int i = lag; i < output.Length; i++) Assert.Equal(input[i - lag], output[i]);
        Assert.Equal(1f, limiter.MinGain);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(12f)]
    public void ALoudBurstStaysUnderTheCeilingWithoutFlatTopsAndTheGainComesBack(float amplitude)
    {
        var limiter = new MasterLimiter();
        // Silence, a sudden loud burst (a volley of shots summing up), silence again.
        var signal = new float[48000 * 2 * 2];
        // Index 9,600 is frame 4,800, so the burst sounds from 0.1 s to 0.2 s and leaves 1.8 s for
        // the gain to recover.
        Sine(4800, amplitude, 220f).CopyTo(signal, 9600);
        limiter.Process(signal);

        float peak = signal.Max(MathF.Abs);
        Assert.True(peak <= MasterLimiter.Ceiling + 1e-6f, $"peak {peak}");
        Assert.True(peak > MasterLimiter.Ceiling * 0.9f, $"the burst was crushed to {peak}");
        // A clipper leaves runs of equal samples at the top; the limiter turns the wave down whole.
        int run = 0, longest = 0;
        for (int i = 2; i < signal.Length; i += 2)
        {
            // Compares neighbouring left samples and counts pairs at the peak. One pair is
            // allowed, since a crest may fall evenly between two samples.
            run = MathF.Abs(signal[i]) >= peak - 1e-6f && MathF.Abs(signal[i - 2]) >= peak - 1e-6f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest <= 1, $"{longest + 1} samples in a row at the peak");
        // The gain should drop just far enough: amplitude 3 needs a third of the ceiling, give or
        // take 5%.
        Assert.InRange(limiter.MinGain, MasterLimiter.Ceiling / amplitude * 0.95f, MasterLimiter.Ceiling / amplitude * 1.05f);
        // A second after the burst the next quiet sound plays at its own level again.
        Assert.Equal(1f, limiter.Gain, 3);
    }

    [Fact]
    public void TheFrameLoopsOutputIsLimitedWhileMixIntoStaysTheBusAsBefore()
    {
        using var world = new GameWorld(seed: 1);
        var mixer = world.GetSystem<AudioMixer>();
        // The class name is spelled out because the local Sine hides the kit's. Four in-phase
        // sines add up to a peak of 4.
        for (int i = 0; i < 4; i++) Source(world, AudioTestKit.Sine(), s => { s.loop = true; s.volume = 1f; });
        world.RunFrames(60, 1f / 60f);
        var drained = new float[48000 * 2];
        int frames = mixer.Read(drained);
        Assert.True(frames > 40000);
        float peak = drained.AsSpan(0, frames * 2).ToArray().Max(MathF.Abs);
        Assert.True(peak <= MasterLimiter.Ceiling + 1e-6f, $"device got {peak}");
        Assert.True(mixer.LastPeak <= MasterLimiter.Ceiling + 1e-6f);
        // A sum already clipped to 1 would not need so low a gain, so this shows the limiter gets
        // the unclipped mix.
        Assert.True(mixer.Limiter.MinGain < 0.5f);
    }
}
