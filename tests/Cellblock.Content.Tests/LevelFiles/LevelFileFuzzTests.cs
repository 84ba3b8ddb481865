/*
 * Fuzzes the level loader with damaged copies of the game's own files. The test picks a file, has
 * LevelFileMutator damage it and passes the bytes to Check, which accepts a clean load or
 * well-formed loader errors and fails on an exception. One seeded Random drives both the choice of
 * file and the damage, so a run repeats as long as the files and the order of draws stay the same.
 */
using System.Text.RegularExpressions;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Tests.LevelFiles;

public partial class LevelFileFuzzTests
{
    [GeneratedRegex(@"^mode\d/level\d\d\.json:\d+: [^\n]+$")]
    private static partial Regex OwnError();

    /// <summary>Loads one mutated file; returns whether it passed, failing the test on anything but a pass or the loader's own errors.</summary>
    internal static bool Check(string name, byte[] bytes, string kind, int index)
    {
        var errors = new List<LevelFileError>();
        var warnings = new List<LevelFileError>();
        LevelData? data;
        try { data = LevelFileLoader.Parse(bytes, name, PrisonPlaces.Names, errors, warnings); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"mutation {index} ({kind}) of {name} threw {e.GetType().Name}: {e.Message}"); }
        int lines = bytes.Count(b => b == (byte)'\n') + 1;
        foreach (var e in errors.Concat(warnings))
        {
            string text = e.ToString();
            Assert.True(OwnError().IsMatch(text), $"mutation {index} ({kind}): not file:line: {LevelText.Clip(text)}");
            Assert.InRange(e.Line, 1, lines);
            Assert.True(e.Message.Length <= 300, $"mutation {index} ({kind}): a message of {e.Message.Length} characters");
        }
        // Data is missing exactly when there are errors; warnings alone must not reject a file.
        Assert.Equal(data == null, errors.Count > 0);
        return data != null;
    }

    [Fact]
    public void ThreeThousandMutationsOfTheShippedFilesEachPassOrGiveTheLoadersOwnError()
    {
        const int Seed = 1716, Count = 3000;
        // Forward slashes are needed for the names to match OwnError on Windows too.
        var files = LevelLibrary.LevelPaths(LevelLibrary.DefaultFolder)
            .Select(p => (name: Path.GetRelativePath(LevelLibrary.DefaultFolder, p).Replace('\\', '/'), bytes: File.ReadAllBytes(p))).ToArray();
        Assert.NotEmpty(files);
        var random = new Random(Seed);
        var kinds = new Dictionary<string, int>();
        int passed = 0;
        for (int i = 0; i < Count; i++)
        {
            var (name, bytes) = files[random.Next(files.Length)];
            var (kind, mutated) = LevelFileMutator.Mutate(bytes, random);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            if (Check(name, mutated, kind, i)) passed++;
        }
        // Every kind of mutation was tried, and most of them broke the file.
        Assert.Equal(LevelFileMutator.Kinds.Length, kinds.Count);
        // At least one mutant must still load, and no more than 1500 of the 3000 may.
        Assert.InRange(passed, 1, Count / 2);
    }
}
