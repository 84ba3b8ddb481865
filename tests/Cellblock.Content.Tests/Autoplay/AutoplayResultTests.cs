/*
 * Builds AutoplayResult records by hand, with no game world, and checks the exact text of their
 * summary line, the health left once the revive gift is taken off, and the table row that sums up
 * several runs of a level.
 */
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
    public void ARevivedRunSaysSoAtTheEndOfTheLine()
    {
        var r = new AutoplayResult(1, 4, 2, true, 56.5f, 60f, 0, 350, "completed") { Revives = 1, ReviveGiftPercent = 39.2f };
        Assert.Equal("Autoplay: mode 1 level 4 seed 2: completed in 56.5 s, health 60 %, deaths 0, revives 1, health without them 21 %", r.Line);
        // Above, 60 - 39.2 = 20.8 prints as 21; here 30 - 39.2 would be negative, so the value
        // stops at 0.
        Assert.Equal(0f, (r with { HealthPercent = 30f }).HealthWithoutRevives);
    }

    [Fact]
    public void TableRowCountsWinsAndTakesMedians()
    {
        var runs = new[]
        {
            new AutoplayResult(1, 2, 1, true, 30f, 80f, 0, 275, "completed"),
            new AutoplayResult(1, 2, 2, false, 90f, 0f, 1, 0, "the level failed"),
            new AutoplayResult(1, 2, 3, true, 50f, 40f, 0, 275, "completed") { Revives = 1, ReviveGiftPercent = 35f },
        };
        string row = AutoplayTable.Format(runs).Split('\n')[2];
        // The time is the median of 30, 90 and 50; the 28 fits the mean of 80, 0 and 40 - 35 = 5,
        // whose median would be 5.
        Assert.Equal("| 1 | 2 | 1,2,3 | 2/3 | 50.0 | 40 | 1 | 275 | 1 | 28 | seed 2: the level failed |", row.TrimEnd('\r'));
    }
}
