namespace Cellblock.Content.LevelFiles;

/// <summary>
/// The most a level file may hold, so that any level the checker accepts builds in a moment and runs within the frame
/// budget (docs/levels.md lists them). A longer list, a longer text or a bigger file is an error, not a slow level.
/// </summary>
public static class LevelLimits
{
    /// <summary>A level file is a page of hand-written data; anything near this size is a mistake.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Longest text of any field: an objective or a subtitle line, not a chapter.</summary>
    public const int MaxTextLength = 400;

    /// <summary>Largest magnitude of any number (metres, seconds, coins): the prison is 100 m across.</summary>
    public const double MaxNumber = 100_000;

    /// <summary>Most entries per list, by the list's field (a [] stands for any entry of the list above).</summary>
    public static IReadOnlyDictionary<string, int> MaxEntries { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["npcs"] = 24,
        ["patrolAreas"] = 16,
        ["patrolAreas[].points"] = 24,
        ["checkpoints"] = 16,
        ["triggers"] = 24,
        ["pickups"] = 16,
        ["doors"] = 24,
        ["fences"] = 12,
        ["searchLights"] = 6,
        ["extras"] = 16,
        ["waves"] = 6,
        ["waves[].spots"] = 12,
        ["spawners"] = 6,
        ["reinforcements"] = 6,
        ["spawners[].firstRoute"] = 12,
        ["spawners[].secondRoute"] = 12,
        ["cutscenes"] = 12,
        ["cutscenes[].shots"] = 12,
        ["cutscenes[].lines"] = 24,
        ["cutscenes[].actors"] = 8,
        ["components"] = 24,
        ["components[].objects"] = 16,
        ["components[].others"] = 16,
        ["components[].show"] = 16,
        ["components[].hide"] = 16,
        ["components[].showOnDisable"] = 16,
        ["components[].hideOnDisable"] = 16,
    };

    /// <summary>Lists of numbers (offsets, sizes) hold three; anything else holds at most this many.</summary>
    public const int MaxOtherEntries = 8;
}
