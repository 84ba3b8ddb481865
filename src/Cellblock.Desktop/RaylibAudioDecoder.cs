/*
 * Turns a compressed audio file into a clip of interleaved float samples, mono or stereo. A failed
 * check returns null with the reason in error; success leaves error null. The nested finally
 * blocks release the sample buffer first, then the wave.
 */
using Cellblock.Engine.Audio;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>Decodes OGG Vorbis, MP3, FLAC and QOA files through raylib's <c>LoadWave</c>; needs no sound device.</summary>
public sealed unsafe class RaylibAudioDecoder : IAudioDecoder
{
    /// <summary>
    /// Case-sensitive and dot included: ".OGG" is refused.
    /// </summary>
    public bool Handles(string extension) => extension is ".ogg" or ".mp3" or ".flac" or ".qoa";

    public AudioClip? Decode(string path, string clipName, out string? error)
    {
        // raylib logs and returns an empty wave for a missing file; say it plainly instead.
        if (!File.Exists(path)) { error = "file not found"; return null; }
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0) { error = "not a decodable audio file"; return null; }
            int channels = (int)wave.Channels, frames = (int)wave.SampleCount;
            if (wave.SampleRate == 0 || channels == 0) { error = "no sample rate or channels"; return null; }
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples == null) { error = "samples could not be read"; return null; }
            try
            {
                // Channels past the second are dropped, not mixed in.
                int outChannels = Math.Min(channels, 2);
                var pcm = new float[frames * outChannels];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < outChannels; c++)
                    {
                        // Source and output strides differ: with 6 channels, frame 2's second
                        // sample is read at 13 and stored at 5.
                        float v = samples[(long)i * channels + c];
                        // Clamp alone would let NaN through, so non-finite samples become silence.
                        pcm[i * outChannels + c] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                    }
                error = null;
                return new AudioClip(clipName, pcm, outChannels, (int)wave.SampleRate);
            }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
