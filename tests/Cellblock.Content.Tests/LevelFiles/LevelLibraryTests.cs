/*
 * Checks what loading a whole folder of levels picks up and how one bad file affects the rest.
 * Each test builds a small tree under its own temporary root, loads it once and then asks for
 * levels by mode and number. Broken files keep their slot and their messages, while linked files
 * and the schema are passed over.
 */
using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Tests.LevelFiles;

public sealed class LevelLibraryTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "cellblock-lib-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    static string Level(int mode, int number) => $$"""{ "mode": {{mode}}, "number": {{number}}, "rig": "thirdPerson", "spawn": "yard.gate", "totalEnemies": 1 }""";

    [Fact]
    public void TheScanReadsOnlyRegularFilesInsideTheFolderAndNotTheSchema()
    {
        // Both folders lie under the one root, so Dispose clears the link targets along with the
        // levels.
        string levels = Path.Combine(_root, "levels"), outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(Path.Combine(levels, "mode0"));
        Directory.CreateDirectory(Path.Combine(outside, "mode1"));
        File.WriteAllText(Path.Combine(levels, "mode0", "level01.json"), Level(0, 1));
        File.WriteAllText(Path.Combine(levels, LevelLibrary.SchemaFileName), "{ \"title\": \"not a level\" }");
        File.WriteAllText(Path.Combine(outside, "level02.json"), Level(0, 2));
        File.WriteAllText(Path.Combine(outside, "mode1", "level01.json"), Level(1, 1));
        // The targets are valid levels for slots 0/2 and 1/1, so following either link would fill
        // a slot and fail the checks below. Creating links may need extra rights on Windows.
        File.CreateSymbolicLink(Path.Combine(levels, "mode0", "level02.json"), Path.Combine(outside, "level02.json"));
        Directory.CreateSymbolicLink(Path.Combine(levels, "mode1"), Path.Combine(outside, "mode1"));

        var lib = LevelLibrary.Load(levels);
        Assert.Equal(1, lib.FileCount);
        Assert.Empty(lib.Errors);
        Assert.NotNull(lib.Get(0, 1));
        Assert.Null(lib.Get(0, 2));
        Assert.Null(lib.Get(1, 1));
    }

    [Fact]
    public void ABrokenFileCostsOnlyItsOwnSlotWithItsMessage()
    {
        Directory.CreateDirectory(Path.Combine(_root, "mode0"));
        Directory.CreateDirectory(Path.Combine(_root, "mode1"));
        File.WriteAllText(Path.Combine(_root, "mode0", "level01.json"), Level(0, 1));
        File.WriteAllText(Path.Combine(_root, "mode0", "level02.json"), "{ \"mode\": 0, \"number\": 2, \"npcs\": [ null ] }");
        // The bytes 0xFF and 0xFE occur nowhere in UTF-8, so the file is refused as a whole,
        // reported as "(file)" instead of by a field.
        File.WriteAllBytes(Path.Combine(_root, "mode0", "level03.json"), [0x7B, 0xFF, 0xFE, 0x7D]);
        File.WriteAllText(Path.Combine(_root, "mode1", "level01.json"), Level(1, 1));

        var lib = LevelLibrary.Load(_root);
        Assert.Equal(4, lib.FileCount);
        Assert.NotNull(lib.Get(0, 1));
        Assert.NotNull(lib.Get(1, 1));
        // Broken levels still count: mode 0 has three slots though only its first holds a level.
        Assert.Equal(3, lib.LevelCount(0));
        Assert.Contains(lib.ErrorsOf(0, 2)!, e => e.ToString() == "mode0/level02.json:1: npcs[0]: null is not a value here; leave the field out (or the entry)");
        Assert.Equal("mode0/level03.json:1: (file): not UTF-8 text", Assert.Single(lib.ErrorsOf(0, 3)!).ToString());
    }
}
