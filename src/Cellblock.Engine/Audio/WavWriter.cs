/*
 * Builds a whole WAV file in memory, a fixed 44-byte header followed by the clip's samples in
 * their existing order; Write saves that array to disk, replacing a file already there.
 */
using System.Buffers.Binary;

namespace Cellblock.Engine.Audio;

/// <summary>Writes clips as WAV (16-bit PCM or 32-bit float), for tools and for checking sounds by ear or by numbers.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(AudioClip clip, bool asFloat = false)
    {
        int bytesPerSample = asFloat ? 4 : 2;
        var src = clip.Data;
        int dataBytes = src.Length * bytesPerSample;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own tag and size field, so it is 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format code 3 is float and 1 is integer PCM, matching the constants in WavReader.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), (ushort)(asFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.frequency * clip.channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(clip.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        var body = b.AsSpan(44);
        for (int i = 0; i < src.Length; i++)
        {
            // Clamping applies to float output too. It also keeps the 16-bit cast in range: 1
            // gives 32767 and -1 gives -32767, which WavReader, dividing by 32768, reads back as
            // about 0.99997 either way.
            float v = float.IsFinite(src[i]) ? Math.Clamp(src[i], -1f, 1f) : 0f;
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], v);
            else BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    public static void Write(string path, AudioClip clip, bool asFloat = false) => File.WriteAllBytes(path, ToBytes(clip, asFloat));
}
