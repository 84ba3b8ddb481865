/*
 * Keeps the JSON schema, the level types, the shipped level files and the documentation in step.
 * The schema is generated from the types and compared with the stored copy in the source tree,
 * which a run with an environment variable set rewrites. Further tests look into the generated
 * schema, the shipped files' reference to it, and the example in the docs, which must load
 * cleanly.
 */
using System.Text.Json.Nodes;
using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Tests.LevelFiles;

public class LevelSchemaTests
{
    /// <summary>The source folder of the level files: the test writes the schema there when asked to.</summary>
    static string SourceLevels()
    {
        // Climbs from the test's output folder until it meets the solution file, so it works for
        // any build configuration but only inside a checkout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cellblock.slnx"))) return Path.Combine(dir.FullName, "src", "Cellblock.Content", "levels");
        throw new InvalidOperationException("no Cellblock.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheShippedSchemaIsTheOneTheLevelTypesGive()
    {
        string generated = LevelSchema.Generate();
        string path = Path.Combine(SourceLevels(), LevelLibrary.SchemaFileName);
        // Writing comes before reading, so a run with the variable set compares the new file with
        // itself and passes.
        if (Environment.GetEnvironmentVariable("CELLBLOCK_WRITE_LEVEL_SCHEMA") == "1") File.WriteAllText(path, generated);
        // Line endings are made equal first, so a checkout with CRLF does not count as a
        // difference.
        string shipped = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(generated == shipped,
            $"{path} is out of step with the level types; write it anew with: CELLBLOCK_WRITE_LEVEL_SCHEMA=1 dotnet test tests/Cellblock.Content.Tests --filter {nameof(LevelSchemaTests)}");
    }

    [Fact]
    public void TheSchemaNamesEveryFieldAndValueTheLoaderReads()
    {
        var schema = JsonNode.Parse(LevelSchema.Generate())!;
        var top = schema["properties"]!.AsObject();
        // Only properties with a setter are file fields; computed ones such as a get-only count
        // stay out. A new settable property missing from the schema fails here.
        Assert.Equal(typeof(LevelData).GetProperties().Where(p => p.CanWrite).Count(), top.Count);
        Assert.Contains("$schema", top.Select(p => p.Key));
        Assert.Equal(["mode", "number", "rig", "spawn"], schema["required"]!.AsArray().Select(n => n!.GetValue<string>()).Order());
        Assert.Equal(["sliding", "swinging", "cell", "locked"], top["doors"]!["items"]!["properties"]!["kind"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(LevelLimits.MaxEntries["npcs"], top["npcs"]!["maxItems"]!.GetValue<int>());
        Assert.Equal(LevelLimits.MaxEntries["cutscenes[].shots"], top["cutscenes"]!["items"]!["properties"]!["shots"]!["maxItems"]!.GetValue<int>());
        // The two alternatives match the two ways of writing a place: a bare name, or an object
        // with place and offset.
        Assert.Equal(2, top["spawn"]!["anyOf"]!.AsArray().Count);
        Assert.False(top["doors"]!["items"]!["additionalProperties"]!.GetValue<bool>());
        Assert.DoesNotContain("\"null\"", schema.ToJsonString());
    }

    [Fact]
    public void EveryShippedLevelFileNamesTheSchema()
    {
        var files = LevelLibrary.LevelPaths(LevelLibrary.DefaultFolder).ToList();
        Assert.NotEmpty(files);
        Assert.True(File.Exists(Path.Combine(LevelLibrary.DefaultFolder, LevelLibrary.SchemaFileName)));
        foreach (var f in files)
            Assert.Contains("\"$schema\": \"../level.schema.json\"", File.ReadAllText(f));
    }

    [Fact]
    public void TheExampleInTheDocsIsASoundLevelFile()
    {
        // Going up three times from src/Cellblock.Content/levels gives the root of the checkout,
        // where docs lies.
        string docs = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(SourceLevels())))!, "docs", "levels.md"));
        // Takes the text between the first jsonc fence and the next closing one, so the example
        // under test must stay the first such block in the document.
        int start = docs.IndexOf("```jsonc\n", StringComparison.Ordinal) + "```jsonc\n".Length;
        string example = docs[start..docs.IndexOf("```", start, StringComparison.Ordinal)];
        var errors = new List<LevelFileError>();
        var warnings = new List<LevelFileError>();
        var data = LevelFileLoader.Parse(example, "mode0/level04.json", Cellblock.Content.Prison.PrisonPlaces.Names, errors, warnings);
        Assert.Empty(errors);
        Assert.Empty(warnings);
        Assert.Equal((0, 4, 2), (data!.Mode, data.Number, data.Doors.Count));
    }
}
