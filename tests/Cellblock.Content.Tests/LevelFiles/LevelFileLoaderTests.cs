/*
 * Checks the level loader on JSON held in strings and the folder checker on files written to disk.
 * Most tests start from Good, a small valid level, swap one piece of its text and pass it through
 * Parse, then compare the errors with the field, line and message expected. The expected line
 * numbers follow from the layout of Good, so moving a line there means changing the cases that
 * name it.
 */
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Tests.LevelFiles;

public class LevelFileLoaderTests
{
    const string Good = """
        {
          "mode": 0,
          "number": 2,
          "rig": "thirdPerson",
          "spawn": "corridor.start",
          "rewardedCoins": 100,
          "npcs": [
            { "name": "Guard", "tag": "Boss_Guards", "at": "corridor.mid", "route": "Walk" }
          ],
          "patrolAreas": [ { "name": "Walk", "points": ["corridor.mid", "yard.gate"] } ],
          "checkpoints": [ { "name": "1", "at": "yard.center" } ]
        }
        """;

    /// <summary>
    /// Parses text as if it came from mode0/level02.json, without touching the disk. That name
    /// agrees with the mode and number in Good.
    /// </summary>
    static (LevelData? data, List<LevelFileError> errors) Parse(string text)
    {
        var errors = new List<LevelFileError>();
        var data = LevelFileLoader.Parse(text, "mode0/level02.json", PrisonPlaces.Names, errors);
        return (data, errors);
    }

    [Fact]
    public void AGoodFileGivesItsValues()
    {
        var (data, errors) = Parse(Good);
        Assert.Empty(errors);
        Assert.NotNull(data);
        Assert.Equal(LevelRig.ThirdPerson, data.Rig);
        Assert.Equal(100, data.RewardedCoins);
        Assert.Equal("Walk", data.Npcs[0].Route);
        Assert.Equal(["corridor.mid", "yard.gate"], data.PatrolAreas[0].Points.Select(p => p.Place));
    }

