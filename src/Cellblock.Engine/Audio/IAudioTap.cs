namespace Cellblock.Engine.Audio;

/// <summary>Receives the mixer's final output (interleaved stereo at <see cref="AudioMixer.SampleRate"/>), block by block as it is rendered.</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> interleaved);
}
