/*
 * Checks that WavReader turns WAV bytes into clips, and that bad input ends in a silent clip and
 * one log line instead of an exception. Valid input comes either from WavWriter or from the byte
 * builders at the bottom, where BuildWav encodes samples and Fmt, Chunk and Riff wrap them.
 * TryRead is tested on bytes in memory and reports through its error result, while Read and
 * AudioClipLoader.Load are tested on paths and report through the log. The tests share the Samples
 * array, so none of them may change it.
 */
using System.Buffers.Binary;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Eight values, so the count divides evenly by one and two channels; -1 and 0.999 sit near the
    /// ends of the range, where scaling and clamping slips would show.
    /// </summary>
    static readonly float[] Samples = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.999f, 0.1f, -0.1f };

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void WrittenClipReadsBackTheSame(int channels, bool asFloat)
    {
        // The clone keeps the shared static array out of the clip's hands.
        var clip = new AudioClip("x", (float[])Samples.Clone(), channels, 22050);
        var back = WavReader.TryRead(WavWriter.ToBytes(clip, asFloat), "x", out var error);

        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(channels, back.channels);
        Assert.Equal(22050, back.frequency);
        // The samples property counts frames, not array entries: 8 values in 2 channels give 4,
        // while Data still holds all 8 interleaved.
        Assert.Equal(Samples.Length / channels, back.samples);
        // Both sides are rounded to 6 decimals for float data but only to 3 otherwise, because
        // integer storage loses precision.
        for (int i = 0; i < Samples.Length; i++) Assert.Equal(Samples[i], back.Data[i], asFloat ? 6 : 3);
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 1)]
    [InlineData(24, 1)]
    [InlineData(32, 1)]
    [InlineData(32, 3)]
    [InlineData(64, 3)]
    public void ReadsEveryPcmAndFloatWidth(int bits, int format)
    {
        var bytes = BuildWav(format, bits, channels: 1, rate: 8000, Samples);
        var clip = WavReader.TryRead(bytes, "w", out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        // One 8-bit step is about 1/128, so 8-bit data gets a margin of two steps; the wider
        // formats must come far closer.
        float tolerance = bits == 8 ? 1f / 64 : 1f / 4096;
        for (int i = 0; i < Samples.Length; i++) Assert.InRange(clip.Data[i], Samples[i] - tolerance, Samples[i] + tolerance);
    }

    [Fact]
    public void ExtraChunksAndMoreThanTwoChannelsAreHandled()
    {
        // Four channels, frames (c, -c, 9, 9): only the first two are kept; a LIST chunk sits before the data.
        var body = new List<byte>();
        foreach (var v in new short[] { 1000, -1000, 9, 9, 2000, -2000, 9, 9 }) body.AddRange(BitConverter.GetBytes(v));
        // The LIST body has 3 bytes, so Chunk adds a pad byte; a reader that moved on by 3 instead
        // of 4 would miss the data chunk.
        var bytes = Riff(Fmt(1, 4, 8000, 16), Chunk("LIST", new byte[] { 1, 2, 3 }), Chunk("data", body.ToArray()));
        var clip = WavReader.TryRead(bytes, "w", out _);

        Assert.NotNull(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(2, clip.samples);
        // The kept data is interleaved as 1000, -1000, 2000, -2000, so index 3 is the second
        // channel of the second frame.
        Assert.Equal(-2000 / 32768f, clip.Data[3], 5);
    }

    /// <summary>
    /// Each row pairs a label for the failure message with the bytes. A lone format chunk makes a
    /// 36-byte file (12 + 8 + 16), so cutting it at 30 leaves 10 of the 16 format bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not riff", "This is plainly a text file, no audio here."u8.ToArray() },
        { "no data chunk", Riff(Fmt(1, 1, 8000, 16)) },
        { "no format chunk", Riff(Chunk("data", new byte[16])) },
        { "compressed", Riff(Fmt(2, 1, 8000, 4), Chunk("data", new byte[16])) },
        { "12-bit", Riff(Fmt(1, 1, 8000, 12), Chunk("data", new byte[16])) },
        { "zero rate", Riff(Fmt(1, 1, 0, 16), Chunk("data", new byte[16])) },
        { "header cut short", Riff(Fmt(1, 1, 8000, 16))[..30] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileGivesSilenceAndOneLogLine(string label, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("cellblock-wav");
        // The finally block removes the folder even when an assertion throws, so a failed row
        // leaves nothing on disk.
        try
        {
            var path = Path.Combine(dir.FullName, "broken.wav");
            File.WriteAllBytes(path, bytes);
            var log = new EngineLog { EchoToConsole = false };

            var clip = WavReader.Read(path, log);

            Assert.Equal(0f, clip.Peak());
            // The clip takes the file name without its extension even when reading fails.
            Assert.Equal("broken", clip.name);
            Assert.True(log.Recent.Count == 1, $"{label}: {string.Join(" | ", log.Recent)}");
            Assert.Contains("broken.wav", log.Recent[0]);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void MissingFileAndUnknownFormatGiveSilenceAndOneLogLine()
    {
        using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        var missing = AudioClipLoader.Load(world, "/nonexistent/gone.wav");
        // No IAudioDecoder is registered in this world, so this path ends in the "no decoder"
        // message although the file is missing too.
        var ogg = AudioClipLoader.Load(world, "/nonexistent/music.ogg");

        Assert.Equal(0f, missing.Peak());
        Assert.Equal(0f, ogg.Peak());
        Assert.Equal(2, world.Log.Recent.Count);
        Assert.Contains("gone.wav", world.Log.Recent[0]);
        Assert.Contains("no decoder", world.Log.Recent[1]);
    }

    [Fact]
    public void OtherFormatsGoThroughTheDecoderServiceAndItsFailuresAreContained()
    {
        using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        // FakeDecoder never opens the path it is given, so the .ogg names below need no files on
        // disk.
        world.Services.Set<IAudioDecoder>(new FakeDecoder());

        Assert.Equal(0.5f, AudioClipLoader.Load(world, "a/good.ogg").Peak());
        Assert.Equal(0f, AudioClipLoader.Load(world, "a/throws.ogg").Peak());
        // The exception from throws.ogg makes the single line; loading the good clip adds none.
        Assert.Single(world.Log.Recent);
        Assert.Contains("throws.ogg", world.Log.Recent[0]);
    }

    sealed class FakeDecoder : IAudioDecoder
    {
        public bool Handles(string extension) => extension == ".ogg";

        public AudioClip? Decode(string path, string clipName, out string? error)
        {
            if (clipName == "throws") throw new InvalidDataException("bad page");
            error = null;
            return new AudioClip(clipName, new[] { 0.5f, -0.25f }, 1, 44100);
        }
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. A pair without its own case is written as
    /// 32-bit integers, so a new width needs a new case here.
    /// </summary>
    static byte[] BuildWav(int format, int bits, int channels, int rate, float[] samples)
    {
        var data = new List<byte>();
        foreach (var s in samples)
        {
            switch (format, bits)
            {
                case (3, 32): data.AddRange(BitConverter.GetBytes(s)); break;
                case (3, 64): data.AddRange(BitConverter.GetBytes((double)s)); break;
                // 8-bit WAV is unsigned with its middle at 128: 0 gives 128, -1 gives 1 and 0.999
                // gives 255.
                case (1, 8): data.Add((byte)Math.Clamp(MathF.Round(s * 127f + 128f), 0, 255)); break;
                case (1, 16): data.AddRange(BitConverter.GetBytes((short)MathF.Round(s * 32767f))); break;
                case (1, 24):
                    // The low three bytes go out lowest first: 0.5 rounds to 4194304, stored as 00
                    // 00 40 in hex.
                    int v = (int)MathF.Round(s * 8388607f);
                    data.AddRange(new[] { (byte)v, (byte)(v >> 8), (byte)(v >> 16) });
                    break;
                // Scaled in double because float rounds 2147483647 up to 2147483648, which does
                // not fit an int.
                default: data.AddRange(BitConverter.GetBytes((int)Math.Round(s * 2147483647.0))); break;
            }
        }
        return Riff(Fmt(format, channels, rate, bits), Chunk("data", data.ToArray()));
    }

    static byte[] Fmt(int format, int channels, int rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        // Math.Max keeps the bytes per sample at 1 for the 4-bit row, where bits / 8 is 0. Four
        // 16-bit channels at 8000 Hz give 64000 here and 8 in the next field.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * Math.Max(1, bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * Math.Max(1, bits / 8)));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", f);
    }

    static byte[] Chunk(string id, byte[] body)
    {
        // The body is padded to an even length, but the size field holds the unpadded one: a
        // 3-byte body takes 12 bytes in all and records 3.
        var c = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var r = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(r);
        // The size leaves out the first 8 bytes, so it counts "WAVE" plus the chunks: 28 for the
        // 36-byte file with only a format chunk.
        BinaryPrimitives.WriteInt32LittleEndian(r.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(r.AsSpan(8));
        body.CopyTo(r, 12);
        return r;
    }
}
