namespace Cellblock.Content.LevelFiles;

/// <summary>Checks every level file of a folder and prints each problem as <c>file:line: field: message</c>.</summary>
public static class LevelFileChecker
{
    /// <summary>Returns 0 when every file is sound, 1 otherwise.</summary>
    public static int Run(string folder, TextWriter output)
    {
        var lib = LevelLibrary.Load(folder);
        foreach (var e in lib.Errors) output.WriteLine(e.ToString());
        if (lib.FileCount == 0 && lib.Errors.Count == 0)
        {
            output.WriteLine($"{folder}: no level files (*.json) found");
            return 1;
        }
        output.WriteLine($"{lib.FileCount} level file(s) checked in {folder}: {(lib.Errors.Count == 0 ? "no errors" : $"{lib.Errors.Count} error(s)")}");
        return lib.Errors.Count == 0 ? 0 : 1;
    }
}
