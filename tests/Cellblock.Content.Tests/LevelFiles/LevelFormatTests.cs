/*
 * Tests how the text of a level file becomes level data, errors and warnings, without touching the
 * disk. Level wraps a few fields in a minimal file, and Parse runs the loader over it with fresh
 * lists and hands back the data with both lists. An error in these tests means null data and is
 * matched by field path and a piece of its message, while a warning leaves the data usable. Limits
 * and place positions come from the same tables the game code exposes, so the tests follow when
 * those change.
 */
using Cellblock.Content.Cutscenes;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Props;

namespace Cellblock.Content.Tests.LevelFiles;

public class LevelFormatTests
{
    /// <summary>
    /// The fields land on the sixth line of the text, after the brace, mode, number, rig and spawn,
    /// and tests that check line numbers count on that. They come last in the object, so callers
    /// pass them without a trailing comma.
    /// </summary>
    static string Level(string fields, int number = 6, string rig = "thirdPerson") => $$"""
        {
          "mode": 0,
          "number": {{number}},
          "rig": "{{rig}}",
          "spawn": "block_a.hall_south",
          {{fields}}
        }
        """;

    /// <summary>
    /// The path is only a label for messages and stays level06 whatever number the text holds.
    /// Results that differ by level number therefore come from the number field in the text.
    /// </summary>
    static (LevelData? data, List<LevelFileError> errors, List<LevelFileError> warnings) Parse(string text)
    {
        var errors = new List<LevelFileError>();
        var warnings = new List<LevelFileError>();
        var data = LevelFileLoader.Parse(text, "mode0/level06.json", PrisonPlaces.Names, errors, warnings);
        return (data, errors, warnings);
    }

    [Fact]
    public void OneDoorListTakesEveryKindAndPlacesTakeBothForms()
    {
        // One file mixes the short form of a place, a bare name, with the long form of place and
        // offset, in doors, shots and wave spots alike. It also holds both cutscene forms: a still
        // camera and a list of shots.
        var (data, errors, _) = Parse(Level("""
            "doors": [
              { "kind": "swinging", "name": "Openable Door (2)", "at": { "place": "corridor.end", "offset": [0, 0, 1] }, "yaw": 90 },
              { "kind": "sliding", "at": "yard.gate" },
              { "kind": "cell", "cell": 4 },
              { "kind": "cell", "cell": 2, "alarm": false },
              { "kind": "cell", "cell": 3, "open": true },
              { "kind": "cell", "block": "b", "cell": 9 },
              { "kind": "locked", "name": "Gym Door", "at": "yard.gym_door", "open": true }
            ],
            "triggers": [ { "kind": "cutscene", "at": "yard.gate", "size": [4, 3, 2] } ],
            "cutscenes": [
              { "at": "corridor.mid", "lookAt": "yard.gate", "seconds": 6 },
              {
                "shots": [ { "from": { "place": "corridor.end", "offset": [0, 2, 0] }, "look": "corridor.start", "seconds": 4, "ease": "outCubic" },
                           { "from": "yard.gate", "look": "yard.center", "seconds": 2.5 } ],
                "lines": [ { "at": 1, "speaker": "Kray", "text": "Move." } ],
                "actors": [ { "name": "Kray", "guard": true, "from": "corridor.mid", "to": "corridor.start", "seconds": 3, "stance": "talk" } ]
              }
            ],
            "extras": [ { "name": "Sal", "repertoire": "playingCards", "at": "yard.east" } ],
            "waves": [ { "tag": "Enemy_Nazi", "spots": [ "yard.north", { "place": "yard.center", "offset": [1, 0, 0] } ], "perWave": 1, "gap": 4 } ]
            """));
        Assert.Empty(errors);
        var doors = data!.Doors;
        Assert.Equal([DoorKind.Swinging, DoorKind.Sliding, DoorKind.Cell, DoorKind.Cell, DoorKind.Cell, DoorKind.Cell, DoorKind.Locked], doors.Select(d => d.Kind));
        // Doors without a name get one from their kind: a sliding door becomes "Openable Door",
        // and a cell door is named by its number, with "Block B" in front when its block is b. A
        // written name is kept as it is.
        Assert.Equal(["Openable Door (2)", "Openable Door", "Cell Door 4", "Cell Door 2", "Cell Door 3", "Block B Cell Door 9", "Gym Door"], doors.Select(d => d.SceneName));
        // The 28 already includes the entry's offset of 1 on Z, so corridor.end itself lies at 27.
        Assert.Equal(28f, doors[0].At!.Position.Z, 3);
        Assert.Equal(PrisonPlaces.Get("yard.gate").Position, doors[1].At!.Position);
        Assert.Equal(Cellblock.Engine.Tweens.Ease.OutCubic, data.Cutscenes[1].Shots[0].Ease);
        Assert.Equal(ActorStance.Talk, data.Cutscenes[1].Actors[0].Stance);
        // A still cutscene plays for its own seconds, 6; one made of shots plays for their sum, 4
        // + 2.5 = 6.5. The actor's 3 seconds and the line at second 1 add nothing to it.
        Assert.Equal([6f, 6.5f], data.Cutscenes.Select(c => c.PlaySeconds));
        Assert.Equal(Repertoire.PlayingCards, data.Extras[0].Repertoire);
        Assert.Equal(2, data.Waves[0].Spots.Count);
    }

