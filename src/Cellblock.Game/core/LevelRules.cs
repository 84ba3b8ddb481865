namespace Cellblock.Game.core;

/// <summary>
/// The one table of what a level number implies: completion by count, which deaths count, the guided walk, sneaking,
/// objective milestones, stamina, weapon wear and the rating prompt. Components ask it instead of testing numbers;
/// the level file checker reads it to warn where a file contradicts its number. The rules are the same for every
/// mode today, except the objective line; the mode is an argument so a mode can differ here, in one place.
/// </summary>
public static class LevelRules
{
    static readonly string[] StoryObjectives =
    {
        "Go to Gym to meet union Leader",
        "Deal with some other gang member",
        "That gang is here for revenge",
        "Run to the back side of prison and meet Jailor",
        "Collect weapon to tackle with guards",
        "Find Computer room to turn off the laser fence",
        "Get to warden room & Steal access card",
        "Use access card to take an inmate out of cell",
        "Protect your partner while he is making a bomb",
        "Run and Plant bomb on targeted position",
    };

    static readonly Dictionary<int, (int from, int to)> Wear = new()
    {
        [2] = (2, 5), [3] = (6, 11), [4] = (12, 17), [5] = (20, 24), [6] = (25, 29),
        [7] = (30, 35), [8] = (36, 44), [9] = (45, 54), [10] = (55, 64),
    };

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int mode, int level), LevelRule> Known = new();

    /// <summary>The rules of level <paramref name="level"/> (from 1) of mode <paramref name="mode"/>; numbers without rules get the plain defaults.</summary>
    public static LevelRule For(int mode, int level) => Known.GetOrAdd((mode, level), k => Make(k.mode, k.level));

    static LevelRule Make(int mode, int level) => new()
    {
        Mode = mode,
        Level = level,
        CompletesByCount = level is 2 or 3 or 4 or 5 or 9,
        Kills = level switch
        {
            2 or 3 => KillCount.TagIs,
            4 or 6 or 7 => KillCount.Any,
            5 => KillCount.TagIs,
            9 => KillCount.TagContains,
            _ => KillCount.None,
        },
        KillTag = level switch { 2 or 3 => "Enemy_Nazi", 5 => "Boss_Guards", 9 => "Nazi", _ => "" },
        GuidedWalk = level == 1,
        SneakByCrouch = level == 8,
        DeathRemovesMarker = level == 8,
        BossDeathCompletes = level == 10,
        ObjectiveDoor = level switch { 4 => "Openable Door (2)", 7 => "Openable Door (3)", _ => null },
        DetectorMilestones = level switch { 9 => [1, 2], 10 => [1], _ => [] },
        SpawnerMilestone = level == 6,
        PickupMilestone = level switch { 2 or 5 => 2, 9 or 10 => 3, _ => 0 },
        OffersRating = level == 3,
        Stamina = level <= 5 ? 1000 - 50 * level : 1000 - 90 * level,
        WeaponWear = Wear.TryGetValue(level, out var range) ? range : null,
        StoryObjective = mode == 0 && level >= 1 && level <= StoryObjectives.Length ? StoryObjectives[level - 1] : "",
    };

    /// <summary>Whether the death of an NPC tagged <paramref name="tag"/> lowers the enemy count under <paramref name="rule"/>.</summary>
    public static bool Counts(this LevelRule rule, string tag) => rule.Kills switch
    {
        KillCount.Any => true,
        KillCount.TagIs => tag == rule.KillTag,
        KillCount.TagContains => tag.Contains(rule.KillTag, StringComparison.Ordinal),
        _ => false,
    };
}
