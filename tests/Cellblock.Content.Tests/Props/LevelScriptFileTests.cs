/*
 * Feeds small JSON levels to LevelFileLoader.Parse and checks how the "script" section is read or
 * refused. Level wraps a script in an otherwise complete level, and Parse runs the loader against
 * the prison's place names and hands back both the data and the collected errors. One test reads a
 * full script back entry by entry. The two theories break one thing per case and expect null data
 * plus an error whose Field is the JSON path of the culprit, such as script.doors[0].at.place.
 */
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Props;

namespace Cellblock.Content.Tests.Props;

public class LevelScriptFileTests
{
    /// <summary>
    /// The $$ raw string makes {{...}} the interpolation and leaves single braces as plain JSON, so
    /// script and cutscenes must themselves be valid JSON text. The default cutscenes list has one
    /// entry, which makes 0 the one index a script's own cutscenes can refer to; the case with
    /// index 1 below relies on that.
    /// </summary>
    static string Level(string script, string cutscenes = """[ { "at": "corridor.mid", "lookAt": "yard.gate", "seconds": 6 } ]""") => $$"""
        {
          "mode": 0,
          "number": 2,
          "rig": "thirdPerson",
          "spawn": "corridor.start",
          "startCutscene": true,
          "cutscenes": {{cutscenes}},
          "script": {{script}}
        }
        """;

    /// <summary>
    /// The same list goes to the loader and into the returned tuple, so what Parse appends is
    /// visible to the caller. The loader reports a bad file through null data and list entries,
    /// which is why the tests need no exception handling.
    /// </summary>
    static (LevelData? data, List<LevelFileError> errors) Parse(string text)
    {
        var errors = new List<LevelFileError>();
        return (LevelFileLoader.Parse(text, "mode0/level02.json", PrisonPlaces.Names, errors), errors);
    }

    [Fact]
    public void AFullScriptReadsBackItsEntries()
    {
        var (data, errors) = Parse(Level("""
            {
              "doors": [ { "kind": "swinging", "name": "Openable Door (2)", "at": { "place": "corridor.end", "offset": [0, 0, 1] }, "yaw": 90 } ],
              "cellDoors": [ { "cell": 4 }, { "cell": 2, "alarm": false } ],
              "fences": [ { "at": { "place": "yard.gate" }, "width": 3.5 } ],
              "extras": [ { "name": "Sal", "repertoire": "playingCards", "at": { "place": "yard.east" } } ],
              "waves": [ { "tag": "Enemy_Nazi", "spots": [ { "place": "yard.north" }, { "place": "yard.center" } ], "perWave": 1, "gap": 4 } ],
              "cutsceneTriggers": [ { "at": { "place": "yard.gate" }, "size": [4, 3, 2] } ],
              "cutscenes": [ {
                "index": 0,
                "shots": [ { "from": { "place": "corridor.end", "offset": [0, 2, 0] }, "look": { "place": "corridor.start" }, "seconds": 6, "ease": "OutCubic" } ],
                "lines": [ { "at": 1, "speaker": "Kray", "text": "Move." } ],
                "actors": [ { "name": "Kray", "guard": true, "from": { "place": "corridor.mid" }, "to": { "place": "corridor.start" }, "seconds": 3, "stance": "talk" } ]
              } ]
            }
            """));
        // Checked before data is dereferenced, so a refused level shows its errors here instead of
        // failing as a null reference on the next line.
        Assert.Empty(errors);
        var s = data!.Script;
        Assert.Equal(DoorKind.Swinging, s.Doors[0].Kind);
        // The expected 28 includes the entry's own offset of 1 along Z from corridor.end. Moving
        // that place in PrisonPlaces changes this number too.
        Assert.Equal(28f, s.Doors[0].At.Position.Z, 3);
        // The first cell door leaves "alarm" out and still reads as true, so true is the default
        // and only an explicit false turns it off.
        Assert.Equal([true, false], s.CellDoors.Select(c => c.Alarm));
        Assert.Equal(Repertoire.PlayingCards, s.Extras[0].Repertoire);
        Assert.Equal(2, s.Waves[0].Spots.Count);
        Assert.Equal(Cellblock.Engine.Tweens.Ease.OutCubic, s.Cutscenes[0].Shots[0].Ease);
        Assert.Equal(Cellblock.Content.Cutscenes.ActorStance.Talk, s.Cutscenes[0].Actors[0].Stance);
    }

