
/*
 * Covers CommandLineOptions.Parse, which gives either options with a null error or null options
 * with a message. One test reads back a long valid command line, a theory feeds in bad ones, and
 * the last test takes the flags out of the README's table and holds them against both the usage
 * text and the parser, so the three cannot drift apart unnoticed.
 */
namespace Cellblock.Content.Tests.Startup;

public class CommandLineOptionsTests
{
    [Fact]
    public void ParsesEveryFlag()
    {
        // The seed of -5 shows that a value may begin with a single dash; a following word with
        // two dashes is refused as a value in the theory below.
        var o = CommandLineOptions.Parse(
            ["--data-dir", "/tmp/d", "--mode", "2", "--level", "3", "--frames", "300", "--screenshot", "shots/a.png",
             "--seed", "-5", "--headless", "--fixed-dt", "0.02", "--input-script", "in.txt", "--quality", "4"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(2, o.Mode);
        Assert.Equal(3, o.Level);
        Assert.Equal(300, o.Frames);
        Assert.Equal("shots/a.png", o.Screenshot);
        Assert.Equal(-5, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.True(o.Headless);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal("in.txt", o.InputScript);
        Assert.Equal(4, o.Quality);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--mode 3", "--mode needs 0, 1 or 2")]
    [InlineData("--level 0", "--level needs")]
    [InlineData("--fixed-dt 0", "--fixed-dt needs")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs")]
    [InlineData("--screenshot shot.bmp", "must end in .png")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--data-dir --headless", "--data-dir needs")]
    [InlineData("--scene Menu --mode 1", "cannot be combined")]
    [InlineData("--out /tmp/x", "--out goes with --report")]
    [InlineData("--quality 9", "--quality needs")]
    [InlineData("--data-dir --bogus", "--data-dir needs")]
    [InlineData("stray", "'stray' is not an option")]
    [InlineData("--frames 5 --frames 6", "--frames")]
    [InlineData("--tour", "--tour needs a folder")]
    public void BadFlagOrValueIsRefusedWithAClearMessage(string args, string expected)
    {
        // Each row is split at spaces, so "--frames" alone is the case of a missing value, and no
        // value here can contain a space. Only a fragment of the message is compared, which leaves
        // the rest of its wording free.
        var o = CommandLineOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpFlagAsksForTheUsage(string flag)
    {
        var o = CommandLineOptions.Parse([flag], out var error);
        Assert.Null(error);
        Assert.True(o!.Help);
        // An empty command line is valid and leaves Help off, which shows that the flag is what
        // turns it on.
        Assert.False(CommandLineOptions.Parse([], out _)!.Help);
    }

    [Fact]
    public void UsageListsEveryFlagOfTheReadme()
    {
        // Climbs from the test binaries' folder to the nearest parent holding a README.md; dir
        // becomes null if the root is passed without finding one.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // Keeps the table rows between the two headings. A row starts with a bar, so Split gives
        // an empty piece at index 0 and the flag cell at index 1; one cell may name several flags,
        // hence SelectMany.
        var flags = File.ReadLines(Path.Combine(dir, "README.md"))
            .SkipWhile(l => l != "## Command line").TakeWhile(l => !l.StartsWith("## Scenes"))
            .Where(l => l.StartsWith("| `--"))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], "--[a-z-]+").Select(m => m.Value))
            .ToArray();
        // Without a minimum, a renamed heading would leave the list empty and the loop below would
        // pass without checking a thing.
        Assert.True(flags.Length >= 12, string.Join(" ", flags));
        foreach (var flag in flags)
        {
            // The added spaces make the flag match up to its end: "--frame " is not found in
            // "--frames ". The one after Usage lets a flag that closes the text match too.
            Assert.Contains(flag + " ", CommandLineOptions.Usage + " ");
            Assert.DoesNotContain("unknown option", FirstErrorOf(flag));
        }
    }

    /// <summary>
    /// Gives the flag "1" as its value and returns the message, or an empty string when there is
    /// none. The value may well be refused, as a screenshot name without .png is; the caller only
    /// cares that the flag itself is known.
    /// </summary>
    static string FirstErrorOf(string flag)
    {
        CommandLineOptions.Parse([flag, "1"], out var error);
        return error ?? "";
    }
}
