/*
 * Plays the gameplay scene without a window, a sixtieth of a second at a time, and checks its
 * dialogs, checkpoints, enemy counts, sky, reward and error panel. A test starts a world, advances
 * it with Run or RunUntil, and reads the outcome from static handlers, the prefs store and the
 * log. Because those handlers are static, a world has to be started before they are read, and the
 * shared collection keeps these tests from running beside others in it. Key scripts count absolute
 * frames, so they are built on the frame number that SkipToTheObjective returns.
 */
using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>The real gameplay scene, loaded as the menu would and stepped through the frame loop.</summary>
[Collection("GameStatics")]
public class Level1SceneTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The seed is the same for each test, so a run can be repeated. A null script, store or folder
    /// is handed on to SceneWorld as it is.
    /// </summary>
    static GameWorld StartLevel(int mode, int level, string? script = null, PrefsStore? store = null, string? levelFolder = null) =>
        SceneWorld.StartLevel(seed: 4, mode, level, script, store, levelFolder);

    /// <summary>
    /// Read afresh on each use, so a test that starts a second world gets that world's handler. The
    /// exclamation mark only quiets the compiler; it checks nothing at run time.
    /// </summary>
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    /// <summary>
    /// Rounds instead of truncating, because the float division can land just under a whole number:
    /// 0.2 s must give 12 frames, not 11.
    /// </summary>
    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frames, and the
    /// world stops on the frame where it came true. A limit of 12 s allows about 720 steps.
    /// </summary>
    static void RunUntil(GameWorld w, Func<bool> done, float limit)
    {
        for (int i = 0; i < limit / Frame && !done(); i++) w.Step(Frame);
        // Asked once more after the loop, so a condition met by the very last step still passes.
        // The condition must therefore have no side effects.
        Assert.True(done(), "timed out");
    }

    /// <summary>As a player does when a stretch of the story ends: turn the view to the checkpoint that came on.</summary>
    static void TurnToTheNextCheckpoint(GameWorld w)
    {
        // Takes the first active child in child order and throws if none is on, so call it only
        // after the story box has closed and the next checkpoint has been switched on.
        var next = CheckpointSystem_Handler.mCheckpointSystem_Handler!.transform.Children.First(c => c.gameObject.activeSelf);
        var d = next.position - Gameplay_Script_Handler.gsh!.playerTransform!.position;
        // X goes before Z because yaw 0 looks along +Z: an offset of (0, 0, 1) gives 0 degrees and
        // (1, 0, 0) gives 90. Height is ignored. With W held, the walk then heads for the
        // checkpoint.
        w.Scenes.FindObjectsOfType<Cellblock.Game.kits.thirdperson.ThirdPersonCamera>(true).Single().yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// In mode 0 the list entry and the dialog text differ, while mode 1 shows one text in both
    /// places, so each row carries both strings.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Go to Gym to meet union Leader", "Walk to your cell door, then follow the guard")]
    [InlineData(1, 1, "Armed guards hold the yard. Take them down.", "Armed guards hold the yard. Take them down.")]
    public void TheObjectivesComeFromTheLevelFilesByModeAndTheListShowsModeZerosStoryOnlyOnModeZero(int mode, int level, string listed, string dialog)
    {
        using var world = StartLevel(mode, level);
        Run(world, 0.2f);
        Assert.Equal(listed, Gsh.GetComponent<ObjectiveList_Handler>()!.objectives[0]);
        // The two modes keep their texts in separate arrays, indexed from zero: level 1 is entry
        // 0.
        var texts = mode == 0 ? Gsh.objectiveText : Gsh.shootModeObjectiveText;
        Assert.StartsWith(dialog, texts[level - 1]);
        Assert.Equal(Gsh.levelHandler!.fpsLevel ? 3 : 0, Gsh.levelHandler.TotalNoEnemies);
    }

    /// <summary>
    /// Builds the world by hand instead of through StartLevel, so no mode or level is chosen and
    /// the game has to fall back on its own defaults.
    /// </summary>
    [Fact]
    public void ModeZeroLevelOneOnAFreshStoreSwitchesOnChildOneAndReportsTheStart()
    {
        // Statics outlive a world, so what an earlier test left behind is cleared before this one
        // is built.
        GameWorld.ResetGameStatics();
        using var world = new GameWorld(seed: 4, log: new EngineLog { EchoToConsole = false });
        world.Services.Set(PrefsStore.InMemory(world.Log));
        HeadlessPlatform.Register(world);
        GameScenes.Register(world);
        world.LoadSceneNow(SceneNames.Level1);
        var container = Gsh.Modes[0].transform;
        // Level 1 is child 1 of the mode's container, not child 0.
        Assert.True(container.GetChild(1).gameObject.activeSelf);
        // Counts instead of merely searching, so a start reported twice fails too.
        Assert.Equal(1, world.Log.Recent.Count(l => l == "Analytics:_Game_Mode_0_-_LevelStarted_1"));
        Assert.True(Gsh.walkOnly);
        Assert.Equal(0, world.Log.Recent.Count(l => l.Contains("Exception")));
    }

    /// <summary>
    /// The waits of 3.9 s and 0.2 s straddle the four-second mark: the loading screen must still be
    /// up after 234 frames and gone after 246.
    /// </summary>
    [Fact]
    public void LoadingScreenForFourSecondsThenTheOpeningCutsceneThenTheObjectiveDialogWhichEnterConfirms()
    {
        using var world = StartLevel(0, 1);
        Run(world, 3.9f);
        Assert.True(Gsh.loadingScreenObject!.activeSelf);
        Assert.False(Gsh.Objective_Dialoug_Main!.activeSelf);
        // The chapter opens on its cutscene; the objective waits until it is over (here skipped, holding Back).
        Run(world, 0.2f);
        Assert.False(Gsh.loadingScreenObject.activeSelf);
        Assert.True(CutSceneSkip.IsPlaying(world));
        Assert.False(Gsh.Objective_Dialoug_Main.activeSelf);
        int shown = SceneWorld.SkipToTheObjective(world);
        Assert.False(Gsh.loadingScreenObject.activeSelf);
        // One Enter once the dialog is up is the one confirmation.
        world.Input.Source = ScriptedInput.Parse($"{shown + 2} down Enter\n+3 up Enter");
        // Setting the input source steps no frames, so the dialog is still up here; Enter goes
        // down only during the next Run.
        Assert.True(Gsh.Objective_Dialoug_Main.activeSelf);
        Assert.StartsWith("Walk to your cell door", Gsh.ObjectiveDialogText!.text);
        Assert.Equal("Objective: Go to Gym to meet union Leader", Gsh.BannerText!.text);
        // The banner's text is already filled in while the banner itself stays hidden.
        Assert.False(Gsh.objective_dailoug!.activeSelf);
        Run(world, 0.5f);
        Assert.False(Gsh.Objective_Dialoug_Main.activeSelf);
        // The banner must not open after the confirmation, or the player would have a second thing
        // to dismiss.
        Assert.False(Gsh.objective_dailoug.activeSelf);
        Run(world, 2.1f);
        Assert.True(Gsh.gp_3!.activeSelf);

        // A new objective in play shows on its own line for a while, asking for nothing.
        Gsh.objective_text("Walk to the yard");
        Run(world, 0.1f);
        Assert.True(Gsh.objective_dailoug.activeInHierarchy);
        Assert.Equal("Objective: Walk to the yard", Gsh.BannerText!.text);
        // With no selectable control in it, the banner has nothing for a key or a click to press.
        Assert.DoesNotContain(Gsh.objective_dailoug.GetComponentsInChildren<Cellblock.Engine.UI.Selectable>(), _ => true);
        // The 0.1 s already run comes on top of the full banner time, so the check falls just
        // after the banner should close.
        Run(world, Gameplay_Script_Handler.ObjectiveBannerSeconds);
        Assert.False(Gsh.objective_dailoug.activeSelf);
    }

    /// <summary>
    /// Checks both sides of the confirmation: the enemies must be off while the dialog is up, and
    /// on as soon as its handler has run.
    /// </summary>
    [Fact]
    public void TheFirstPersonLevelsEnemiesAppearOnlyAfterOk()
    {
        using var world = StartLevel(1, 1);
        var level = Gsh.levelHandler!;
        Assert.True(level.fpsLevel);
        Assert.False(Gsh.thirdPersonPlayer!.activeSelf);
        Assert.False(Gsh.thirdPersonCanvas!.activeSelf);
        Run(world, 8f);
        Assert.True(Gsh.Objective_Dialoug_Main!.activeSelf);
        Assert.False(level.fpsEnemies!.activeInHierarchy);
        // Calls the dialog's handler directly, without a key press, so the enemies can be checked
        // before another frame passes.
        Gsh.ok_objective_Dialoug_Main_Handler();
        Assert.True(level.fpsEnemies.activeInHierarchy);
        Assert.Equal(3, level.fpsEnemies.GetComponentsInChildren<AI>().Length);
        world.RunFrames(2);
        Assert.Equal("0 / 3", Gsh.TargetsKilled!.text);
        Assert.NotNull(GameObject.Find("NPC Manager")?.GetComponent<NpcRoster>());

        // A guard shot dead counts on the kill counter.
        var guard = level.fpsEnemies.GetComponentsInChildren<NpcHealth>()[0];
        // Enough damage to kill with one hit, marked as the player's own. The counter is read two
        // frames later and shows kills over total, so it goes from 0 / 3 to 1 / 3.
        guard.ApplyDamage(10000f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false);
        world.RunFrames(2);
        Assert.True(guard.dead);
        Assert.Equal("1 / 3", Gsh.TargetsKilled!.text);
    }

    [Theory]
    [InlineData(0, 1, LevelHandler.Time.Day)]
    [InlineData(1, 1, LevelHandler.Time.Night)]
    public void TheLevelsTimeOfDayTurnsTheSunAndSetsTheSky(int mode, int level, LevelHandler.Time time)
    {
        using var world = StartLevel(mode, level);
        world.RunFrames(2);
        var look = world.GetSystem<RenderRegistry>().Settings;
        var sun = Gsh.directionalLight!;
        Assert.Equal(time, Gsh.levelHandler!.LevelScene);
        if (time == LevelHandler.Time.Night)
        {
            Assert.Equal(60f, sun.transform.eulerAngles.X, 2);
            Assert.Equal(0.15f, sun.GetComponent<Light>()!.intensity);
            Assert.Equal(new Color(0.2315227f, 0.2191616f, 0.2358491f, 1f), look.ambientColor);
            // Compared with the sky box's own colour and not with fixed numbers, so that colour
            // can change without touching this test.
            Assert.Equal(Gsh.nightTimeSkyBox!.color, look.skyTop);
        }
        else
        {
            Assert.Equal(18f, sun.transform.eulerAngles.X, 2);
            Assert.Equal(1.1f, sun.GetComponent<Light>()!.intensity);
            Assert.Equal(new Color(0.42f, 0.43f, 0.46f), look.ambientColor);
        }
    }

    /// <summary>
    /// The click lands either on an empty part of the screen or on the Jump button. In both cases
    /// the next Enter must still go to the story box.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("prompt")]
    public void EnterAdvancesTheStoryBoxEvenAfterAClickElsewhere(string clicked)
    {
        using var world = StartLevel(0, 1);
        int shown = SceneWorld.SkipToTheObjective(world);
        // A plus sign counts from the line before, so Enter is down at shown + 2 and up at shown +
        // 5, and W goes down at shown + 135.
        world.Input.Source = ScriptedInput.Parse($"{shown + 2} down Enter\n+3 up Enter\n+130 down W");
        var story = Story_TextBased_Handler.mStoryBased_Dialoug!;
        RunUntil(world, () => story.dialougText!.activeSelf, 12f);
        Run(world, 2f);
        // Taken just before the click. The final check wants exactly one more, so it also fails if
        // the click itself moves the story on.
        int line = story.dialougNumber;
        var at = clicked == "nothing"
            ? new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f)
            : world.Scenes.FindObjectsOfType<Cellblock.Engine.UI.Button>(true).First(b => b.name == "Jump").rectTransform!.ScreenBounds.center;
        int now = world.Time.FrameCount;
        // The new script replaces the old one, so W is pressed again to keep it held. Enter comes
        // 18 frames after the click.
        world.Input.Source = new ScriptedInput().KeyDown(now, Key.W).MouseMove(now + 1, at.X, at.Y).Click(now + 2, MouseButton.Left)
            .Tap(now + 20, Key.Enter, 3);
        Run(world, 1f);
        Assert.Equal(line + 1, story.dialougNumber);
    }

    /// <summary>
    /// Follows the whole route in order: each stretch ends at a story box, and closing the box
    /// switches on the next checkpoint, which the view must be turned to before walking on.
    /// </summary>
    [Fact]
    public void TheGuidedWalkTellsItsStoryAtTheCheckpointsAndEndsAtTheGymWithTheReward()
    {
        // OK both dialogs, then hold W: the walk rig goes out of the cell to the guard's checkpoint.
        using var world = StartLevel(0, 1);
        int shown = SceneWorld.SkipToTheObjective(world);
        world.Input.Source = ScriptedInput.Parse($"{shown + 2} down Enter\n+3 up Enter\n+10 down Enter\n+3 up Enter\n+130 down W");
        var story = Story_TextBased_Handler.mStoryBased_Dialoug!;
        RunUntil(world, () => story.dialougText!.activeSelf, 12f);
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler!;
        Assert.Equal(1, route.currentChild_Number);
        Assert.Equal(1, story.breakingPoint);
        Assert.False(Gsh.gp_3!.activeSelf);
        Run(world, 2f);
        var box = story.dialougText!.transform.GetChild(0).GetChild(0).GetComponent<Cellblock.Engine.UI.Text>()!;
        Assert.Equal(story.day1[0], box.text);
        story.nextDialoug();
        Run(world, 2f);
        // The box adds each line to the one before, so after the first advance it holds both; the
        // second advance finds no more to show and closes it.
        Assert.Equal(story.day1[0] + story.day1[1], box.text);
        story.nextDialoug();
        Assert.False(story.dialougText.activeSelf);
        Assert.True(route.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(Gsh.initialVersion);

        // Still holding W, turned up the hall: out of the block into the yard to the second checkpoint.
        TurnToTheNextCheckpoint(world);
        // The box was seen closed just above; were it still open, this wait would end at once
        // without any walking.
        RunUntil(world, () => story.dialougText.activeSelf, 30f);
        Assert.Equal(2, route.currentChild_Number);
        Assert.Equal(1, story.dialougNumber);
        story.nextDialoug();
        Assert.Equal(2, story.dialougNumber);
        story.nextDialoug();
        Assert.False(story.dialougText.activeSelf);

        // On to the gym: the level completes and pays.
        TurnToTheNextCheckpoint(world);
        RunUntil(world, () => Gsh.level_complete!.activeSelf, 20f);
        Assert.Equal(1, world.Log.Recent.Count(l => l == "Analytics:_LevelCompleted_1"));
        Run(world, 1.5f);
        Assert.Equal("250", Gsh.LevelReward!.text);
        // The level starts with no coins, so the stored balance is the reward alone and must match
        // the label.
        Assert.Equal(250, world.Services.Require<PrefsStore>().GetInt(MyGameConstants.CoinsAvailable, 0));
        Assert.Equal(0, world.Log.Recent.Count(l => l.Contains("LevelFailed")));
    }

    /// <summary>
    /// Level 1 gets a spawn place that does not exist, while level 2 is a good copy in the same
    /// folder, which shows that one bad file does not stop its neighbour.
    /// </summary>
    [Fact]
    public void ABrokenLevelFileFailsThatLevelAloneWithTheMessageOnScreenAndInTheLog()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cellblock-l1-" + Guid.NewGuid().ToString("N"));
        string saved = LevelLibrary.DefaultFolder;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "mode0"));
            string good = File.ReadAllText(Path.Combine(saved, "mode0", "level01.json"));
            File.WriteAllText(Path.Combine(dir, "mode0", "level01.json"), good.Replace("\"spawn\": \"block_a.cell_4\"", "\"spawn\": \"corridor.attic\""));
            File.WriteAllText(Path.Combine(dir, "mode0", "level02.json"), good.Replace("\"number\": 1", "\"number\": 2"));
            // The block disposes of the first world before the second starts, since both use the
            // same static handlers.
            using (var world = StartLevel(0, 1, levelFolder: dir))
            {
                Run(world, 5f);
                Assert.Null(Gsh.levelHandler);
                var panel = GameObject.Find("Level Error");
                Assert.NotNull(panel);
                string shown = string.Join("\n", panel.GetComponentsInChildren<Cellblock.Engine.UI.Text>().Select(x => x.text));
                Assert.Contains("mode0/level01.json:7: spawn: no place named 'corridor.attic'", shown);
                Assert.Contains(world.Log.Recent, l => l.Contains("spawn: no place named 'corridor.attic'"));
                Assert.False(Gsh.playerTransform!.gameObject.activeSelf);
            }
            using (var world = StartLevel(0, 2, levelFolder: dir))
            {
                SceneWorld.SkipToTheObjective(world);
                Assert.NotNull(Gsh.levelHandler);
                Assert.True(Gsh.Objective_Dialoug_Main!.activeSelf);
                Assert.Null(GameObject.Find("Level Error"));
            }
        }
        finally
        {
            // Runs even when a check fails, so the temporary folder is not left behind.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A null expected text means that the level must have no kill panel at all.
    /// </summary>
    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(0, 2, "0 / 7")]
    public void TheKillCounterShowsTheLevelsOwnCountOnlyWhereTheCountEndsTheLevel(int mode, int level, string? shown)
    {
        using var world = StartLevel(mode, level);
        Run(world, 30f);
        var panel = GameObject.Find("Kills Panel");
        Assert.Equal(shown != null, panel != null);
        if (shown == null) return;
        Assert.Equal(shown, Gsh.TargetsKilled!.text);
        // This field holds the enemies still alive, and the counter shows total minus alive: 7 - 2
        // leaves 5, shown as 2 / 7.
        Gsh.totalNumber_Enemies -= 2;
        Run(world, 0.1f);
        Assert.Equal("2 / 7", Gsh.TargetsKilled!.text);
    }

    [Theory]
    [InlineData(2, 11)]
    [InlineData(0, 9)]
    public void ALevelThatCannotStartReportsNoStartNoOutcomeAndShowsOnlyItsError(int mode, int level)
    {
        // Levels 2-5 and 9 complete when their enemy count is 0, which a missing level also has; Escape must not pause either.
        // The shipped levels without this one's file, so the level is missing whatever ships.
        string folder = Path.Combine(Path.GetTempPath(), "cellblock-missing-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultFolder, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path preserves the mode folders by which levels are found.
            var to = Path.Combine(folder, Path.GetRelativePath(LevelLibrary.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var missing = Path.Combine(folder, $"mode{mode}", $"level{level:00}.json");
        // The check matters when the mode has no folder at all, because File.Delete throws if the
        // directory is missing. The number has two digits, so level 9 is level09.json.
        if (File.Exists(missing)) File.Delete(missing);
        // Both Escape taps, at frames 30 and 200, fall within the 480 frames run below, so a pause
        // panel would have had time to appear.
        using var world = StartLevel(mode, level, "30 tap Escape\n200 tap Escape", levelFolder: folder);
        Run(world, 8f);
        Assert.DoesNotContain(world.Log.Recent, l => l.StartsWith("Analytics:", StringComparison.Ordinal));
        Assert.True(GameObject.Find("Level Error")!.activeInHierarchy);
        Assert.Null(GameObject.Find("HUD"));
        Assert.Null(GameObject.Find("ThirdPersonCanvas"));
        Assert.Null(GameObject.Find("Pause"));
        Assert.Null(GameObject.Find("Level Complete"));
        Assert.Null(GameObject.Find("Level Failed"));
        Assert.Null(world.Services.Get<Cellblock.Game.services.LocalAdService>()?.ShowingInterstitial);
    }

    /// <summary>
    /// Leaves after 5 s, once the loading screen is gone, and checks that neither way out is logged
    /// as a failed or completed level.
    /// </summary>
    [Theory]
    [InlineData("restart", SceneNames.Level1)]
    [InlineData("home", SceneNames.Menu)]
    public void LeavingMidLevelIsNoFailure(string button, string scene)
    {
        using var world = StartLevel(0, 1);
        Run(world, 5f);
        if (button == "restart") Gsh.restart_game_play();
        else Gsh.home();
        Run(world, 1f);
        Assert.Equal(scene, world.Scenes.ActiveScene.name);
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("LevelFailed") || l.Contains("LevelCompleted"));
    }
}
