/*
 * Turns WAV bytes into interleaved float samples in [-1, 1], held in an AudioClip. The path
 * overload of Read loads the file and passes its bytes to the other overload, which calls TryRead
 * and replaces a null result with a logged error and a silent clip. TryRead does not log; it walks
 * the chunks until it has a format and data, validates the format, then converts frame by frame.
 * No state is kept between calls.
 */
using System.Buffers.Binary;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Audio;

/// <summary>
/// Reads RIFF WAV files: integer PCM of 8, 16, 24 or 32 bits and 32/64-bit float, mono or stereo
/// (more channels keep the first two). A file that cannot be read logs one line and gives a silent clip.
/// </summary>
public static class WavReader
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the file at <paramref name="path"/>; never throws.</summary>
    public static AudioClip Read(string path, EngineLog log)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        // Only the exception types listed below become a silent clip here; bad contents are
        // handled later by TryRead.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Audio file {path} could not be read ({e.Message}); using silence");
            return AudioClip.Silent(name);
        }
        return Read(bytes, name, path, log);
    }

    /// <summary>Reads WAV bytes; <paramref name="source"/> names the data in the log line.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name, string source, EngineLog log)
    {
        var clip = TryRead(bytes, name, out var error);
        if (clip != null) return clip;
        log.Error($"Audio file {source} is not a usable WAV ({error}); using silence");
        return AudioClip.Silent(name);
    }

    /// <summary>The decoded clip, or null and the reason.</summary>
    public static AudioClip? TryRead(ReadOnlySpan<byte> b, string name, out string? error)
    {
        error = null;
        // The 12 bytes are the RIFF tag, a size and the WAVE tag. The size is not checked, so a
        // file with a stale one is still read.
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) { error = "no RIFF/WAVE header"; return null; }

        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= b.Length)
        {
            // Read as unsigned so that a placeholder such as 0xFFFFFFFF is a huge size, cut to the
            // bytes left, and not a negative one.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            // A truncated last chunk keeps what is there: recorders that crash leave the size unpatched.
            int available = (int)Math.Min(size, (uint)(b.Length - body));
            if (Tag(b, pos, "fmt "))
            {
                // The fields read below end at byte 16; anything after them matters only to the
                // extensible form.
                if (available < 16) { error = "format chunk too short"; return null; }
                var f = b.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (available < 26) { error = "extensible format chunk too short"; return null; }
                    // The extensible form keeps the real format code in the first two bytes of its
                    // sub-format field, at offset 24, hence the 26-byte minimum.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                data = b.Slice(body, available);
                haveData = true;
            }
            // Either chunk may come first, because data is only remembered as a slice and decoded
            // after the loop.
            if (haveFormat && haveData) break;
            // An odd-sized chunk is followed by a pad byte: a 5-byte chunk whose body starts at 20
            // puts the next header at 26. The cap keeps pos within the buffer.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(b.Length - body)); // chunks are word-aligned
            if (available < size) break;
        }

        if (!haveFormat) { error = "no format chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        if (channels == 0) { error = "zero channels"; return null; }
        if (rate is <= 0 or > 384000) { error = $"sample rate {rate} Hz"; return null; }
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) { error = $"compressed format {format}"; return null; }
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)) { error = $"{bits}-bit {(isFloat ? "float" : "PCM")}"; return null; }
        int bytesPerSample = bits / 8;
        // The step between frames is the declared block size when that is larger, so padding is
        // skipped: 16-bit stereo with a blockAlign of 6 reads 4 bytes and steps 6, while a
        // blockAlign of 0 steps 4.
        int frameBytes = Math.Max(blockAlign, bytesPerSample * channels);
        if (frameBytes < bytesPerSample * channels) { error = "block size smaller than a frame"; return null; }

        // Integer division drops an incomplete last frame: 10 bytes of 4-byte frames give 2
        // frames.
        int frames = data.Length / frameBytes;
        if (frames == 0) { error = "no audio frames"; return null; }
        int outChannels = Math.Min((int)channels, 2);
        var pcm = new float[frames * outChannels];
        for (int i = 0; i < frames; i++)
        {
            var frame = data.Slice(i * frameBytes, frameBytes);
            for (int c = 0; c < outChannels; c++)
            {
                var s = frame.Slice(c * bytesPerSample, bytesPerSample);
                // Each integer width is divided by its own full scale. 8-bit samples are unsigned
                // around 128, so 0 gives -1 and 255 gives about 0.992. The 24-bit case shifts left
                // then right by 8 to copy the sign bit into the top byte: FF FF FF becomes -1, not
                // 16777215.
                float v = isFloat
                    ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                        _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                    };
                // Damaged float files can hold NaN or huge values; keep them from reaching the mix.
                pcm[i * outChannels + c] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
        }
        return new AudioClip(name, pcm, outChannels, rate);
    }

    /// <summary>
    /// The length test comes first, so a tag that would run past the end is simply not matched. The
    /// comparison is case-sensitive.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
