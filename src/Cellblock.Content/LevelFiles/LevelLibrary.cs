using System.Globalization;
using Cellblock.Content.Prison;

namespace Cellblock.Content.LevelFiles;

/// <summary>All level files of a folder (laid out as <c>modeM/levelNN.json</c>), checked; broken files are kept apart with their errors.</summary>
public sealed class LevelLibrary
{
    readonly Dictionary<(int mode, int number), LevelData> _levels = new();
    readonly Dictionary<(int mode, int number), List<LevelFileError>> _broken = new();

    public List<LevelFileError> Errors { get; } = new();
    public int FileCount { get; private set; }

    /// <summary>The game's own level folder, next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static LevelLibrary Load(string folder)
    {
        var lib = new LevelLibrary();
        if (!Directory.Exists(folder))
        {
            lib.Errors.Add(new LevelFileError(folder, 1, "(folder)", "no such folder"));
            return lib;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            lib.FileCount++;
            string shown = Path.GetRelativePath(folder, path);
            var errors = new List<LevelFileError>();
            var data = LevelFileLoader.Load(path, PrisonPlaces.Names, errors, shown);
            var slot = SlotOf(path);
            if (data != null && slot is { } s && (s.mode != data.Mode || s.number != data.Number))
                errors.Add(new LevelFileError(shown, 1, "number", $"the file is named for mode {s.mode} level {s.number} but holds mode {data.Mode} level {data.Number}"));
            if (data != null && errors.Count == 0 && lib._levels.ContainsKey((data.Mode, data.Number)))
                errors.Add(new LevelFileError(shown, 1, "number", $"mode {data.Mode} level {data.Number} is already given by another file"));
            if (errors.Count == 0 && data != null) lib._levels[(data.Mode, data.Number)] = data;
            else
            {
                lib.Errors.AddRange(errors);
                if (slot is { } b) lib._broken[b] = errors;
            }
        }
        return lib;
    }

    /// <summary>The mode and level number a file's place names (mode0/level01.json), if it follows the layout.</summary>
    public static (int mode, int number)? SlotOf(string path)
    {
        string dir = Path.GetFileName(Path.GetDirectoryName(path) ?? "");
        string file = Path.GetFileNameWithoutExtension(path);
        if (dir.StartsWith("mode", StringComparison.Ordinal) && file.StartsWith("level", StringComparison.Ordinal)
            && int.TryParse(dir.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && int.TryParse(file.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (m, n);
        return null;
    }

    public LevelData? Get(int mode, int number) => _levels.GetValueOrDefault((mode, number));

    /// <summary>The errors of the file meant for this level, if that file is broken.</summary>
    public IReadOnlyList<LevelFileError>? ErrorsOf(int mode, int number) => _broken.GetValueOrDefault((mode, number));

    /// <summary>The highest level number of a mode given by any file, good or broken.</summary>
    public int LevelCount(int mode)
    {
        int max = 0;
        foreach (var (m, n) in _levels.Keys) if (m == mode) max = Math.Max(max, n);
        foreach (var (m, n) in _broken.Keys) if (m == mode) max = Math.Max(max, n);
        return max;
    }
}
