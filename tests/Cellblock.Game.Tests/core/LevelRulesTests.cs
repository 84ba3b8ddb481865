/*
 * Pins the table of rules that LevelRules.For derives from a mode and a level number. The tests
 * need no world: they ask for a rule set and compare its values, or pass a tag to Counts. The
 * level number decides almost everything, and the mode matters only for the story objective.
 */
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.core;

public class LevelRulesTests
{
    /// <summary>
    /// Stamina follows two lines: 1000 − 50 × level up to level 5, so 750 there, and 1000 − 90 ×
    /// level from level 6, so 460 there. It is not held at zero, which is why level 12 expects −80.
    /// </summary>
    [Theory]
    //          level, byCount, kills,               tag,           walk,  crouch, door,                milestones, spawner, pickup, rating, stamina
    [InlineData(1, false, KillCount.None, "", true, false, null, new int[0], false, 0, false, 950f)]
    [InlineData(2, true, KillCount.TagIs, "Enemy_Nazi", false, false, null, new int[0], false, 2, false, 900f)]
    [InlineData(3, true, KillCount.TagIs, "Enemy_Nazi", false, false, null, new int[0], false, 0, true, 850f)]
    [InlineData(4, true, KillCount.Any, "", false, false, "Openable Door (2)", new int[0], false, 0, false, 800f)]
    [InlineData(5, true, KillCount.TagIs, "Boss_Guards", false, false, null, new int[0], false, 2, false, 750f)]
    [InlineData(6, false, KillCount.Any, "", false, false, null, new int[0], true, 0, false, 460f)]
    [InlineData(7, false, KillCount.Any, "", false, false, "Openable Door (3)", new int[0], false, 0, false, 370f)]
    [InlineData(8, false, KillCount.None, "", false, true, null, new int[0], false, 0, false, 280f)]
    [InlineData(9, true, KillCount.TagContains, "Nazi", false, false, null, new[] { 1, 2 }, false, 3, false, 190f)]
    [InlineData(10, false, KillCount.None, "", false, false, null, new[] { 1 }, false, 3, false, 100f)]
    [InlineData(11, false, KillCount.None, "", false, false, null, new int[0], false, 0, false, 10f)]
    [InlineData(12, false, KillCount.None, "", false, false, null, new int[0], false, 0, false, -80f)]
    public void EachLevelNumberImpliesItsRules(int level, bool byCount, KillCount kills, string tag, bool walk, bool crouch, string? door,
        int[] milestones, bool spawner, int pickup, bool rating, float stamina)
    {
        // The same row is expected in all three modes, so a rule that came to depend on the mode
        // would fail here.
        foreach (int mode in new[] { 0, 1, 2 })
        {
            var r = LevelRules.For(mode, level);
            Assert.Equal((byCount, kills, tag, walk, crouch, door, spawner, pickup, rating, stamina),
                (r.CompletesByCount, r.Kills, r.KillTag, r.GuidedWalk, r.SneakByCrouch, r.ObjectiveDoor, r.SpawnerMilestone, r.PickupMilestone, r.OffersRating, r.Stamina));
            // Compared apart from the tuple because tuple equality compares arrays by reference,
            // while this assertion compares their elements.
            Assert.Equal(milestones, r.DetectorMilestones);
            Assert.Equal(level == 8, r.DeathRemovesMarker);
            Assert.Equal(level == 10, r.BossDeathCompletes);
        }
    }

    /// <summary>
    /// TagIs wants the exact tag, so Boss_Nazi does not count on level 2. TagContains looks for a
    /// part, so it does count on level 9, where the part is Nazi. Any accepts every tag (level 6)
    /// and None accepts none (level 8).
    /// </summary>
    [Theory]
    [InlineData(2, "Enemy_Nazi", true)]
    [InlineData(2, "Boss_Nazi", false)]
    [InlineData(5, "Boss_Guards", true)]
    [InlineData(5, "Enemy_Nazi", false)]
    [InlineData(9, "Boss_Nazi", true)]
    [InlineData(9, "Enemy_Blacks", false)]
    [InlineData(6, "Enemy_Blacks", true)]
    [InlineData(8, "Enemy_Blacks", false)]
    public void ADeathCountsWhenItsTagIsTheLevels(int level, string tag, bool counts) =>
        Assert.Equal(counts, LevelRules.For(0, level).Counts(tag));

    /// <summary>
    /// Wear ranges exist for level 2 and level 10 but not for levels 1 and 11, where the value is
    /// null. The level 10 range is read in mode 1 to show that wear ignores the mode. A missing
    /// story line is an empty string, not null.
    /// </summary>
    [Fact]
    public void WeaponWearAndTheStoryLineFollowTheNumberAndTheStoryBelongsToModeZero()
    {
        Assert.Null(LevelRules.For(0, 1).WeaponWear);
        Assert.Equal((2, 5), LevelRules.For(0, 2).WeaponWear);
        Assert.Equal((55, 64), LevelRules.For(1, 10).WeaponWear);
        Assert.Null(LevelRules.For(0, 11).WeaponWear);
        Assert.Equal("Go to Gym to meet union Leader", LevelRules.For(0, 1).StoryObjective);
        Assert.Equal("", LevelRules.For(1, 1).StoryObjective);
        Assert.Equal("", LevelRules.For(0, 11).StoryObjective);
    }
}
