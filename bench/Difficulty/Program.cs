using System.Diagnostics;
using System.Globalization;
using Cellblock.Content.Autoplay;
using Cellblock.Content.LevelFiles;

// The difficulty table: the QA bot, with a player's limits, over every level with seeds 1-5 (or the given ones), headless.
// Usage: dotnet run -c Release --project bench/Difficulty [-- --seeds 1-5] [--level M:N ...] [--mode M ...] [--compare] [--with FILE ...]
// --compare adds the modes side by side per level number; --with FILE takes in the runs an earlier output printed
// (a later file, and a run of its own, replace a result for the same level and seed).
var seeds = Enumerable.Range(1, 5).ToList();
var only = new List<(int, int)>();
var onlyModes = new List<int>();
var earlier = new List<AutoplayResult>();
bool compare = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seeds" && i + 1 < args.Length)
    {
        var parts = args[++i].Split('-');
        int a = int.Parse(parts[0], CultureInfo.InvariantCulture), b = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a;
        seeds = Enumerable.Range(a, b - a + 1).ToList();
    }
    else if (args[i] == "--level" && i + 1 < args.Length)
    {
        var mn = args[++i].Split(':');
        only.Add((int.Parse(mn[0], CultureInfo.InvariantCulture), int.Parse(mn[1], CultureInfo.InvariantCulture)));
    }
    else if (args[i] == "--mode" && i + 1 < args.Length) onlyModes.Add(int.Parse(args[++i], CultureInfo.InvariantCulture));
    else if (args[i] == "--compare") compare = true;
    else if (args[i] == "--with" && i + 1 < args.Length)
    {
        string file = args[++i];
        if (!File.Exists(file)) { Console.Error.WriteLine($"Difficulty: no file '{file}'"); return 2; }
        earlier.AddRange(ModeComparison.Read(file));
    }
    else { Console.Error.WriteLine($"Difficulty: unknown argument '{args[i]}' (use --seeds A-B, --level M:N, --mode M, --compare, --with FILE)"); return 2; }
}

var library = LevelLibrary.Load(LevelLibrary.DefaultFolder);
// A broken file leaves its level out of the library; a table without it would read as if the level were not there.
if (library.Errors.Count > 0)
{
    foreach (var e in library.Errors) Console.Error.WriteLine($"Difficulty: {e}");
    return 2;
}
var levels = new List<(int mode, int level)>();
for (int m = 0; m < 3; m++)
    for (int n = 1; n <= library.LevelCount(m); n++)
        if (library.Get(m, n) != null && (only.Count + onlyModes.Count == 0 || only.Contains((m, n)) || onlyModes.Contains(m))) levels.Add((m, n));

string root = Path.Combine(Path.GetTempPath(), $"cellblock-difficulty-{Environment.ProcessId}");
var results = new List<AutoplayResult>();
var clock = Stopwatch.StartNew();
try
{
    foreach (var (mode, level) in levels)
        foreach (int seed in seeds)
        {
            // Each run starts as a first-time player: a store of its own.
            var r = AutoplaySession.Play(mode, level, seed, Path.Combine(root, $"m{mode}l{level}s{seed}"));
            results.Add(r);
            Console.WriteLine($"{r.Line} (coins {r.CoinsEarned}{(r.Completed ? "" : ", " + r.Reason)})");
        }
}
finally { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }

Console.WriteLine();
Console.WriteLine($"Difficulty over seeds {seeds.First()}-{seeds.Last()}, {levels.Count} levels, {clock.Elapsed.TotalSeconds:F0} s wall time:");
Console.WriteLine(AutoplayTable.Format(results));
if (compare)
{
    // A later file, and this run, replace an earlier one's result for the same level and seed.
    var byRun = new Dictionary<(int, int, int), AutoplayResult>();
    foreach (var r in earlier.Concat(results)) byRun[(r.Mode, r.Level, r.Seed)] = r;
    var all = byRun.Values.ToList();
    Console.WriteLine();
    Console.WriteLine("The modes side by side (won runs' medians):");
    Console.WriteLine(ModeComparison.Format(all));
}
return 0;
