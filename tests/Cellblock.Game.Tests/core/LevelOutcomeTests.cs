/*
 * Checks how a level ends: which outcome counts when several are reported, what is written to the
 * preferences, and where the buttons lead afterwards. StartPlaying brings a level past its loading
 * screen, then a test calls the outcome methods on lw.Gsh directly and runs time forward.
 * LevelComplete opens its dialog after a wait, while level_complete_dailoug and level_fail_dailoug
 * settle the outcome at once. The first outcome settled is final, and only a completion banks
 * coins and unlocks levels.
 */
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Game.Tests.core;

[Collection("GameStatics")]
public class LevelOutcomeTests
{
    /// <summary>
    /// The coins reach the level through its setup and are paid on completion. A null levels
    /// argument leaves the LevelWorld's default level counts in place.
    /// </summary>
    static LevelWorld StartPlaying(int mode = 0, int level = 1, int coins = 250, int[]? levels = null)
    {
        var lw = new LevelWorld(levelsPerMode: levels, setup: (_, _) => new LevelWorld.LevelSetup(RewardedCoins: coins, TotalEnemies: 5));
        lw.Start(mode, level);
        lw.RunPastLoading();
        return lw;
    }

    [Fact]
    public void AFailDuringTheLevelOverWaitWinsAndTheLaterCompletionIsIgnored()
    {
        using var lw = StartPlaying();
        var g = lw.Gsh;
        lw.Prefs.SetInt(MyGameConstants.CoinsAvailable, 40);
        g.LevelComplete();
        // One second is inside the wait that LevelComplete starts, so nothing is decided yet and
        // the failure can still take the level. The runs that follow are long enough for the
        // pending completion to have fired if it were still alive.
        lw.Run(1f);
        g.level_fail_dailoug();
        lw.Run(3f);
        g.LevelComplete();
        g.PlayerDied();
        lw.Run(3f);
        Assert.True(g.level_fail!.activeSelf);
        Assert.False(g.level_complete!.activeSelf);
        Assert.Equal(1, lw.LogCount("Analytics:_LevelFailed_1"));
        Assert.Equal(0, lw.LogCount("Analytics:_LevelCompleted_"));
        // A failure writes nothing.
        Assert.Equal(40, lw.Prefs.GetInt(MyGameConstants.CoinsAvailable, 0));
        // The default of 1 makes this hold whether the key is missing or still at its first value.
        Assert.Equal(1, lw.Prefs.GetInt("unlockLevel0", 1));
        Assert.False(lw.Prefs.HasKey("Gang_selected"));
        Assert.Equal(1, lw.LogCount("Interstitial Call Sent Now Show Ad = Gameplay(Fail/Complete) Interstitial"));
    }

    [Fact]
    public void ACompletionThatRanFirstIgnoresEveryLaterFailureAndCompletion()
    {
        using var lw = StartPlaying();
        var g = lw.Gsh;
        // The faction is stored as Gang_selected on completion, which the check for 2 below relies
        // on. The failure test above finds that key absent.
        g.tempFaction = 2;
        g.LevelComplete();
        // Just past the two-second wait, so the completion is settled before any failure is
        // reported. The calls below then try every route to a second outcome, including the flag,
        // and the three seconds after them give delayed ones time to show.
        lw.Run(2.1f);
        g.PlayerDied();
        g.level_fail_dailoug();
        g.level_complete_dailoug();
        g.level_fail_test = true;
        lw.Run(3f);
        Assert.True(g.level_complete!.activeSelf);
        Assert.False(g.level_fail!.activeSelf);
        Assert.Equal(1, lw.LogCount("Analytics:_LevelCompleted_1"));
        Assert.Equal(0, lw.LogCount("Analytics:_LevelFailed_"));
        Assert.Equal(250, lw.Prefs.GetInt(MyGameConstants.CoinsAvailable, 0));
        Assert.Equal(2, lw.Prefs.GetInt("Gang_selected", 0));
        // Accepts a missing transform, a missing object or a destroyed one: completion only has to
        // leave no live player.
        Assert.False(g.playerTransform != null && g.playerTransform.gameObject != null && !g.playerTransform.gameObject.IsDestroyed);
    }

    /// <summary>The reward text as it changes, with the time since the dialog opened.</summary>
    static List<(float t, string text)> WatchCountUp(LevelWorld lw, float seconds)
    {
        var g = lw.Gsh;
        var seen = new List<(float, string)>();
        float start = lw.World.Time.Time;
        // The text at the time of the call is the baseline and is not recorded. A caller must
        // therefore first set a text that differs from the first step, or that step would be
        // missed.
        string last = g.LevelReward!.text;
        for (int i = 0; i < (int)(seconds / LevelWorld.Frame); i++)
        {
            lw.World.Step(LevelWorld.Frame);
            // The assignment inside the tuple moves the baseline along while recording, so each
            // text is listed once, at the frame where it appeared.
            if (g.LevelReward.text != last) seen.Add((lw.World.Time.Time - start, last = g.LevelReward.text));
        }
        return seen;
    }