    [Theory]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": \"lots\"", 6, "rewardedCoins", "wrong type: expected a whole number")]
    [InlineData("\"rig\": \"thirdPerson\"", "\"rig\": \"sideways\"", 4, "rig", "'sideways' is not one of: thirdPerson, firstPerson")]
    [InlineData("\"number\": 2,", "\"number\": 2, \"colour\": \"red\",", 3, "colour", "unknown field")]
    [InlineData("\"tag\": \"Boss_Guards\",", "\"tag\": \"Boss_Guards\", \"mood\": 3,", 8, "npcs[0].mood", "unknown field")]
    [InlineData("\"spawn\": \"corridor.start\"", "\"spawn\": \"corridor.nowhere\"", 5, "spawn", "no place named 'corridor.nowhere' in the prison")]
    [InlineData("\"route\": \"Walk\"", "\"route\": \"Run\"", 8, "npcs[0].route", "no patrol area named 'Run' in this level")]
    [InlineData("\"points\": [\"corridor.mid\", \"yard.gate\"]", "\"points\": [\"corridor.mid\", \"yard.pool\"]", 10, "patrolAreas[0].points[1]", "no place named 'yard.pool'")]
    [InlineData("\"mode\": 0,", "\"mode\": 7,", 2, "mode", "must be 0, 1 or 2")]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": -5", 6, "rewardedCoins", "must not be negative")]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": 100, \"healthRecoveryCap\": 120", 6, "healthRecoveryCap", "must be 0 to 100 %")]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": 100, \"healthRecovery\": -1", 6, "healthRecovery", "must be 0 to 50 health a second")]
    [InlineData("\"spawn\": \"corridor.start\",", "", 1, "spawn", "missing required field")]
    [InlineData("\"npcs\": [", "\"startCutscene\": true, \"npcs\": [", 7, "startCutscene", "needs 1 cutscene(s)")]
    [InlineData("\"rig\": \"thirdPerson\"", "\"rig\": \"ThirdPerson\"", 4, "rig", "write 'thirdPerson': names in level files are camelCase ('ThirdPerson' is the old spelling)")]
    [InlineData("\"rewardedCoins\": 100", "\"endCutScene\": true, \"rewardedCoins\": 100", 6, "endCutScene", "old spelling of endCutscene")]
    [InlineData("\"spawn\": \"corridor.start\"", "\"spawn\": \"corridor.strat\"", 5, "spawn", "no place named 'corridor.strat' in the prison (did you mean 'corridor.start'?)")]
    [InlineData("\"spawn\": \"corridor.start\"", "\"spawn\": { \"place\": \"yard.gate\", \"offset\": [0, 0] }", 5, "spawn.offset", "needs three numbers")]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": 100, \"rewardedCoins\": 5", 6, "rewardedCoins", "the field is given twice")]
    [InlineData("\"rewardedCoins\": 100", "\"rewardedCoins\": 1e300", 6, "rewardedCoins", "the number 1e300 is out of range")]
    [InlineData("\"tag\": \"Boss_Guards\",", "\"tag\": null,", 8, "npcs[0].tag", "null is not a value here")]
    [InlineData("\"npcs\": [", "\"npcs\": [ null,", 7, "npcs[0]", "null is not a value here")]
    [InlineData("\"checkpoints\": [ {", "\"checkpoints\": [ \"yard.gate\", {", 11, "checkpoints[0]", "wrong type: expected an object { ... } with name, at")]
    public void ABrokenFileIsRejectedWithItsLineAndField(string find, string replace, int line, string field, string message)
    {
        // Without this, a case whose text no longer occurs in Good would replace nothing and parse
        // the valid file.
        Assert.Contains(find, Good);
        var (data, errors) = Parse(Good.Replace(find, replace));
        Assert.Null(data);
        // One fault must give one error; a second error that merely follows from the first fails
        // the case.
        var e = Assert.Single(errors);
        Assert.Equal("mode0/level02.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"mode0/level02.json:{line}: {field}: ", e.ToString());
    }

    // Gun names are read in any case (older files say mP5 and aK47); every other name keeps the one camelCase spelling.
    [Theory]
    [InlineData("mp5", LevelWeapon.MP5)]
    [InlineData("MP5", LevelWeapon.MP5)]
    [InlineData("mP5", LevelWeapon.MP5)]
    [InlineData("ak47", LevelWeapon.AK47)]
    [InlineData("AK47", LevelWeapon.AK47)]
    [InlineData("aK47", LevelWeapon.AK47)]
    [InlineData("M4", LevelWeapon.M4)]
    [InlineData("Sniper", LevelWeapon.Sniper)]
    public void AGunIsReadInAnyCaseAndWrittenInOne(string written, LevelWeapon gun)
    {
        var (data, errors) = Parse(Good.Replace("\"rewardedCoins\": 100", $"\"rewardedCoins\": 100, \"firstWeapon\": \"{written}\""));
        Assert.Empty(errors);
        Assert.Equal(gun, data!.FirstWeapon);
        // Whatever case was read, the name written back is lower case: mP5, MP5 and mp5 all give
        // "mp5".
        Assert.Equal(written.ToLowerInvariant(), CamelCaseEnumConverter.Name(gun));
        Assert.Contains(written.ToLowerInvariant(), CamelCaseEnumConverter.Names(typeof(LevelWeapon)));
    }

    [Fact]
    public void EveryMissingPlaceIsListed()
    {
        // "corridor.mid" occurs twice in Good, as the guard's place and as the first patrol point,
        // so two replacements make three errors. The fields are sorted before comparing, so the
        // order of reporting does not matter.
        var (_, errors) = Parse(Good.Replace("\"corridor.mid\"", "\"nowhere\"").Replace("\"yard.center\"", "\"pool\""));
        Assert.Equal(new[] { "checkpoints[0].at", "npcs[0].at", "patrolAreas[0].points[0]" }, errors.Select(e => e.Field).Order());
    }

    [Fact]
    public void TextThatIsNotJsonNamesItsLine()
    {
        var (data, errors) = Parse("{\n  \"mode\": 0,\n  \"number\" 2\n}");
        Assert.Null(data);
        Assert.Equal(3, Assert.Single(errors).Line);
    }

    [Fact]
    public void TheCheckerPassesTheGamesOwnLevelsAndFailsAFolderWithABrokenOne()
    {
        var output = new StringWriter();
        // The game's own folder must give exit code 0, and the count in the summary must equal the
        // number of paths LevelPaths finds.
        Assert.Equal(0, LevelFileChecker.Run(LevelLibrary.DefaultFolder, output));
        int files = LevelLibrary.LevelPaths(LevelLibrary.DefaultFolder).Count();
        Assert.True(files >= 2);
        Assert.Contains($"{files} level file(s) checked", output.ToString());

        string dir = Path.Combine(Path.GetTempPath(), "cellblock-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "mode0"));
            File.WriteAllText(Path.Combine(dir, "mode0", "level02.json"), Good);
            File.WriteAllText(Path.Combine(dir, "mode0", "level03.json"), Good.Replace("\"number\": 2", "\"number\": 3").Replace("\"name\": \"Walk\"", "\"name\": \"Stroll\""));
            // The content is valid by itself but says number 2, so only the comparison with the
            // file name can reject it.
            File.WriteAllText(Path.Combine(dir, "mode0", "level04.json"), Good);
            var broken = new StringWriter();
            Assert.Equal(1, LevelFileChecker.Run(dir, broken));
            var lines = broken.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.StartsWith("mode0/level03.json:8: npcs[0].route: no patrol area named 'Walk'", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("mode0/level04.json:1: number: the file is named for mode 0 level 4", StringComparison.Ordinal));
            // The good file may still draw warnings, so only lines about it that are not warnings
            // fail the test.
            Assert.DoesNotContain(lines, l => l.StartsWith("mode0/level02.json", StringComparison.Ordinal) && !l.Contains(": warning: "));
        }
        finally { Directory.Delete(dir, true); }
    }
}