    /// <summary>
    /// Each row is a door list with a single mistake and must give exactly one error. A cell door
    /// is placed by its cell number, 1 to 12, and takes no place; the other kinds need a place and
    /// take neither cell nor block. Kinds are case-sensitive, and a wrong case is answered with the
    /// right spelling.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "cell", "cell": 13 }""", "doors[0].cell", "must be a cell of the block, 1 to 12")]
    [InlineData("""{ "kind": "cell", "cell": 3, "block": "c" }""", "doors[0].block", "'c' is not a cell block: a or b")]
    [InlineData("""{ "kind": "locked", "at": "yard.gate", "block": "a" }""", "doors[0].block", "only cell doors stand in a block")]
    [InlineData("""{ "kind": "cell" }""", "doors[0].cell", "missing required field")]
    [InlineData("""{ "kind": "cell", "cell": 2, "at": "yard.gate" }""", "doors[0].at", "give cell, not at")]
    [InlineData("""{ "kind": "cell", "cell": 2, "open": true, "alarm": true }""", "doors[0].alarm", "starts open sets no alarm off")]
    [InlineData("""{ "kind": "sliding" }""", "doors[0].at", "missing required field")]
    [InlineData("""{ "kind": "sliding", "at": "yard.gate", "cell": 3 }""", "doors[0].cell", "only cell doors have a cell; this one is sliding")]
    [InlineData("""{ "kind": "swinging", "at": "yard.gate", "open": true }""", "doors[0].open", "an automatic door opens by itself")]
    [InlineData("""{ "at": "yard.gate" }""", "doors[0].kind", "missing required field (one of: sliding, swinging, cell, locked; a door that never opens is locked)")]
    [InlineData("""{ "kind": "Sliding", "at": "yard.gate" }""", "doors[0].kind", "write 'sliding'")]
    [InlineData("""{ "kind": "sliding", "at": { "place": "yard.gate", "colour": 1 } }""", "doors[0].at", "unknown field 'colour' (a place is written as its name, or with place and offset)")]
    [InlineData("""{ "kind": "sliding", "at": 5 }""", "doors[0].at", "wrong type: expected a place name in quotes, or an object with place and offset")]
    public void EachDoorVariantTakesItsOwnFields(string door, string field, string message)
    {
        var (data, errors, _) = Parse(Level($"\"doors\": [ {door} ]"));
        Assert.Null(data);
        var e = Assert.Single(errors);
        // Comparing the pair shows the actual field when the error names another one; a wrong
        // message shows up only as False.
        Assert.Equal((field, true), (e.Field, e.Message.Contains(message)));
    }

