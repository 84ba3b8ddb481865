namespace Cellblock.Engine.Audio;

/// <summary>Noise spectra of the <see cref="Synth"/>: white (flat), pink (-3 dB/octave), brown (-6 dB/octave).</summary>
public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
