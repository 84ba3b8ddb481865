namespace Cellblock.Content.LevelFiles;

/// <summary>Fields of the earlier level format, each with what to write now; the loader names them when it meets one.</summary>
public static class OldSpellings
{
    /// <summary>By field path, with [] for any list entry.</summary>
    public static IReadOnlyDictionary<string, string> Fields { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["endCutScene"] = "old spelling of endCutscene",
        ["script"] = "old spelling: the fields of 'script' now sit at the top level of the file",
        ["script.doors"] = "old spelling: write these doors in the top-level doors list (kind sliding or swinging)",
        ["script.cellDoors"] = "old spelling: write each cell door in the top-level doors list as { \"kind\": \"cell\", \"cell\": n }",
        ["script.fences"] = "old spelling: write fences at the top level",
        ["script.extras"] = "old spelling: write extras at the top level",
        ["script.waves"] = "old spelling: write waves at the top level",
        ["script.spawners"] = "old spelling: write spawners at the top level",
        ["script.cutsceneTriggers"] = "old spelling: write each one in triggers as { \"kind\": \"cutscene\", ... }",
        ["script.cutscenes"] = "old spelling: put the shots, lines and actors of cutscene n into entry n of the top-level cutscenes",
        ["cutscenes[].index"] = "old spelling: a cutscene's place in the cutscenes list is its index",
    };
}
