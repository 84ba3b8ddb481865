using System.Globalization;
using Cellblock.Content.Prison;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// All level files of a folder (laid out as <c>modeM/levelNN.json</c>), each read and checked on its own: a broken
/// file costs only its own slot, kept with its errors.
/// </summary>
public sealed class LevelLibrary
{
    readonly Dictionary<(int mode, int number), LevelData> _levels = new();
    readonly Dictionary<(int mode, int number), List<LevelFileError>> _broken = new();
    readonly Dictionary<(int mode, int number), string> _paths = new();

    public List<LevelFileError> Errors { get; } = new();
    public List<LevelFileError> Warnings { get; } = new();
    public int FileCount { get; private set; }

    /// <summary>The game's own level folder, next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The schema file beside the level files; it is not a level.</summary>
    public const string SchemaFileName = "level.schema.json";

    public static LevelLibrary Load(string folder)
    {
        var lib = new LevelLibrary();
        if (!Directory.Exists(folder))
        {
            lib.Errors.Add(new LevelFileError(folder, 1, "(folder)", "no such folder"));
            return lib;
        }
        foreach (var path in LevelPaths(folder))
        {
            lib.FileCount++;
            string shown = Path.GetRelativePath(folder, path).Replace('\\', '/');
            var slot = SlotOf(path);
            var errors = new List<LevelFileError>();
            var warnings = new List<LevelFileError>();
            LevelData? data;
            try { data = LevelFileLoader.Load(path, PrisonPlaces.Names, errors, shown, warnings); }
            catch (Exception e)
            {
                // The loader reports every problem of a file itself; this only keeps one file's surprise from costing the others.
                errors.Add(new LevelFileError(shown, 1, "(file)", "could not be read: " + LevelText.Clip(e.Message)));
                data = null;
            }
            if (data != null && slot is { } s && (s.mode != data.Mode || s.number != data.Number))
                errors.Add(new LevelFileError(shown, 1, "number", $"the file is named for mode {s.mode} level {s.number} but holds mode {data.Mode} level {data.Number}"));
            if (data != null && errors.Count == 0 && lib._levels.ContainsKey((data.Mode, data.Number)))
                errors.Add(new LevelFileError(shown, 1, "number", $"mode {data.Mode} level {data.Number} is already given by another file"));
            lib.Warnings.AddRange(warnings);
            if (errors.Count == 0 && data != null)
            {
                lib._levels[(data.Mode, data.Number)] = data;
                lib._paths[(data.Mode, data.Number)] = path;
            }
            else
            {
                lib.Errors.AddRange(errors);
                if (slot is { } b)
                {
                    lib._broken[b] = errors;
                    lib._paths[b] = path;
                }
            }
        }
        return lib;
    }

    /// <summary>
    /// The level files inside <paramref name="folder"/>: regular *.json files (not the schema), in order. Symbolic
    /// links are not followed, so a link cannot bring in a file from outside the folder.
    /// </summary>
    public static IEnumerable<string> LevelPaths(string folder)
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Device,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        string root = Path.GetFullPath(folder);
        return Directory.EnumerateFiles(folder, "*.json", options)
            .Where(p => Path.GetFileName(p) != SchemaFileName)
            .Where(p => IsRegularFileInside(root, p))
            .Order(StringComparer.Ordinal);
    }

    static bool IsRegularFileInside(string root, string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0) return false;
            // Folders on the way down are checked too: a linked folder is skipped by the scan, this is its backstop.
            for (var dir = info.Directory; dir != null && Path.GetFullPath(dir.FullName).Length > root.TrimEnd(Path.DirectorySeparatorChar).Length; dir = dir.Parent)
                if (dir.LinkTarget != null) return false;
            return Path.GetFullPath(path).StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The mode and level number a file's place names (mode0/level01.json), if it follows the layout.</summary>
    public static (int mode, int number)? SlotOf(string path)
    {
        string dir = Path.GetFileName(Path.GetDirectoryName(path) ?? "");
        string file = Path.GetFileNameWithoutExtension(path);
        if (dir.StartsWith("mode", StringComparison.Ordinal) && file.StartsWith("level", StringComparison.Ordinal)
            && int.TryParse(dir.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && int.TryParse(file.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && m is >= 0 and < 10 && n is >= 1 and < 100)
            return (m, n);
        return null;
    }

    public LevelData? Get(int mode, int number) => _levels.GetValueOrDefault((mode, number));

    /// <summary>The errors of the file meant for this level, if that file is broken.</summary>
    public IReadOnlyList<LevelFileError>? ErrorsOf(int mode, int number) => _broken.GetValueOrDefault((mode, number));

    /// <summary>Takes a level out of play after the fact (it could not be built), keeping why.</summary>
    public void MarkBroken(int mode, int number, LevelFileError error)
    {
        _levels.Remove((mode, number));
        Errors.Add(error);
        _broken[(mode, number)] = [error];
    }

    /// <summary>The file that gives (or was meant to give) this level.</summary>
    public string? PathOf(int mode, int number) => _paths.GetValueOrDefault((mode, number));

    /// <summary>The highest level number of a mode given by any file, good or broken.</summary>
    public int LevelCount(int mode)
    {
        int max = 0;
        foreach (var (m, n) in _levels.Keys) if (m == mode) max = Math.Max(max, n);
        foreach (var (m, n) in _broken.Keys) if (m == mode) max = Math.Max(max, n);
        return max;
    }
}