    /// <summary>
    /// The first step shows 0.35 seconds after the dialog opens and the others follow 0.2 seconds
    /// apart. For 250 that is five steps, 0.35 + 4 × 0.2 = 1.15. For 275 a sixth step of 25 comes
    /// at 1.35, and a reward of 50 or less needs a single step.
    /// </summary>
    [Theory]
    [InlineData(250, "50,100,150,200,250", 1.15f)]
    [InlineData(275, "50,100,150,200,250,275", 1.35f)]
    [InlineData(30, "30", 0.35f)]
    [InlineData(50, "50", 0.35f)]
    public void CoinsAreBankedFirstThenCountedUpInFiftiesToTheExactReward(int reward, string shown, float lastStepAt)
    {
        using var lw = StartPlaying(coins: reward);
        var g = lw.Gsh;
        lw.Prefs.SetInt(MyGameConstants.CoinsAvailable, 1000);
        g.LevelReward!.text = "0";
        g.level_complete_dailoug();
        // The balance on screen still shows the old 1000 when the dialog opens; it shows the sum
        // only once the count has ended.
        Assert.Equal("1000", g.TotalReward!.text);
        var seen = WatchCountUp(lw, 2f);
        Assert.Equal(shown, string.Join(",", seen.Select(s => s.text)));
        Assert.InRange(seen[^1].t, lastStepAt - 0.02f, lastStepAt + 0.02f);
        Assert.Equal(1000 + reward, lw.Prefs.GetInt(MyGameConstants.CoinsAvailable, 0));
        // The count ends on the exact reward and the balance then shows it added, a short last step included.
        Assert.Equal((1000 + reward).ToString(), g.TotalReward.text);
    }

