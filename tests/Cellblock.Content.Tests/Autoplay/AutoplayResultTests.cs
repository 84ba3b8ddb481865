using Cellblock.Content.Autoplay;

namespace Cellblock.Content.Tests.Autoplay;

public class AutoplayResultTests
{
    // Tools grep this line word for word; a changed word breaks the difficulty checks of every content issue.
    [Theory]
    [InlineData(true, 84.56f, 99.6f, 0, "Autoplay: mode 0 level 1 seed 3: completed in 84.6 s, health 100 %, deaths 0")]
    [InlineData(false, 600f, 0f, 2, "Autoplay: mode 0 level 1 seed 3: failed in 600.0 s, health 0 %, deaths 2")]
    public void OutcomeLineReadsExactly(bool completed, float seconds, float health, int deaths, string line)
    {
        var r = new AutoplayResult(0, 1, 3, completed, seconds, health, deaths, 0, "");
        Assert.Equal(line, r.Line);
    }

    [Fact]
    public void TableRowCountsWinsAndTakesMedians()
    {
        var runs = new[]
        {
            new AutoplayResult(1, 2, 1, true, 30f, 80f, 0, 275, "completed"),
            new AutoplayResult(1, 2, 2, false, 90f, 0f, 1, 0, "the level failed"),
            new AutoplayResult(1, 2, 3, true, 50f, 40f, 0, 275, "completed"),
        };
        string row = AutoplayTable.Format(runs).Split('\n')[2];
        Assert.Equal("| 1 | 2 | 1,2,3 | 2/3 | 50.0 | 40 | 1 | 275 | seed 2: the level failed |", row.TrimEnd('\r'));
    }
}
