/*
 * Runs the --check-levels flag through App.Init and checks its exit code, first on the game's own
 * files and then on a temporary folder holding one broken file. App.Init must return null both
 * times.
 */
namespace Cellblock.Content.Tests.LevelFiles;

[Collection(GameStaticsCollection.Name)]
public sealed class CheckLevelsFlagTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if the test failed before creating it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void CheckLevelsExitsZeroOnTheGamesFilesAndOneOnAFolderWithABrokenFile()
    {
        Assert.Null(App.Init(["--check-levels"], out int code));
        Assert.Equal(0, code);

        Directory.CreateDirectory(Path.Combine(_dir, "mode1"));
        File.WriteAllText(Path.Combine(_dir, "mode1", "level01.json"), "{ \"mode\": 1, \"number\": 1, \"rig\": \"firstPerson\", \"spawn\": 3 }");
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block puts it back even when
        // the check throws.
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Null(App.Init(["--check-levels", _dir], out code)); }
        finally { Console.SetOut(saved); }
        Assert.Equal(1, code);
        Assert.Contains("mode1/level01.json:1: spawn: wrong type: expected a place name in quotes, or an object with place and offset", output.ToString());
    }
}
