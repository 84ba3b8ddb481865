namespace Cellblock.Content.LevelFiles;

/// <summary>Checks every level file of a folder and prints each problem as <c>file:line: field: message</c>.</summary>
public static class LevelFileChecker
{
    /// <summary>Returns 0 when every file is sound (warnings allowed), 1 otherwise.</summary>
    public static int Run(string folder, TextWriter output)
    {
        var lib = LevelLibrary.Load(folder);
        foreach (var e in lib.Errors.Concat(lib.Warnings).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line)) output.WriteLine(e.ToString());
        if (lib.FileCount == 0 && lib.Errors.Count == 0)
        {
            output.WriteLine($"{folder}: no level files (*.json) found");
            return 1;
        }
        string warnings = lib.Warnings.Count > 0 ? $", {lib.Warnings.Count} warning(s)" : "";
        output.WriteLine($"{lib.FileCount} level file(s) checked in {folder}: {(lib.Errors.Count == 0 ? "no errors" : $"{lib.Errors.Count} error(s)")}{warnings}");
        return lib.Errors.Count == 0 ? 0 : 1;
    }
}
