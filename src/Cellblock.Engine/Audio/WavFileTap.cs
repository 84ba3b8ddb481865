using System.Buffers.Binary;

namespace Cellblock.Engine.Audio;

/// <summary>
/// Streams the mix to a 32-bit float WAV file (the device's format, rate and channel count), so a machine
/// without a sound card can still be listened to or measured. The header's sizes are written on every flush,
/// so a run killed midway still leaves a readable file up to the last flush.
/// </summary>
public sealed class WavFileTap : IAudioTap, IDisposable
{
    // A float file carries the fmt extension size and a fact chunk (frame count), as readers such as sox expect.
    const int HeaderBytes = 58;
    /// <summary>About a second of audio between header updates.</summary>
    const int FlushBytes = AudioMixer.SampleRate * AudioMixer.Channels * 4;

    readonly FileStream _file;
    readonly int _channels;
    readonly byte[] _buffer = new byte[4096 * 4];
    long _dataBytes;
    long _unflushed;
    bool _disposed;

    public WavFileTap(string path, int sampleRate = AudioMixer.SampleRate, int channels = AudioMixer.Channels)
    {
        _channels = channels;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }
    /// <summary>Frames (one sample per channel) written so far.</summary>
    public long FramesWritten => _dataBytes / (4L * _channels);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_disposed) return;
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, _buffer.Length / 4);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(i * 4), float.IsFinite(interleaved[i]) ? interleaved[i] : 0f);
            _file.Write(_buffer, 0, n * 4);
            _dataBytes += n * 4;
            _unflushed += n * 4;
            interleaved = interleaved[n..];
        }
        if (_unflushed >= FlushBytes) Flush();
    }

    public void Flush()
    {
        if (_disposed) return;
        long at = _file.Position;
        _file.Position = 0;
        WriteHeader();
        _file.Position = at;
        _file.Flush();
        _unflushed = 0;
    }

    void WriteHeader()
    {
        // RIFF sizes are 32-bit: past 4 GB the header saturates rather than wraps.
        int data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderBytes);
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes - 8 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)_channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * _channels * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(_channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[42..], 4);
        BinaryPrimitives.WriteInt32LittleEndian(h[46..], data / (4 * _channels));
        "data"u8.CopyTo(h[50..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[54..], data);
        _file.Write(h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        _file.Dispose();
    }
}
