/*
 * Checks mixing, panning, pitch, voice lifetime and buffering in the audio mixer against levels
 * worked out by hand. Most tests build a world, add sources through the test kit and pull blocks
 * of interleaved stereo straight out of the mixer, so playback advances by exactly the frames
 * asked for. The others step the world, which renders the elapsed time into the mixer's ring, and
 * then drain it with Read or look at the source states. Output runs at 48,000 frames a second, so
 * 4,800 frames are 0.1 s.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using static Cellblock.Engine.Tests.Audio.AudioTestKit;

namespace Cellblock.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void TwoDimensionalSineHasExpectedPeakAndRmsScaledByListenerVolume(float volume, float listenerVolume)
    {
        using var world = new GameWorld(seed: 1);
        var mixer = world.GetSystem<AudioMixer>();
        mixer.ListenerVolume = listenerVolume;
        Source(world, Sine(), s => s.volume = volume);
        Mix(world, 480); // let the master volume ramp settle

        // 4,800 frames hold 100 whole cycles of the 1 kHz sine, and sample 12 of each cycle lands
        // on the crest, so both peak and RMS can be compared tightly.
        var mix = Mix(world, 4800);
        float expected = volume * listenerVolume;
        for (int ch = 0; ch < 2; ch++)
        {
            var (peak, rms) = Channel(mix, ch);
            Assert.Equal(expected, peak, 3);
            Assert.Equal(expected / MathF.Sqrt(2f), rms, 3);
        }
    }

    [Fact]
    public void StaticListenerVolumeReachesTheCurrentWorldsMixer()
    {
        using var world = new GameWorld(seed: 1);
        AudioListener.volume = 0.3f;
        Assert.Equal(0.3f, world.GetSystem<AudioMixer>().ListenerVolume);
        // Out-of-range values are clamped by the setter: 7 reads back as 1.
        AudioListener.volume = 7f;
        Assert.Equal(1f, AudioListener.volume);
    }

    [Theory]
    [InlineData(1f, 1f)]   // inside min distance
    [InlineData(2f, 1f)]   // at min distance
    [InlineData(7f, 0.5f)] // half way between min and max
    [InlineData(12f, 0f)]  // at max distance
    [InlineData(40f, 0f)]  // beyond it
    public void ThreeDimensionalSourceRollsOffLinearlyBetweenMinAndMaxDistance(float distance, float expectedGain)
    {
        using var world = new GameWorld(seed: 1);
        Listener(world);
        // Straight ahead of the listener the sound is centred, and a centred 3D sound has the
        // level of a 2D one in each ear. What remains is the distance gain (max - d) / (max -
        // min): at 7 that is 5 / 10 = 0.5.
        Source(world, Sine(), s => { s.spatialBlend = 1f; s.minDistance = 2f; s.maxDistance = 12f; s.volume = 0.5f; },
            at: new Vector3(0, 0, distance));

        var mix = Mix(world, 4800);
        Assert.Equal(0.5f * expectedGain, Channel(mix, 0).Peak, 3);
        Assert.Equal(0.5f * expectedGain, Channel(mix, 1).Peak, 3);
    }

    [Theory]
    [InlineData(5f, 0f, 1)]    // to the right of a listener facing +Z
    [InlineData(-5f, 0f, 0)]   // to the left
    [InlineData(5f, 180f, 0)]  // right of the world, but the listener turned round
    [InlineData(5f, 90f, -1)]  // listener faces the source: centred
    public void ThreeDimensionalSourcePansByTheListenersRightVector(float x, float listenerYaw, int loudChannel)
    {
        using var world = new GameWorld(seed: 1);
        Listener(world, yawDegrees: listenerYaw);
        // The source is 5 away, inside the 10 minimum distance, so rolloff stays at 1 and the
        // levels show panning alone.
        Source(world, Sine(), s => { s.spatialBlend = 1f; s.minDistance = 10f; s.volume = 0.5f; }, at: new Vector3(x, 0, 0));

        var mix = Mix(world, 4800);
        float left = Channel(mix, 0).Peak, right = Channel(mix, 1).Peak;
        // Constant power: the two ears together always carry the power of a 2D sound.
        Assert.Equal(2 * 0.25f, left * left + right * right, 3);
        // A negative loudChannel marks the centred case, where neither ear may be louder.
        if (loudChannel < 0) Assert.Equal(left, right, 3);
        else
        {
            Assert.Equal(0f, loudChannel == 0 ? right : left, 3);
            // One ear now carries the power of both: 0.5 * sqrt 2 is about 0.707, still low enough
            // for the soft clipper to leave it alone.
            Assert.Equal(0.5f * MathF.Sqrt(2f), loudChannel == 0 ? left : right, 3);
        }
    }

    [Fact]
    public void HalfSpatialBlendMixesFlatAndPlacedSound()
    {
        using var world = new GameWorld(seed: 1);
        Listener(world);
        // At distance 10 the source is beyond its maximum of 3, so the placed half of the blend
        // adds nothing and 0.5 * 0.5 = 0.25 is left.
        Source(world, Sine(), s => { s.spatialBlend = 0.5f; s.minDistance = 1f; s.maxDistance = 3f; s.volume = 0.5f; }, at: new Vector3(0, 0, 10));

        var mix = Mix(world, 4800);
        Assert.Equal(0.25f, Channel(mix, 0).Peak, 3); // half flat (0.5) plus half of a silent 3D part
    }

    [Fact]
    public void PitchTwoDoublesTheFrequencyAndHalvesTheDuration()
    {
        using var world = new GameWorld(seed: 1);
        var clip = Sine(seconds: 0.5f, hz: 500f);
        var source = Source(world, clip, s => s.pitch = 2f);

        int played = 0;
        var mix = new List<float>();
        // isPlaying is read between blocks, so the count is exact to 100 frames: 24,000 clip
        // frames read two at a time last 12,000. The 48,000 cap ends the loop if the source fails
        // to stop.
        while (source.isPlaying && played < 48000)
        {
            var block = Mix(world, 100);
            mix.AddRange(block);
            played += 100;
        }
        Assert.Equal(12000, played);
        int crossings = 0;
        // Steps through the left channel and counts upward zero crossings, one for each cycle.
        for (int i = 2; i < 2 * 11900; i += 2) if (mix[i - 2] < 0 && mix[i] >= 0) crossings++;
        Assert.InRange(crossings, 246, 250); // 1 kHz over 0.248 s
    }

    /// <summary>
    /// The test recomputes every output sample with a simple interpolator and compares it with the
    /// mixer. The rows cover mono and stereo, looping and ending, and steps both above and below
    /// one clip frame per output frame.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1.37f)]
    [InlineData(2, true, 0.61f)]
    [InlineData(1, false, 1.37f)]
    [InlineData(2, false, 2.5f)]
    public void ResamplingMatchesPlainLinearInterpolation(int channels, bool loop, float pitch)
    {
        using var world = new GameWorld(seed: 1);
        // Noise has no pattern that could hide an error of one frame. The slice trims it to
        // exactly 1,001 frames, whatever rounding the duration went through.
        var noise = Synth.Noise(NoiseColor.White, 1001 * channels / 48000f, seed: 3);
        var clip = new AudioClip("noise", noise[..(1001 * channels)], channels, 44100);
        Source(world, clip, s => { s.loop = loop; s.pitch = pitch; s.volume = 0.5f; });

        var mix = new List<float>();
        // 3,996 frames in all: at pitch 1.37 the looping clip wraps about five times, and at pitch
        // 2.5 the other one ends after some 436 frames and the rest must be silent.
        for (int b = 0; b < 12; b++) mix.AddRange(Mix(world, 333)); // blocks that do not line up with the clip

        // Clip frames advanced per output frame, with the clip's own 44,100 Hz rate included:
        // pitch 1.37 gives about 1.259.
        double step = pitch * 44100.0 / 48000.0;
        int n = clip.samples;
        for (int k = 0; k < mix.Count / 2; k++)
        {
            // Multiplied out afresh for each frame, so drift in the mixer's running position would
            // show as a growing difference.
            double pos = k * step;
            for (int c = 0; c < 2; c++)
            {
                float expected;
                if (!loop && pos >= n) expected = 0f;
                else
                {
                    double p = loop ? pos % n : pos;
                    // The last clip frame has no right neighbour: a loop blends towards frame 0, a
                    // clip that ends holds its last value.
                    int i0 = (int)p, i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
                    // A mono clip feeds its one channel to both ears.
                    int ch = channels == 2 ? c : 0;
                    float a = clip.Data[i0 * channels + ch], b2 = clip.Data[i1 * channels + ch];
                    expected = 0.5f * (a + (b2 - a) * (float)(p - i0));
                }
                Assert.Equal(expected, mix[2 * k + c], 0.0005f);
            }
        }
    }

    [Fact]
    public void PitchZeroHoldsStillWithoutRunningOff()
    {
        using var world = new GameWorld(seed: 1);
        var source = Source(world, Dc(0.01f, 0.5f), s => s.pitch = 0f);
        // Placed at the end of the clip, where any forward movement would finish it. With pitch 0
        // the source must stay there and go on giving out its 0.5 level.
        source.time = 0.01f; // the very last frame
        Mix(world, 1000);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, Mix(world, 10)[^1], 4);
    }

    [Fact]
    public void OneShotsOverlapAndEnd()
    {
        using var world = new GameWorld(seed: 1);
        var shot = Dc(0.1f, 0.25f); // 4,800 frames
        // The source has no clip of its own, so everything heard comes from the one-shots.
        var source = Source(world, null!, s => s.playOnAwake = false);

        source.PlayOneShot(shot);
        var first = Mix(world, 2400);
        // The second shot starts 2,400 frames into the first. The left level should go 0.25, then
        // 0.25 + 0.5 * 0.25 = 0.375, then 0.125 alone, and the last shot ends at frame 7,200.
        source.PlayOneShot(shot, 0.5f);
        var overlap = Mix(world, 2400);
        var secondOnly = Mix(world, 1200);
        Assert.True(source.isPlaying);
        Mix(world, 1200);

        Assert.Equal(0.25f, first[^2], 4);
        Assert.Equal(0.375f, overlap[^2], 4);
        Assert.Equal(0.125f, secondOnly[^2], 4);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, Channel(Mix(world, 480), 0).Peak);
    }

    [Fact]
    public void LoopKeepsPlayingAndNonLoopStops()
    {
        using var world = new GameWorld(seed: 1);
        var looped = Source(world, Sine(0.1f), s => { s.loop = true; s.volume = 0.5f; });
        var once = Source(world, Sine(0.1f), s => s.volume = 0.5f);
        world.RunFrames(120, 1f / 60f);

        Assert.True(looped.isPlaying);
        Assert.False(once.isPlaying);
        // The RMS is that of one sine at half volume, about 0.354, so the finished source no
        // longer adds anything to the bus.
        Assert.Equal(0.5f / MathF.Sqrt(2f), world.GetSystem<AudioMixer>().LastRms, 2);
    }

    [Fact]
    public void StopSwitchOffAndDestroySilenceASource()
    {
        using var world = new GameWorld(seed: 1);
        var mixer = world.GetSystem<AudioMixer>();
        var stopped = Source(world, Sine(), s => s.loop = true);
        var switchedOff = Source(world, Sine(), s => s.loop = true);
        var destroyed = Source(world, Sine(), s => s.loop = true);
        Assert.True(Channel(Mix(world, 480), 0).Peak > 0.9f); // three sines, soft-clipped

        stopped.Stop();
        switchedOff.gameObject.SetActive(false);
        GameObject.Destroy(destroyed.gameObject);
        world.RunFrames(1);

        Assert.False(stopped.isPlaying);
        Assert.False(switchedOff.isPlaying);
        Assert.DoesNotContain(destroyed, mixer.Sources);
        Assert.DoesNotContain(switchedOff, mixer.Sources);
        // Exactly zero from the first sample on: none of the three ways of silencing leaves a tail
        // in this block.
        Assert.Equal(0f, Channel(Mix(world, 480), 0).Peak);

        // Switched back on, play-on-awake starts it again.
        switchedOff.gameObject.SetActive(true);
        // No frame runs between switching on and this check, so the restart happens within
        // SetActive.
        Assert.True(switchedOff.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndPlayResumes()
    {
        using var world = new GameWorld(seed: 1);
        var source = Source(world, Sine(1f));
        Mix(world, 4800);
        source.Pause();
        Assert.Equal(0f, Channel(Mix(world, 4800), 0).Peak);
        // The 4,800 frames mixed while paused do not count; the position is still where the first
        // block left it.
        Assert.Equal(0.1f, source.time, 4);
        source.Play();
        Mix(world, 4800);
        Assert.Equal(0.2f, source.time, 4);
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(144, 1f / 144f)]
    [InlineData(7, 1f / 7f)] // frames longer than the 0.1 s clamp are cut to 0.1 s each
    public void FrameLoopRendersExactlyTheElapsedRealTime(int frames, float dt)
    {
        using var world = new GameWorld(seed: 1);
        var mixer = world.GetSystem<AudioMixer>();
        Source(world, Sine(), s => s.loop = true);
        world.RunFrames(frames, dt);

        // Mixed frames follow the clamped time: 60 steps of 1/60 s give 48,000, and 7 steps cut to
        // 0.1 s give 33,600. At 144 steps a second each one is worth 333.33 frames, so fractions
        // have to be carried over for the total to come out right.
        long expected = (long)Math.Round(frames * Math.Min(dt, GameTime.MaxDeltaTime) * 48000.0);
        Assert.Equal(expected, mixer.FramesRendered);
        var drained = new float[AudioMixer.RingFrames * 2];
        Assert.Equal(expected, mixer.Read(drained));
        Assert.Equal(0, mixer.BufferedFrames);
    }

    [Fact]
    public void RingKeepsOnlyTheNewestAudioWhenNobodyDrainsIt()
    {
        using var world = new GameWorld(seed: 1);
        var mixer = world.GetSystem<AudioMixer>();
        var source = Source(world, Sine(), s => s.loop = true);
        world.RunFrames(120, 1f / 60f); // 96,000 frames into a 65,536-frame ring
        source.Stop();
        world.RunFrames(1, 1f / 60f);   // 800 frames of silence at the very end

        var drained = new float[AudioMixer.RingFrames * 2];
        // 96,800 frames went in, so the oldest 31,264 are gone. The zero at the end and the sine
        // at the start show that the newest part was kept and is read in time order.
        Assert.Equal(AudioMixer.RingFrames, mixer.Read(drained));
        Assert.Equal(0f, drained[^1]);
        Assert.NotEqual(0f, Synth.Peak(drained.AsSpan(0, 2000)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f)]
    public void SoftClipLeavesQuietSamplesAlone(float x, float expected) => Assert.Equal(expected, AudioMixer.SoftClip(x));

    [Fact]
    public void SoftClipNeverExceedsFullScaleAndRises()
    {
        // Inputs rise through the list, so using the previous result as the lower bound checks
        // that the curve does not fall, while 1 caps it even for infinity.
        float last = 0f;
        foreach (var x in new[] { 0.8f, 1f, 1.5f, 3f, 100f, float.PositiveInfinity })
        {
            float y = AudioMixer.SoftClip(x);
            Assert.InRange(y, last, 1f);
            // Clipping must be symmetric, or loud sounds would gain a constant offset.
            Assert.Equal(-y, AudioMixer.SoftClip(-x));
            last = y;
        }
        // NaN becomes silence, as a single one would otherwise spread through the sums that
        // follow.
        Assert.Equal(0f, AudioMixer.SoftClip(float.NaN));
    }

    [Fact]
    public void ListenerPauseHoldsSourcesExceptThoseIgnoringIt()
    {
        using var world = new GameWorld(seed: 1);
        var game = Source(world, Sine(), s => s.loop = true);
        var menu = Source(world, Sine(), s => { s.loop = true; s.ignoreListenerPause = true; });
        // Set after both sources have started, so it holds sounds already playing. The game source
        // stays at exactly 0 while the menu source moves on by 0.1 s.
        AudioListener.pause = true;
        Mix(world, 4800);
        Assert.Equal(0f, game.time);
        Assert.Equal(0.1f, menu.time, 4);
    }

    [Fact]
    public void ClipPlayedAtAPointIsPlacedAndCleansUpAfterItself()
    {
        using var world = new GameWorld(seed: 1);
        Listener(world);
        // No world is passed in: the call finds the current one, which is the world created above.
        var source = AudioSource.PlayClipAtPoint(Sine(0.2f), new Vector3(-3, 0, 0), 0.5f);
        Assert.NotNull(source);
        var mix = Mix(world, 960);
        Assert.True(Channel(mix, 0).Peak > 0.5f && Channel(mix, 1).Peak < 0.01f); // hard left

        world.RunFrames(30);
        Assert.True(source.gameObject.IsDestroyed);
        Assert.Empty(world.GetSystem<AudioMixer>().Sources);
    }

    /// <summary>
    /// Sound runs in real time while TimeScale bends game time, so the helper object must live
    /// until its voice ends and not for a span of game seconds. Each row would cut the sound short
    /// or leave the object behind if its lifetime were fixed at the start.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 1f, 1f)]    // started in slow motion, back to full speed halfway
    [InlineData(1f, 1e-5f, 1f)]    // slowed down halfway
    [InlineData(0f, 1f, 1f)]       // started while the game is frozen
    [InlineData(1f, 3f, 2f)]       // pitched up: half the length
    [InlineData(1e-5f, 1f, 0.5f)]  // pitched down: twice the length
    public void ClipPlayedAtAPointLastsExactlyAsLongAsItSounds(float startScale, float laterScale, float pitch)
    {
        using var world = new GameWorld(seed: 1);
        Listener(world);
        world.Time.TimeScale = startScale;
        var source = AudioSource.PlayClipAtPoint(Sine(0.5f), Vector3.Zero)!;
        // Changed after the clip has started, so a length worked out inside PlayClipAtPoint would
        // already be out of date.
        source.pitch = pitch;
        const float dt = 1f / 60f;
        // Real frames the clip should sound for: 30 at pitch 1, 15 at pitch 2, 60 at pitch 0.5.
        int soundingFrames = (int)MathF.Round(0.5f / pitch / dt);

        for (int frame = 0; frame < soundingFrames; frame++)
        {
            if (frame == soundingFrames / 2) world.Time.TimeScale = laterScale;
            // Checked before each step, so the object must survive up to the final frame; the
            // checks after the loop then demand that it is gone one step later.
            Assert.False(source.gameObject.IsDestroyed, $"cut off after {frame} of {soundingFrames} frames");
            Assert.True(source.isPlaying);
            world.Step(dt);
        }
        // The frame that played the last sample also removed the object.
        Assert.True(source.gameObject.IsDestroyed);
        Assert.Empty(world.GetSystem<AudioMixer>().Sources);
    }

    [Fact]
    public void CopiedSourceHasItsOwnVoices()
    {
        using var world = new GameWorld(seed: 1);
        var original = Source(world, null!, s => s.playOnAwake = false);
        original.PlayOneShot(Dc(1f, 0.1f));
        // Copied while a one-shot is sounding. The copy must start silent, and stopping the
        // original must not reach the voice the copy starts afterwards: 0.2 alone is heard, not
        // 0.3.
        var copy = GameObject.Instantiate(original.gameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.isPlaying);
        copy.PlayOneShot(Dc(1f, 0.2f));
        original.Stop();
        Assert.True(copy.isPlaying);
        Assert.Equal(0.2f, Mix(world, 10)[^1], 4);
    }
}
