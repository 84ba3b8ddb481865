/*
 * Builds test clips, places speakers and listeners in a world, and renders and measures the
 * mixer's output. A test usually calls Source, perhaps Listener, then Mix for a block of
 * interleaved stereo, and hands that block to Channel for the peak and RMS of one ear.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Audio;

/// <summary>Clips and measurements shared by the audio tests.</summary>
static class AudioTestKit
{
    /// <summary>A full-scale sine; 1 kHz fits exactly 48 samples a cycle, so its RMS is exactly 1/sqrt 2.</summary>
    public static AudioClip Sine(float seconds = 1f, float hz = 1000f, int rate = 48000)
    {
        int n = (int)(seconds * rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("sine", data, 1, rate);
    }

    /// <summary>A constant level: makes sums of overlapping voices easy to read.</summary>
    public static AudioClip Dc(float seconds, float level, int rate = 48000)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, level);
        return new AudioClip("dc", data, 1, rate);
    }

    /// <summary>
    /// The position is set before the component is added and the clip before init runs, because a
    /// source may begin playing as soon as it is added. init runs last and can override the clip.
    /// </summary>
    public static AudioSource Source(GameWorld world, AudioClip clip, Action<AudioSource>? init = null, Vector3? at = null)
    {
        var go = new GameObject(world, "speaker");
        if (at is { } p) go.transform.position = p;
        return go.AddComponent<AudioSource>(s => { s.clip = clip; init?.Invoke(s); });
    }

    public static AudioListener Listener(GameWorld world, Vector3 at = default, float yawDegrees = 0f)
    {
        var go = new GameObject(world, "ears");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yawDegrees, 0);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Pulls frames from the mixer without stepping the world, so sources advance while game time
    /// stands still.
    /// </summary>
    public static float[] Mix(GameWorld world, int frames)
    {
        var buf = new float[frames * 2];
        world.GetSystem<AudioMixer>().MixInto(buf, frames);
        return buf;
    }

    /// <summary>
    /// Channel 0 is left and 1 is right. The buffer must hold at least one frame, as an empty one
    /// gives an RMS of NaN.
    /// </summary>
    public static (float Peak, float Rms) Channel(float[] stereo, int channel)
    {
        float peak = 0;
        double sum = 0;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++)
        {
            float v = stereo[2 * i + channel];
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v * v;
        }
        return (peak, (float)Math.Sqrt(sum / n));
    }
}
