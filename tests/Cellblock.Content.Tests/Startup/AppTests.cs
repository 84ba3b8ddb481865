/*
 * Starts the application through App.Init with command-line arguments, as a launch would, and
 * checks the scene, stored settings and exit code that come of it. Init hands back a running app,
 * or null with the exit code in its out parameter. All tests run headless on a data folder named
 * per test instance, and two of them open that folder a second time to see what outlived the first
 * run, so the first app must be disposed before the second look.
 */
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Tests.Startup;

[Collection(GameStaticsCollection.Name)]
public sealed class AppTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor only names the folder and does not create it, and a test such as the
        // help one never hands it to the app, so it may not exist here.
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
        // The fallback of 1 differs from the expected 3, so a missing key fails the test instead
        // of passing by luck.
        Assert.Equal(3, store.GetInt(MyGameConstants.selectedPref, 1));
    }

    // The window's host makes the quality service before its first frame; the stored choice must survive that.
    [Theory]
    [InlineData(new string[0], "High")]
    [InlineData(new[] { "--quality", "0" }, "Very Low")]
    public void QualityChosenInSettingsIsKeptAfterARestartThroughTheLogo(string[] extra, string expected)
    {
        // The first run stores the choice and is disposed before the second opens the same folder;
        // only the store carries the choice across.
        using (var first = App.Init(["--headless", "--data-dir", _dir, "--scene", "Menu"], out _)!)
            GameSettings.ChooseQuality(first.World, 3);
        using var app = App.Init(["--headless", "--data-dir", _dir, "--scene", "Boot", .. extra], out _)!;
        // Fetched before the first step, so the service already exists when the boot scene runs,
        // which is the order this test is about.
        var quality = QualitySettings.Of(app.World);
        // Up to 3000 steps of 1/60 s, or 50 s, for the logo to give way to the menu; the scene is
        // asserted below in case the limit ran out first.
        for (int i = 0; i < 3000 && app.World.Scenes.ActiveScene.name != SceneNames.Menu; i++) app.World.Step(1f / 60f);
        app.World.RunFrames(5);
        Assert.Equal(SceneNames.Menu, app.World.Scenes.ActiveScene.name);
        Assert.Equal(expected, quality.Current.Name);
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
    // The tour takes pictures: without a window it has nothing to take them with.
    [InlineData("--tour", "/tmp/cellblock-tour")]
    public void BadStartIsRefusedWithExitCodeTwo(string flag, string value)
    {
        var app = App.Init(["--headless", "--data-dir", _dir, flag, value], out int code);
        Assert.Null(app);
        Assert.Equal(2, code);
    }

    [Fact]
    public void HelpExitsCleanly()
    {
        // Help also returns null, but with code 0, so a caller must read the code to tell it from
        // a refused start.
        Assert.Null(App.Init(["--help"], out int code));
        Assert.Equal(0, code);
    }
}