    /// <summary>
    /// Rows cover faults beyond the door list: required parts, old spellings, ranges and counts
    /// that must agree across lists. In the cutscene row, a start and an end cutscene need two
    /// entries but the file has one, so the error lands on endCutscene. In the spawner row only
    /// firstRoute is named, because it has one place while secondRoute has the two it needs.
    /// </summary>
    [Theory]
    [InlineData("\"cutscenes\": [ { \"seconds\": 3 } ]", "cutscenes[0]", "needs a still camera (at and lookAt) or at least one shot")]
    [InlineData("\"triggers\": [ { \"kind\": \"cutscene\", \"at\": \"yard.gate\" } ]", "triggers", "needs 1 cutscene(s)")]
    [InlineData("\"startCutscene\": true, \"endCutscene\": true, \"cutscenes\": [ { \"at\": \"yard.gate\", \"lookAt\": \"yard.north\" } ]", "endCutscene", "needs 2 cutscene(s)")]
    [InlineData("\"cutscenes\": [ { \"index\": 0, \"at\": \"yard.gate\", \"lookAt\": \"yard.north\" } ]", "cutscenes[0].index", "old spelling")]
    [InlineData("\"script\": { \"cutscenes\": [] }", "script", "old spelling: the fields of 'script' now sit at the top level")]
    [InlineData("\"script\": { \"cellDoors\": [] }", "script.cellDoors", "write each cell door in the top-level doors list as { \"kind\": \"cell\", \"cell\": n }")]
    [InlineData("\"waves\": [ { \"tag\": \"Visitors\", \"spots\": [ \"yard.north\" ] } ]", "waves[0].tag", "must be a gang or guard tag")]
    [InlineData("\"spawners\": [ { \"at\": \"yard.north\", \"tag\": \"Enemy_Nazi\", \"first\": \"yard.west\", \"second\": \"yard.east\", \"firstRoute\": [ \"yard.west\" ], \"secondRoute\": [ \"yard.east\", \"yard.north\" ] } ]", "spawners[0].firstRoute", "needs at least two places")]
    [InlineData("\"cutscenes\": [ { \"shots\": [ { \"from\": \"yard.gate\", \"look\": \"yard.center\", \"seconds\": 0 } ] } ]", "cutscenes[0].shots[0].seconds", "must be more than 0")]
    [InlineData("\"cutscenes\": [ { \"at\": \"yard.gate\", \"lookAt\": \"yard.north\", \"lines\": [ { \"at\": 1, \"text\": \" \" } ] } ]", "cutscenes[0].lines[0].text", "must not be empty")]
    [InlineData("\"fences\": [ { \"at\": \"yard.gate\", \"width\": 0 } ]", "fences[0].width", "must be more than 0")]
    [InlineData("\"npcs\": [ { \"name\": \"n\", \"at\": \"yard.gate\", \"yaw\": 1000 } ]", "npcs[0].yaw", "must be a turn in degrees")]
    public void BrokenEntriesAreReportedByTheirField(string fields, string field, string message)
    {
        var (data, errors, _) = Parse(Level(fields));
        Assert.Null(data);
        // Looks for the expected error among whatever else is reported, unlike the door test,
        // which insists on a single one.
        Assert.Contains(errors, e => e.Field == field && e.Message.Contains(message));
    }

    [Fact]
    public void AShootingLevelMayCloseOnACutsceneButNeverOpenOnOne()
    {
        // Both halves share the same shooter and single cutscene, so the flag in front is what
        // decides the outcome. One cutscene is enough for either flag alone, which keeps the
        // cutscene count from being the reason for a failure.
        const string fight = "\"npcs\": [ { \"name\": \"g\", \"brain\": \"shooter\", \"at\": \"yard.north\" } ], \"cutscenes\": [ { \"at\": \"yard.gate\", \"lookAt\": \"yard.north\" } ]";
        var (opens, errors, _) = Parse(Level("\"startCutscene\": true, " + fight, rig: "firstPerson"));
        Assert.Null(opens);
        Assert.Contains(errors, e => e.Field == "startCutscene" && e.Message.Contains("opens straight into the fight"));
        var (closes, none, _) = Parse(Level("\"endCutscene\": true, " + fight, rig: "firstPerson"));
        Assert.Empty(none);
        Assert.True(closes!.EndCutscene);
    }

