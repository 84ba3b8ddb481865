namespace Cellblock.Engine.Audio;

/// <summary>A sound as float PCM, interleaved when stereo, at its own sample rate; the mixer resamples it.</summary>
public sealed class AudioClip
{
    readonly float[] _data;

    /// <summary>Wraps <paramref name="data"/> (not copied); its length is trimmed down to whole frames.</summary>
    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive.");
        ArgumentNullException.ThrowIfNull(data);
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        _data = data.Length == samples * channels ? data : data[..(samples * channels)];
    }

    public string name { get; set; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The PCM, interleaved; writes change the sound in place.</summary>
    public Span<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>A short silent mono clip, the fallback for anything that could not be loaded.</summary>
    public static AudioClip Silent(string name, int frames = 1, int frequency = 48000) => new(name, new float[Math.Max(1, frames)], 1, frequency);

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (var s in _data) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        if (_data.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in _data) sum += (double)s * s;
        return (float)Math.Sqrt(sum / _data.Length);
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s)";
}
