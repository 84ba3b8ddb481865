using Cellblock;

namespace Cellblock.Content.Tests.Startup;

public class CommandLineOptionsTests
{
    [Fact]
    public void ParsesEveryFlag()
    {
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
    [InlineData("--quality 9", "--quality needs")]
    public void BadFlagOrValueIsRefusedWithAClearMessage(string args, string expected)
    {
        var o = CommandLineOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}