    [Fact]
    public void CoinsAreInTheStoreBeforeTheFirstStepShowsAndSurviveReopeningTheStore()
    {
        // The GUID gives each run its own directory, so no earlier store can supply the coins.
        string dir = Path.Combine(Path.GetTempPath(), "cellblock-coins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "prefs.db");
            using (var lw = new LevelWorld(setup: (_, _) => new LevelWorld.LevelSetup(RewardedCoins: 250, TotalEnemies: 5), prefs: PrefsStore.Open(path, null)))
            {
                lw.Start(0, 1);
                lw.RunPastLoading();
                lw.Gsh.LevelReward!.text = "";
                lw.Gsh.level_complete_dailoug();
                // The first step appears at about 0.35 seconds, so at 0.2 the text is still empty.
                // The world is then disposed before the count begins, and the 250 read from the
                // reopened file can only have been written when the dialog opened.
                lw.Run(0.2f);
                Assert.Equal("", lw.Gsh.LevelReward.text);
            }
            using var reopened = PrefsStore.Open(path, null);
            Assert.Equal(250, reopened.GetInt(MyGameConstants.CoinsAvailable, 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The count goes up by one only when the selected level equals it and is not the last: 2 of 5
    /// with 2 unlocked gives 3. Replaying level 1 with 3 unlocked changes nothing, nor does level 5
    /// of 5, nor level 4 when only 3 are unlocked.
    /// </summary>
    [Theory]
    // levels in mode 1, selected level, unlock count before, unlock count after
    [InlineData(5, 2, 2, 3)]
    [InlineData(5, 1, 3, 3)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(5, 4, 3, 3)]
    [InlineData(1, 1, 1, 1)]
    public void CompletionUnlocksTheNextLevelOnlyFromTheHighestUnlockedOneAndNeverPastTheLast(int levels, int selected, int before, int after)
    {
        using var lw = StartPlaying(mode: 1, level: selected, levels: [1, levels, 1]);
        lw.Prefs.SetInt("unlockLevel1", before);
        lw.Gsh.level_complete_dailoug();
        Assert.Equal(after, lw.Prefs.GetInt("unlockLevel1", 1));
        // Each mode keeps its own unlock key, so a completion in mode 1 must leave mode 0 alone.
        Assert.Equal(1, lw.Prefs.GetInt("unlockLevel0", 1));
    }

    [Fact]
    public void UnlockUsesItsDefaultsOnAFreshStore()
    {
        // "Selected_level" absent: the last-level test reads 0 and the equality test reads 1.
        using var lw = new LevelWorld(setup: (_, _) => new LevelWorld.LevelSetup(TotalEnemies: 5)).Start(0);
        // The default selected level, 1, equals the default unlock count, 1, so the count rises to
        // 2.
        lw.Gsh.level_complete_dailoug();
        Assert.Equal(2, lw.Prefs.GetInt("unlockLevel0", 1));
    }

    [Fact]
    public void TheRatingPromptIsOfferedOnLevelThreeOnlyOnce()
    {
        var store = PrefsStore.InMemory();
        using (var first = new LevelWorld(setup: (_, _) => new LevelWorld.LevelSetup(TotalEnemies: 5), prefs: store).Start(0, 3))
        {
            first.Gsh.level_complete_dailoug();
            Assert.True(first.Gsh.rate_us_dialoug!.activeSelf);
            Assert.Equal(1, store.GetInt("rateDialoug_show", 0));
            first.Gsh.not_now_rate();
            Assert.False(first.Gsh.rate_us_dialoug.activeSelf);
            Assert.True(first.Gsh.level_complete!.activeSelf);
        }
        // A new store holds just the two keys that matter: the prompt was already shown, and level
        // 3 is selected.
        var again = PrefsStore.InMemory();
        again.SetInt("rateDialoug_show", 1);
        again.SetInt(MyGameConstants.selectedPref, 3);
        using var second = new LevelWorld(setup: (_, _) => new LevelWorld.LevelSetup(TotalEnemies: 5), prefs: again).Start(0);
        // Switched on by hand so that the check below proves the completion turns the prompt off,
        // not merely that it never turned it on.
        second.Gsh.rate_us_dialoug!.SetActive(true);
        second.Gsh.level_complete_dailoug();
        Assert.False(second.Gsh.rate_us_dialoug.activeSelf);
    }

    [Fact]
    public void NextOnTheLastLevelSetsLastLevelNextAndLoadsTheMenu()
    {
        using var lw = StartPlaying(mode: 2, level: 3);
        lw.Gsh.level_complete_dailoug();
        lw.Gsh.next_button_pressed();
        // The scene is read after one more frame, which lets the requested load take place.
        lw.World.RunFrames(1);
        Assert.Equal("Menu", lw.Scene);
        Assert.Equal("Yes", lw.Prefs.GetString("LastLevelNext"));
        Assert.Equal(3, lw.Prefs.GetInt(MyGameConstants.selectedPref, 1));
    }

    [Fact]
    public void NextOnAnEarlierLevelStartsTheFollowingOne()
    {
        using var lw = StartPlaying(mode: 1, level: 1);
        lw.Gsh.level_complete_dailoug();
        lw.Gsh.next_button_pressed();
        lw.World.RunFrames(1);
        Assert.Equal("Level1", lw.Scene);
        Assert.Equal(2, lw.Gsh.selectedLevel_Prefs);
        // Level n is child n of its mode container, since child 0 is not a level. The handler is
        // read through lw.Gsh again because the scene has been reloaded.
        Assert.True(lw.Gsh.Modes[1].transform.GetChild(2).gameObject.activeSelf);
        Assert.Equal(1, lw.LogCount("selectedLevel_Prefs :2"));
        Assert.Equal("", lw.Prefs.GetString("LastLevelNext"));
    }

    [Fact]
    public void NextBeyondTheModesLevelsGoesToTheLevelSelection()
    {
        using var lw = StartPlaying(mode: 0, level: 1);
        // Seven lies beyond the mode's three levels, and no completion is run first, so this
        // reaches the branch for a level that does not exist.
        lw.Gsh.selectedLevel_Prefs = 7;
        lw.Gsh.next_button_pressed();
        lw.World.RunFrames(1);
        Assert.Equal("Menu", lw.Scene);
        Assert.Equal("Yes", lw.Prefs.GetString("Coming_From_GP"));
    }

    [Theory]
    [InlineData("restart", "Level1")]
    [InlineData("home", "Menu")]
    public void RestartAndHomeRestoreTheTimeScaleAndLeave(string button, string scene)
    {
        using var lw = StartPlaying(level: 2);
        lw.Gsh.pause_game_play();
        if (button == "restart") lw.Gsh.restart_game_play();
        else lw.Gsh.home();
        // Checked before the frame that changes the scene, so the button itself has to restore the
        // scale that the pause lowered.
        Assert.Equal(1f, lw.World.Time.TimeScale);
        lw.World.RunFrames(1);
        Assert.Equal(scene, lw.Scene);
        if (scene == "Level1") Assert.Equal(2, lw.Gsh.selectedLevel_Prefs);
    }

    [Fact]
    public void EscapeOnTheCompleteDialogOpensNoPauseAndTheCountUpRunsOn()
    {
        using var lw = StartPlaying(coins: 250);
        var g = lw.Gsh;
        // The script counts from the current frame because the world has already run through the
        // loading screen: Escape goes down 30 frames from now and up two frames later.
        lw.World.Input.Source = Cellblock.Engine.Input.ScriptedInput.Parse($"{lw.World.Time.FrameCount + 30} down Escape\n+2 up Escape");
        g.level_complete_dailoug();
        lw.Run(0.6f);
        // The pause (Escape, the pause button, a lost focus) has nothing to hold once the level is decided.
        g.pause_game_play();
        Assert.False(g.pause_dailoug!.activeSelf);
        Assert.True(g.level_complete!.activeSelf);
        Assert.Equal(1f, lw.World.Time.TimeScale);
        // Together with the 0.6 seconds above this makes 1.6, past the 1.15 at which a count to
        // 250 ends, so a count stalled by a pause would show here.
        lw.Run(1f);
        Assert.Equal("250", g.LevelReward!.text);
    }
}
