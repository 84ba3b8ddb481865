/*
 * Tests the main menu handler through its public methods and scripted key presses: starting
 * levels, returning from one, going back, unlocking by video and choosing a quality preset. Each
 * test makes a world, adds a MenuFixture and runs a frame or more where the handler has to start
 * up or a scene has to load. Results are read from the fixture's objects, the preference store,
 * the log and the list of loaded scenes. Values the handler reads on starting must be stored
 * before that first frame.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because these tests
/// write the static currentmode.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class MenusScriptHandlerTests
{
    static GameWorld WorldWithLevelScene(out List<string> loads)
    {
        var world = FrontendWorld.New();
        // A lambda cannot capture an out parameter, so the scene callback adds to this local and
        // loads is then pointed at the same list.
        var loaded = new List<string>();
        world.Scenes.Register("Level1", s => loaded.Add(s.name));
        loads = loaded;
        return world;
    }

    [Fact]
    public void OnAFreshInstallOnlyTheFirstLevelStartsAndALockedOneDoesNothing()
    {
        using var world = WorldWithLevelScene(out var loads);
        var f = new MenuFixture(world);
        world.RunFrames(1, FrontendWorld.Frame);
        MyGameConstants.currentmode = 2;
        f.Menu.GameMode(2);

        Assert.Equal([false, true, true, true, true], f.Locked(2));
        Assert.True(f.WatchVideo.activeSelf);

        // Level 2 is still locked, so the call must store no selection, and the extra frame shows
        // that no load was queued either.
        f.Menu.PlayLevel(2);
        world.RunFrames(1, FrontendWorld.Frame);
        Assert.False(world.Store().HasKey(MyGameConstants.selectedPref));
        Assert.Empty(loads);

        // The selection and the loading screen are checked straight after the call, but the scene
        // itself only after another frame has run.
        f.Menu.PlayLevel(1);
        Assert.Equal(1, world.Store().GetInt(MyGameConstants.selectedPref));
        Assert.True(f.Loading.activeSelf);
        world.RunFrames(1, FrontendWorld.Frame);
        Assert.Equal(["Level1"], loads);
    }

    [Fact]
    public void ComingBackFromALevelOpensTheLevelListAndTheFlagIsDeleted()
    {
        using var world = WorldWithLevelScene(out _);
        world.Store().SetString("Coming_From_GP", "Yes");
        world.Store().SetString("LastLevelNext", "Yes");
        MyGameConstants.currentmode = 1;
        var f = new MenuFixture(world);
        // With all three modes switched off first, the one found active later must have been
        // turned on by the handler, from currentmode 1.
        foreach (var m in f.Menu.Modes) m!.SetActive(false);
        world.RunFrames(1, FrontendWorld.Frame);

        Assert.True(f.LevelSelection.activeSelf);
        Assert.False(f.MainMenu.activeSelf);
        Assert.True(f.Menu.inLevelSelection);
        Assert.False(world.Store().HasKey("Coming_From_GP"));
        Assert.Equal("", world.Store().GetString("Coming_From_GP"));
        Assert.Equal([false, true, false], f.Menu.Modes.Select(m => m!.activeSelf).ToArray());
        Assert.Equal("No", world.Store().GetString("LastLevelNext"));
    }

    [Fact]
    public void BackLeavesTheLevelListButElsewhereChangesNoScreen()
    {
        using var world = WorldWithLevelScene(out _);
        // Frames 1 and 2 pass before playButton opens the level list. The next four take in the
        // first Escape at frame 3, which leaves the list, and the last six take in the second at
        // frame 8, pressed when the main menu is already showing.
        world.Input.Source = ScriptedInput.Parse("3 down Escape\n4 up Escape\n8 down Escape\n9 up Escape");
        var f = new MenuFixture(world);
        world.RunFrames(2, FrontendWorld.Frame);
        f.Menu.playButton();
        world.RunFrames(4, FrontendWorld.Frame);
        Assert.True(f.MainMenu.activeSelf);
        Assert.False(f.LevelSelection.activeSelf);
        Assert.False(f.Menu.inLevelSelection);

        world.RunFrames(6, FrontendWorld.Frame);
        Assert.True(f.MainMenu.activeSelf);
        Assert.False(f.LevelSelection.activeSelf);
    }

    [Fact]
    public void WatchingForTheLastLevelUnlocksItAtOnceAndTheLateRewardChangesNothingOnScreen()
    {
        using var world = WorldWithLevelScene(out _);
        var f = new MenuFixture(world, levelsPerMode: 4);
        // A stored 3 opens the first three of the four levels, so only the last lock is on.
        world.Store().SetInt("unlockLevel0", 3);
        world.RunFrames(1, FrontendWorld.Frame);
        f.Menu.level_selection_initaliztion();
        Assert.Equal([false, false, false, true], f.Locked(0));

        // The press itself raises 3 to 4, which clears the last lock and hides the video button.
        // The reward call then raises 4 to 5, past the four levels there are, so no lock is left
        // to change.
        f.Menu.watchVid_Pressed();
        Assert.Equal(4, world.Store().GetInt("unlockLevel0"));
        Assert.Equal([false, false, false, false], f.Locked(0));
        Assert.False(f.WatchVideo.activeSelf);

        f.Menu.RewardedVideoComplete();
        Assert.Equal(5, world.Store().GetInt("unlockLevel0"));
        Assert.Equal([false, false, false, false], f.Locked(0));
        Assert.Equal(1, world.LinesContaining("Unlock Pref 5"));
    }

    // Each preset sets the level of its own name ("High" once set "Ultra") and is stored like the level arrows.
    [Theory]
    [InlineData(1, "Low", new[] { true, false, false })]
    [InlineData(2, "Medium", new[] { false, true, false })]
    [InlineData(3, "High", new[] { false, false, true })]
    [InlineData(0, null, new[] { true, true, true })]
    [InlineData(4, null, new[] { true, true, true })]
    public void QualityPresetsSetTheLevelOfTheirNameKeepItAndLightTheirTick(int preset, string? level, bool[] ticks)
    {
        using var world = WorldWithLevelScene(out _);
        var f = new MenuFixture(world);
        // Starts from Ultra, a level that no preset chooses, so a preset that did nothing would
        // show.
        QualitySettings.Of(world).SetLevel(5);
        f.Menu.changeQuality_Settings(preset);
        var quality = QualitySettings.Of(world);
        Assert.Equal(level ?? "Ultra", quality.Current.Name);
        Assert.Equal(level == null ? null : quality.CurrentIndex, GameSettings.Quality(world.Services.Require<PrefsStore>()));
        Assert.Equal(ticks, new[] { f.Low.activeSelf, f.Medium.activeSelf, f.High.activeSelf });
    }
}