    /// <summary>
    /// Each case pairs a script holding one broken entry with the path its error must carry.
    /// Indices in the path are zero-based, and a duplicate is blamed on the later entry: two doors
    /// for cell 3 report cellDoors[1], not cellDoors[0]. The numeric cases sit on the limit, with a
    /// width, perWave or seconds of exactly 0 refused, and a line's text made of a single space
    /// counts as missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "doors": [ { "at": { "place": "nowhere" } } ] }""", "script.doors[0].at.place")]
    [InlineData("""{ "doors": [ { "at": { "place": "yard.gate", "offset": [1, 2] } } ] }""", "script.doors[0].at.offset")]
    [InlineData("""{ "cellDoors": [ { "cell": 7 } ] }""", "script.cellDoors[0].cell")]
    [InlineData("""{ "cellDoors": [ { "cell": 3 }, { "cell": 3 } ] }""", "script.cellDoors[1].cell")]
    [InlineData("""{ "fences": [ { "at": { "place": "yard.gate" }, "width": 0 } ] }""", "script.fences[0].width")]
    [InlineData("""{ "waves": [ { "tag": "Visitors", "spots": [ { "place": "yard.north" } ] } ] }""", "script.waves[0].tag")]
    [InlineData("""{ "waves": [ { "tag": "Enemy_Nazi", "spots": [] } ] }""", "script.waves[0].spots")]
    [InlineData("""{ "waves": [ { "tag": "Enemy_Nazi", "spots": [ { "place": "yard.north" } ], "perWave": 0 } ] }""", "script.waves[0].perWave")]
    [InlineData("""{ "cutsceneTriggers": [ { "at": { "place": "yard.gate" }, "size": [4, 3] } ] }""", "script.cutsceneTriggers[0].size")]
    [InlineData("""{ "spawners": [ { "at": { "place": "yard.north" }, "tag": "Enemy_Nazi", "first": { "place": "yard.west" }, "second": { "place": "yard.east" }, "firstRoute": [ { "place": "yard.west" } ], "secondRoute": [ { "place": "yard.east" }, { "place": "yard.north" } ] } ] }""", "script.spawners[0].firstRoute")]
    [InlineData("""{ "cutscenes": [ { "index": 1 } ] }""", "script.cutscenes[0].index")]
    [InlineData("""{ "cutscenes": [ { "index": 0 }, { "index": 0 } ] }""", "script.cutscenes[1].index")]
    [InlineData("""{ "cutscenes": [ { "index": 0, "shots": [ { "from": { "place": "yard.gate" }, "look": { "place": "yard.center" }, "seconds": 0 } ] } ] }""", "script.cutscenes[0].shots[0].seconds")]
    [InlineData("""{ "cutscenes": [ { "index": 0, "lines": [ { "at": 1, "text": " " } ] } ] }""", "script.cutscenes[0].lines[0].text")]
    public void ABrokenEntryIsReportedByItsFieldAndTheLevelIsRefused(string script, string field)
    {
        var (data, errors) = Parse(Level(script));
        Assert.Null(data);
        // Contains lets the loader report further errors for the same entry; what matters is that
        // the expected path is among them.
        Assert.Contains(errors, e => e.Field == field);
    }

    /// <summary>
    /// These entries are complete apart from one unknown key or one unknown value, so a misspelling
    /// in a level file is refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "doors": [ { "at": { "place": "yard.gate" }, "colour": "red" } ] }""", "script.doors[0].colour")]
    [InlineData("""{ "extras": [ { "name": "Sal", "repertoire": "juggling", "at": { "place": "yard.east" } } ] }""", "script.extras[0].repertoire")]
    public void UnknownFieldsAndValuesAreRefusedToo(string script, string field)
    {
        var (data, errors) = Parse(Level(script));
        Assert.Null(data);
        // Stricter than the theory above: Single fails unless there is exactly one error, so an
        // unknown name must not set off follow-up errors.
        Assert.Equal(field, Assert.Single(errors).Field);
    }
}