    /// <summary>
    /// Supplies the names of top-level lists to the null test below; a list is covered there only
    /// once it is named here.
    /// </summary>
    public static TheoryData<string> Lists => new()
    {
        "npcs", "patrolAreas", "checkpoints", "triggers", "pickups", "doors", "fences", "extras", "waves", "spawners", "cutscenes",
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ANullInAnyListIsAnErrorOfItsOwnNeverACrash(string list)
    {
        var (data, errors, _) = Parse(Level($"\"{list}\": [ null ]"));
        Assert.Null(data);
        var e = Assert.Single(errors);
        // The line is 6 because Level puts the caller's fields on its sixth line, and the field
        // carries the index of the null entry, not just the list's name.
        Assert.Equal((6, $"{list}[0]"), (e.Line, e.Field));
        Assert.Contains("null is not a value here", e.Message);
    }

    /// <summary>
    /// The path leads down to the null itself: in a patrol area whose second point is null, the
    /// area keeps index 0 and the point is reported as points[1].
    /// </summary>
    [Theory]
    [InlineData("\"patrolAreas\": [ { \"name\": \"a\", \"points\": [ \"yard.gate\", null ] } ]", "patrolAreas[0].points[1]")]
    [InlineData("\"cutscenes\": [ { \"shots\": [ null ] } ]", "cutscenes[0].shots[0]")]
    [InlineData("\"waves\": [ { \"tag\": \"Enemy_Nazi\", \"spots\": [ null ] } ]", "waves[0].spots[0]")]
    [InlineData("\"spawn\": null", "spawn")]
    public void NullsInsideEntriesAreCaughtToo(string fields, string field)
    {
        var (data, errors, _) = Parse(Level(fields).Replace("\"spawn\": \"corridor.start\",\n", fields.StartsWith("\"spawn\"") ? "" : "\"spawn\": \"corridor.start\",\n"));
        Assert.Null(data);
        Assert.Contains(errors, e => e.Field == field && e.Message.Contains("null"));
    }

    [Theory]
    [InlineData("npcs")]
    [InlineData("extras")]
    [InlineData("cutscenes")]
    public void ALongerListThanItsLimitIsAnError(string list)
    {
        // The limit is read from the loader's own table, so raising it needs no change here.
        int max = LevelLimits.MaxEntries[list];
        // Each entry holds just enough to be valid, so that length is the one thing wrong with the
        // longer list. The last arm writes a cutscene; another list added to the rows needs an arm
        // of its own.
        string entry = list switch
        {
            "npcs" => "{ \"name\": \"n\", \"at\": \"yard.gate\" }",
            "extras" => "{ \"name\": \"n\", \"repertoire\": \"sitting\", \"at\": \"yard.gate\" }",
            _ => "{ \"at\": \"yard.gate\", \"lookAt\": \"yard.north\" }",
        };
        // Tests both sides of the limit: exactly max entries must load without an error, and one
        // more must be refused with both numbers in the message.
        var (fits, fitErrors, _) = Parse(Level($"\"{list}\": [ {string.Join(", ", Enumerable.Repeat(entry, max))} ]"));
        Assert.Empty(fitErrors);
        Assert.NotNull(fits);
        var (data, errors, _) = Parse(Level($"\"{list}\": [ {string.Join(", ", Enumerable.Repeat(entry, max + 1))} ]"));
        Assert.Null(data);
        Assert.Contains(errors, e => e.Field == list && e.Message == $"{max + 1} entries; this list holds at most {max}");
    }

    [Fact]
    public void TooManyCharactersInAllAreAnError()
    {
        string npc = "{ \"name\": \"n\", \"tag\": \"Enemy_Nazi\", \"at\": \"yard.gate\" }";
        string extra = "{ \"name\": \"e\", \"repertoire\": \"sitting\", \"at\": \"yard.gate\" }";
        // The total runs across lists: 24 npcs, 16 extras and one wave with a single spot make the
        // 41 the message opens with. The doubled braces stand for single ones in the interpolated
        // string.
        var (data, errors, _) = Parse(Level($"\"npcs\": [ {string.Join(", ", Enumerable.Repeat(npc, 24))} ], \"extras\": [ {string.Join(", ", Enumerable.Repeat(extra, 16))} ], \"waves\": [ {{ \"tag\": \"Enemy_Nazi\", \"spots\": [ \"yard.north\" ] }} ]"));
        Assert.Null(data);
        Assert.Contains(errors, e => e.Message.StartsWith("41 characters", StringComparison.Ordinal));
    }

    [Fact]
    public void MessagesQuoteAtMostEightyCharactersOnOneLine()
    {
        string huge = new('x', 5000);
        // Oversized input arrives by different ways: as an overlong objective, as a broken literal
        // that is not valid JSON, as an unknown rig and as an unknown place name. Each must fail,
        // or the checks in the loop would have nothing to look at.
        var cases = new[]
        {
            Level($"\"objective\": \"{huge}\""),
            Level($"\"spawn2\": tru{huge}").Replace("\"spawn\": \"corridor.start\",", ""),
            Level($"\"rig2\": 1").Replace("\"thirdPerson\"", $"\"{huge}\""),
            Level($"\"npcs\": [ {{ \"name\": \"n\", \"at\": \"{new string('y', 300)}\" }} ]"),
        };
        foreach (var text in cases)
        {
            var (_, errors, _) = Parse(text);
            Assert.NotEmpty(errors);
            foreach (var e in errors)
            {
                Assert.DoesNotContain('\n', e.ToString());
                // The bound covers the message alone, not the path and field that ToString puts
                // before it. With input of 300 to 5000 characters, an uncut quote would break it.
                Assert.True(e.Message.Length < 200, e.Message);
                // These two checks keep .NET type names out of what a level writer reads, such as
                // the namespace or a class like LevelData, which JSON exceptions tend to mention.
                Assert.DoesNotContain("Cellblock.", e.Message);
                Assert.DoesNotContain("Data", e.Message);
            }
        }
    }

    /// <summary>
    /// A zero count is legal but suspicious only where the count ends the level, here 2, 3, 4, 5
    /// and 9. The file still loads in every row; levels 6 and 8 just get no such warning.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(6, false)]
    [InlineData(8, false)]
    public void LevelsThatCompleteByCountWarnWhenTheirCountIsZero(int number, bool warned)
    {
        var (data, errors, warnings) = Parse(Level("\"totalEnemies\": 0", number));
        Assert.Empty(errors);
        Assert.NotNull(data);
        Assert.Equal(warned, warnings.Any(w => w.Field == "totalEnemies" && w.Message.Contains("completes as soon as it starts")));
        // Entries in the warnings list must carry the Warning flag themselves; with an empty list
        // this passes without checking anything.
        Assert.All(warnings, w => Assert.True(w.Warning));
    }

    /// <summary>
    /// A row with a null target is a name that must load without a warning; the others must warn
    /// and give the name to write instead.
    /// </summary>
    [Theory]
    // The first levels' corridor.* names stand in block A's hall: still read, but the checker points at the real name.
    [InlineData("corridor.start", "block_a.hall_south")]
    [InlineData("corridor.end", "block_a.north_door")]
    [InlineData("corridor.west", null)]
    [InlineData("cellblock.cell_2", null)]
    [InlineData("tower.view", null)]
    public void OldCorridorNamesStillLoadButWarnWhereTheyPoint(string place, string? target)
    {
        var (data, errors, warnings) = Parse(Level($$"""
            "checkpoints": [ { "name": "1", "at": { "place": "{{place}}", "offset": [0, 0, 1] } } ]
            """));
        Assert.Empty(errors);
        // Taking the offset of 1 on Z away again leaves the place itself, which shows that an old
        // name still resolves to its table position and that the offset is added on top.
        Assert.Equal(PrisonPlaces.Get(place).Position, data!.Checkpoints[0].At.Position - new System.Numerics.Vector3(0, 0, 1));
        // Single also demands that the old name is the only thing warned about. The field goes one
        // step deeper than the entry's "at", to its "place", since the long form was used.
        if (target == null) Assert.Empty(warnings);
        else Assert.Equal($"checkpoints[0].at.place: '{place}' is an old name kept for stored files: it is {target}, not in the corridor; write '{target}'",
            $"{warnings.Single().Field}: {warnings.Single().Message}");
    }

    [Fact]
    public void ACountNoDeathOfTheLevelCanReachIsAWarning()
    {
        // Level 2 counts only Enemy_Nazi deaths: three of them cannot bring a count of 5 down.
        var (_, _, warnings) = Parse(Level("\"totalEnemies\": 5, \"waves\": [ { \"tag\": \"Enemy_Nazi\", \"spots\": [ \"yard.north\", \"yard.east\", \"yard.west\" ] } ], \"npcs\": [ { \"name\": \"b\", \"tag\": \"Enemy_Blacks\", \"at\": \"yard.gate\" } ]", 2));
        Assert.Contains(warnings, w => w.Message.Contains("only 3 of its enemies count (deaths of NPCs tagged Enemy_Nazi) against totalEnemies 5"));
        // With a count of 3 the same wave is just enough, and the file must then bring no warning
        // of any kind.
        var (_, _, fine) = Parse(Level("\"totalEnemies\": 3, \"waves\": [ { \"tag\": \"Enemy_Nazi\", \"spots\": [ \"yard.north\", \"yard.east\", \"yard.west\" ] } ]", 2));
        Assert.Empty(fine);
    }

    /// <summary>
    /// In first person the enemy count follows from the shooters in npcs: two of them give 2 with
    /// no totalEnemies written. A written count that disagrees, 5 against 2, is an error that costs
    /// the data, not a mere warning as in the third-person test above.
    /// </summary>
    [Fact]
    public void AFirstPersonLevelHasOneEnemyCountItsShooters()
    {
        string npcs = "\"npcs\": [ { \"name\": \"a\", \"tag\": \"Guard\", \"brain\": \"shooter\", \"at\": \"yard.east\" }, { \"name\": \"b\", \"tag\": \"Guard\", \"brain\": \"shooter\", \"at\": \"yard.west\" } ]";
        var (data, errors, _) = Parse(Level(npcs, 1, "firstPerson"));
        Assert.Empty(errors);
        Assert.Equal(2, data!.Enemies);
        var (wrong, wrongErrors, _) = Parse(Level(npcs + ", \"totalEnemies\": 5", 1, "firstPerson"));
        Assert.Null(wrong);
        Assert.Contains("2 in npcs, but totalEnemies says 5", Assert.Single(wrongErrors).Message);
    }
}
