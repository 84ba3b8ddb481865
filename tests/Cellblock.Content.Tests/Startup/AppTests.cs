using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Startup;

[Collection(GameStaticsCollection.Name)]
public sealed class AppTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ModeAndLevelGoStraightIntoTheLevelAsTheMenuWould()
    {
        using (var app = App.Init(["--headless", "--data-dir", _dir, "--mode", "2", "--level", "3", "--frames", "5"], out int code)!)
        {
            Assert.Equal(0, code);
            Assert.Equal(SceneNames.Level1, app.World.Scenes.ActiveScene.name);
            Assert.Equal(2, MyGameConstants.currentmode);
            Assert.Equal(0, app.Run());
        }
        // The level number went through the store, so it is there for the next run too.
        using var store = PrefsStore.Open(Path.Combine(_dir, "prefs.db"), new EngineLog { EchoToConsole = false });
        Assert.Equal(3, store.GetInt(MyGameConstants.selectedPref, 1));
    }

    [Theory]
    [InlineData("engine-demo", "engine-demo")]
    [InlineData("1", "Menu")]
    [InlineData("Level1", "Level1")]
    public void SceneByNameOrIndex(string arg, string expected)
    {
        using var app = App.Init(["--headless", "--data-dir", _dir, "--scene", arg], out _)!;
        Assert.Equal(expected, app.World.Scenes.ActiveScene.name);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--scene", "9")]
    [InlineData("--input-script", "/nonexistent/script.txt")]
    [InlineData("--frames", "-1")]
    public void BadStartIsRefusedWithExitCodeTwo(string flag, string value)
    {
        var app = App.Init(["--headless", "--data-dir", _dir, flag, value], out int code);
        Assert.Null(app);
        Assert.Equal(2, code);
    }

    [Fact]
    public void HelpExitsCleanly()
    {
        Assert.Null(App.Init(["--help"], out int code));
        Assert.Equal(0, code);
    }
}
