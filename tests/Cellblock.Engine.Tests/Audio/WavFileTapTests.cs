/*
 * Checks that a tap on the mixer records to a WAV file exactly what the device ring receives, and
 * that the file can be read while recording goes on. The first test attaches a tap, runs the frame
 * loop and compares the file with the ring. The second writes samples to a tap directly. Both read
 * the file back through WavReader and delete it in a finally block.
 */
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using static Cellblock.Engine.Tests.Audio.AudioTestKit;

namespace Cellblock.Engine.Tests.Audio;

public class WavFileTapTests
{
    [Fact]
    public void FileHoldsExactlyTheSamplesTheDeviceRingGot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cellblock-tap-{Guid.NewGuid():N}.wav");
        try
        {
            using var world = new GameWorld(seed: 1);
            var mixer = world.GetSystem<AudioMixer>();
            Source(world, Sine(hz: 440f), s => { s.loop = true; s.volume = 0.5f; s.Play(); });
            // The block closes the tap before the file is read back below.
            using (var tap = new WavFileTap(path))
            {
                // Attached before the first frame, so file and ring start together. The run of
                // about 1.1 s fits in the ring, which therefore still holds all of it.
                mixer.Tap = tap;
                // 67 frames of an odd length: the mixer carries fractions, so the file must follow its frame count, not 67 x 800.
                for (int i = 0; i < 67; i++) world.Step(1f / 61f);
                Assert.Equal(mixer.FramesRendered, tap.FramesWritten);
                // Detached before the tap is disposed, so the mixer keeps no reference to a closed
                // file.
                mixer.Tap = null;
            }
            var ring = new float[mixer.BufferedFrames * 2];
            mixer.Read(ring);

            var clip = WavReader.Read(File.ReadAllBytes(path), "tap", path, new EngineLog());
            Assert.Equal(AudioMixer.SampleRate, clip.frequency);
            Assert.Equal(AudioMixer.Channels, clip.channels);
            Assert.Equal(ring.Length, clip.Data.Length);
            Assert.Equal(ring, clip.Data.ToArray());
            // Guards against two equally silent recordings passing the comparison.
            Assert.InRange(clip.Peak(), 0.45f, 0.51f);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void FlushedFileIsReadableBeforeTheTapCloses()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cellblock-tap-{Guid.NewGuid():N}.wav");
        var tap = new WavFileTap(path);
        try
        {
            tap.Write(new float[] { 0.25f, -0.25f, 0.5f, -0.5f, float.NaN, 1f });
            tap.Flush();
            // The tap still has the file open for writing, so the reader has to share write access
            // or the open fails.
            using var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[copy.Length];
            copy.ReadExactly(bytes);
            var clip = WavReader.Read(bytes, "tap", path, new EngineLog());
            // Three stereo frames come back in full, so Flush must leave a header that matches the
            // data. NaN is stored as 0.
            Assert.Equal(new[] { 0.25f, -0.25f, 0.5f, -0.5f, 0f, 1f }, clip.Data.ToArray());
        }
        finally { tap.Dispose(); File.Delete(path); }
    }
}
