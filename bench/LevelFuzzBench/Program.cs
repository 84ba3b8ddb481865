/*
 * Feeds randomly damaged copies of level files to the loader and sorts each result into passed,
 * properly reported error, or failure. Each round picks a file, mutates its bytes, parses them in
 * memory and tallies the outcome both by message category and by kind of mutation. A single seeded
 * generator drives all the choices, so the same seed, count and input files repeat a run. The
 * process returns 1 if any failure was seen.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Tests.LevelFiles;

// The fuzz test's long run: mutated copies of the shipped level files through the loader, counting each outcome.
// A crash (an exception out of the loader) or an error without file:line is a failure; the exit code says so.
// `--largest [FRAMES]` instead builds and runs the largest level the limits allow.
if (args.Length > 0 && args[0] == "--largest") return LargestLevel.Run(args.Length > 1 && int.TryParse(args[1], out var fr) ? fr : 600);
int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 10_000;
int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 2026;
// Files are read once, so disk access stays out of the loop. Backslashes become slashes so that
// names fit the pattern below on Windows too.
var files = LevelLibrary.LevelPaths(LevelLibrary.DefaultFolder)
    .Select(p => (name: Path.GetRelativePath(LevelLibrary.DefaultFolder, p).Replace('\\', '/'), bytes: File.ReadAllBytes(p))).ToArray();
Console.WriteLine($"LevelFuzzBench: {count} mutated files of {files.Length} shipped level files, seed {seed}");

// Accepts one-line errors such as "mode0/level06.json:12: unknown field"; a missing line number or
// a line break in the message fails the match.
var own = new Regex(@"^mode\d/level\d\d\.json:\d+: [^\n]+$");
var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
var byKind = new SortedDictionary<string, (int files, int passed)>(StringComparer.Ordinal);
int failures = 0;
// File choice and mutation draw from this one sequence, so an additional draw anywhere changes
// every later round.
var random = new Random(seed);
var clock = Stopwatch.StartNew();
for (int i = 0; i < count; i++)
{
    var (name, original) = files[random.Next(files.Length)];
    var (kind, bytes) = LevelFileMutator.Mutate(original, random);
    var errors = new List<LevelFileError>();
    string outcome;
    try
    {
        // The final list is discarded; only errors are judged. A non-null result counts as a pass,
        // while null must come with at least one well-formed error.
        var data = LevelFileLoader.Parse(bytes, name, PrisonPlaces.Names, errors, new List<LevelFileError>());
        if (data != null) outcome = "pass";
        else if (errors.Count == 0 || errors.Any(e => !own.IsMatch(e.ToString()) || e.Message.Length > 300))
        {
            outcome = "FAILURE: error without file:line or overlong";
            failures++;
            // Only the first five failures are printed in detail; later ones are still counted.
            if (failures <= 5) Console.WriteLine($"  mutation {i} ({kind}) of {name}: {string.Join(" | ", errors.Select(e => e.ToString()))}");
        }
        else outcome = "error: " + Category(errors[0].Message);
    }
    catch (Exception e)
    {
        // Grouped by exception type, so repeated crashes of one type share a line in the summary.
        outcome = "FAILURE: crash " + e.GetType().Name;
        failures++;
        if (failures <= 5) Console.WriteLine($"  mutation {i} ({kind}) of {name}: {e}");
    }
    outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
    var k = byKind.GetValueOrDefault(kind);
    // A kind not seen before starts from (0, 0), the default of the tuple.
    byKind[kind] = (k.files + 1, k.passed + (outcome == "pass" ? 1 : 0));
}
double ms = clock.Elapsed.TotalMilliseconds;
// Milliseconds times 1000 over the count gives microseconds: 10,000 files in 5,000 ms is 500 µs
// each.
Console.WriteLine($"{count} files in {ms:F0} ms ({ms * 1000 / count:F0} µs a file)");
Console.WriteLine("outcomes:");
foreach (var (outcome, n) in outcomes.OrderByDescending(o => o.Value)) Console.WriteLine($"  {n,6}  {outcome}");
Console.WriteLine("by mutation (files, of which passed):");
foreach (var (kind, (n, passed)) in byKind) Console.WriteLine($"  {kind,-18} {n,6} {passed,6}");
Console.WriteLine(failures == 0 ? "no crash, every error with file:line" : $"{failures} FAILURE(S)");
return failures == 0 ? 0 : 1;

// Reduces a message to a stable label so that errors differing only in names or values are counted
// together. The first fragment found wins, so order matters: a message holding both "unknown
// field" and "must " is filed under the former. Unrecognised messages are labelled with at most
// their first 40 characters.
static string Category(string message)
{
    string[] known =
    [
        "not valid JSON", "not UTF-8 text", "the file is empty", "null is not a value", "unknown field", "missing required field",
        "wrong type", "is not one of", "write '", "old spelling", "no place named", "is out of range", "entries; this list holds",
        "a text of more than", "bytes; a level file holds", "the field is given twice", "must ", "needs ", "a second ", "characters (npcs",
        "the file is named for", "shooter NPCs", "melee NPCs", "a level file is one object", "no patrol area named",
    ];
    var hit = known.FirstOrDefault(k => message.Contains(k, StringComparison.Ordinal));
    return hit != null ? hit.Trim() : LevelText.Clip(message)[..Math.Min(40, message.Length)];
}
