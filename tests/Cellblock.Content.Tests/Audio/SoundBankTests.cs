/*
 * Checks the sound bank from three sides: its names against the constants of SoundBank, the
 * samples of its clips, and how it builds, picks variants and answers unknown names. The theories
 * fed by AllClipNames run once per name in the bank, so a new sound is covered without a change to
 * them. The tests read the shared bank; the repeatability test also builds a second one to compare
 * with it.
 */
using Cellblock.Content.Audio;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Tests.Audio;

public class SoundBankTests
{
    static SoundBank Bank => SoundBank.Shared;

    public static TheoryData<string> AllClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Bank.Names.OrderBy(n => n, StringComparer.Ordinal)) data.Add(n);
        return data;
    }

    /// <summary>
    /// Works in both directions: a constant without a sound fails, and so does a sound without a
    /// constant.
    /// </summary>
    [Fact]
    public void EveryNamedSoundIsInTheBank()
    {
        var constants = typeof(SoundBank).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        // A family's constant is only the stem of its numbered variants. A new family has to be
        // entered here, or its bare stem is expected as a sound.
        var families = new Dictionary<string, int>
        {
            [SoundBank.FootstepConcrete] = SoundBank.FootstepConcreteVariants,
            [SoundBank.Punch] = SoundBank.PunchVariants,
            [SoundBank.Kick] = SoundBank.KickVariants,
        };
        // A family of 3 becomes the variant names for 0, 1 and 2; any other constant stands for
        // itself.
        var expected = constants.SelectMany(c => families.TryGetValue(c, out var k)
            ? Enumerable.Range(0, k).Select(i => SoundBank.VariantName(c, i))
            : new[] { c }).ToHashSet();

        Assert.Equal(expected.OrderBy(x => x), Bank.Names.OrderBy(x => x));
        // Two empty lists would pass the comparison above, so this makes sure the reflection
        // really found the constants.
        Assert.True(expected.Count >= 30, $"only {expected.Count} sounds");
    }

    [Theory]
    [MemberData(nameof(AllClipNames))]
    public void ClipIsAudibleFiniteAndWithinFullScale(string name)
    {
        var clip = Bank.Get(name);
        var data = clip.Data.ToArray();
        Assert.All(data, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Peak();
        Assert.InRange(peak, 0.2f, 1f);
        // The peak alone would accept one loud spike in a silent clip; the RMS looks at the whole
        // length.
        Assert.True(clip.Rms() > 0.01f, $"{name} is nearly silent (RMS {clip.Rms()})");
        Assert.InRange(clip.length, 0.05f, 30f);
        Assert.Equal(48000, clip.frequency);
    }

    [Theory]
    [MemberData(nameof(AllClipNames))]
    public void OneOffSoundsStartAndEndAtRest(string name)
    {
        // A loop runs on from its end to its start, so it need not rest at zero; the seam test
        // covers that case.
        if (SoundBank.Loops.Contains(name)) return;
        var d = Bank.Get(name).Data;
        // A sound that begins or stops away from zero clicks when it starts or ends.
        Assert.True(MathF.Abs(d[0]) < 0.01f, $"{name} starts at {d[0]}");
        Assert.True(MathF.Abs(d[^1]) < 0.001f, $"{name} ends at {d[^1]}");
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic)]
    [InlineData(SoundBank.GameplayMusic)]
    [InlineData(SoundBank.Alarm)]
    public void LoopJoinsItsEndToItsStartWithoutAClick(string name)
    {
        var clip = Bank.Get(name);
        var d = clip.Data;
        // Samples are interleaved: channel c of frame i is at i * ch + c, so in stereo the second
        // channel of frame 3 is at 7.
        int ch = clip.channels, frames = clip.samples;
        for (int c = 0; c < ch; c++)
        {
            // The step across the seam must look like any ordinary step inside the loop.
            var steps = new float[frames - 1];
            for (int i = 1; i < frames; i++) steps[i - 1] = MathF.Abs(d[i * ch + c] - d[(i - 1) * ch + c]);
            Array.Sort(steps);
            // Taking the 99th percentile rather than the maximum keeps a few sharp attacks inside
            // the loop from excusing a click at the seam.
            float typical = steps[(int)(steps.Length * 0.99)];
            float seam = MathF.Abs(d[c] - d[(frames - 1) * ch + c]);
            Assert.True(seam <= typical, $"{name} channel {c}: seam step {seam}, 99th percentile step {typical}");
        }
        // And the loop does not fade out or in at the seam: its ends are as loud as the whole.
        int window = Synth.Frames(0.25f) * ch;
        float whole = clip.Rms();
        Assert.True(Synth.Rms(d[..window]) > whole * 0.3f);
        Assert.True(Synth.Rms(d[^window..]) > whole * 0.3f);
    }

    [Fact]
    public void MusicIsStereoAndSitsBelowTheEffects()
    {
        var menu = Bank.Get(SoundBank.MenuMusic);
        var game = Bank.Get(SoundBank.GameplayMusic);
        Assert.Equal(2, menu.channels);
        Assert.Equal(2, game.channels);
        Assert.True(menu.Peak() <= 0.7f && game.Peak() <= 0.7f);
        // Whole bars: 8 bars at 90 and 120 beats a minute.
        Assert.Equal(8 * 4 * 48000 * 60 / 90, menu.samples);
        // 8 bars of 4 beats at 48000 frames a second: 92,160,000 / 120 = 768,000 frames, or 16
        // seconds; at 90 beats it is 1,024,000. Multiplying first keeps the integer division
        // exact.
        Assert.Equal(8 * 4 * 48000 * 60 / 120, game.samples);
    }

    [Fact]
    public void BuildingIsRepeatableAndQuick()
    {
        var again = SoundBank.Build();
        foreach (var name in new[] { SoundBank.Explosion, SoundBank.FootstepConcrete + "_2", SoundBank.MenuMusic })
            Assert.True(again.Get(name).Data.SequenceEqual(Bank.Get(name).Data), $"{name} differs between builds");
        // Generous against loaded test machines; the start-up figure itself is printed by the audio benchmark.
        Assert.True(again.BuildTime < TimeSpan.FromSeconds(3), $"build took {again.BuildTime}");
    }

    [Fact]
    public void VariantsOfAFamilyDiffer()
    {
        var a = Bank.Get(SoundBank.VariantName(SoundBank.FootstepConcrete, 0)).Data.ToArray();
        var b = Bank.Get(SoundBank.VariantName(SoundBank.FootstepConcrete, 1)).Data.ToArray();
        Assert.False(a.SequenceEqual(b));

        // The fixed seed makes the 40 picks the same on each run. They must reach every variant,
        // so a much larger family would need more picks.
        var random = new GameRandom(3);
        var picked = Enumerable.Range(0, 40).Select(_ => Bank.Pick(SoundBank.Punch, random).name).Distinct().Count();
        Assert.Equal(SoundBank.PunchVariants, picked);
    }

    [Fact]
    public void UnknownNameGivesSilenceAndOneLogLine()
    {
        using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        // The bank is shared between tests, so a fresh name makes sure nobody has asked for it
        // before.
        var clip = Bank.Get("no_such_sound_" + Guid.NewGuid());
        // Asking again must not add a second line to the log.
        Bank.Get(clip.name);
        Assert.Equal(0f, clip.Peak());
        Assert.Single(world.Log.Recent);
    }
}
