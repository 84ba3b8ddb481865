/*
 * Runs whole levels in a LevelWorld to check what a level does with its own settings: which gun it
 * starts with, how its cutscenes play, and how the reward bonus decays. Two helpers, Guns and
 * Cutscenes, build level setups whose Tweak callback fills in the level before it starts. Each
 * test then starts a mode and level, advances simulated time with Run, and reads the result from
 * the handler lw.Gsh. The times straddle the configured delays, so a change to a timer has to be
 * matched in the run lengths.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.Tests.core;

[Collection("GameStatics")]
public class LevelHandlerTests
{
    /// <summary>A first-person level whose rack owns the guns named; slots 1-7 follow the weapon list.</summary>
    static LevelWorld.LevelSetup Guns(LevelHandler.Weapons first, params string[] owned) => new(Fps: true, Tweak: (level, l) =>
    {
        // Sets the gun asked for, then fills the rack in enum order. Every weapon gets a slot,
        // owned or not, because the choice depends on the haveWeapon flag and not on whether the
        // object exists.
        l.FirstWeapon = first;
        var rack = new GameObject(level.World, "Weapons", l.player!.transform).AddComponent<PlayerWeaponRack>();
        var names = Enum.GetNames<LevelHandler.Weapons>();
        for (int i = 0; i < names.Length; i++)
        {
            var w = new GameObject(level.World, names[i], rack.transform);
            // A for loop has a single i for all its passes, so the local gives each callback a
            // name of its own, whenever the callback runs.
            string name = names[i];
            w.AddComponent<WeaponProfile>(p => p.haveWeapon = owned.Contains(name));
            rack.weaponOrder[i] = w;
        }
    });

    /// <summary>
    /// The logged names are the guns tried in order, ending with the one taken. Asking for Sniper
    /// while owning Knife and M1911 walks down six names and stops at M1911, slot 2, before
    /// reaching Knife. Knife is the floor: in the last case it is taken at slot 1 although only
    /// AK47 is owned.
    /// </summary>
    [Theory]
    [InlineData(LevelHandler.Weapons.Sniper, "Sniper,M4,AK47,MP5,Shotgun,M1911", 2, "Knife", "M1911")]
    [InlineData(LevelHandler.Weapons.AK47, "AK47", 5, "AK47")]
    [InlineData(LevelHandler.Weapons.Shotgun, "Shotgun,M1911,Knife", 1)]
    [InlineData(LevelHandler.Weapons.Knife, "Knife", 1, "AK47")]
    public void GunChoiceFallsBackToTheBestOwnedGunBelowTheOneAskedFor(LevelHandler.Weapons first, string logged, int slot, params string[] owned)
    {
        using var lw = new LevelWorld(setup: (m, _) => m == 1 ? Guns(first, owned) : new LevelWorld.LevelSetup()).Start(1, 1);
        // The prefix is cut off so that only the weapon name is left, and the order of the log
        // lines gives the order of the search.
        var lines = lw.World.Log.Recent.Where(l => l.StartsWith("gunSlection", StringComparison.Ordinal)).Select(l => l["gunSlection".Length..]);
        Assert.Equal(logged, string.Join(",", lines));
        Assert.Equal(slot, lw.Gsh.levelHandler!.player!.GetComponentInChildren<PlayerWeaponRack>()!.startSlot);
    }

    static LevelWorld.LevelSetup Cutscenes(bool start, bool end, int enemies) => new(TotalEnemies: enemies, Tweak: (level, l) =>
    {
        l.startCutscene = start;
        l.endCutScene = end;
        l.CutScenes = Enumerable.Range(0, 2).Select(i =>
        {
            var shot = new GameObject(level.World, $"Shot {i}", level.transform);
            shot.SetActive(false);
            return shot;
        }).ToArray();
        // Seconds for each shot, matched by index to CutScenes: shot 0 lasts three, shot 1 lasts
        // two.
        l.CutSceneTimer = [3f, 2f];
        var arrow = new GameObject(level.World, "Arrow", level.transform);
        arrow.SetActive(false);
        l.Arrow = arrow;
    });

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void AnOpeningCutscenePlaysAfterTheLoadingScreenWithFadesThenSpawnsThePlayerAndShowsTheArrowOnlyWithEnemies(int enemies, bool arrow)
    {
        using var lw = new LevelWorld(levelsPerMode: [1, 1, 1], setup: (_, _) => Cutscenes(true, false, enemies)).Start(0, 1);
        var g = lw.Gsh;
        var level = g.levelHandler!;
        lw.World.RunFrames(1);
        Assert.True(g.loadingScreenObject!.activeSelf);
        Assert.False(level.CutScenes[0].activeSelf);
        // Crosses the four-second loading screen, which leaves shot 0 about 0.05 seconds into its
        // three.
        lw.Run(4.05f);
        Assert.False(g.loadingScreenObject.activeSelf);
        Assert.True(level.CutScenes[0].activeSelf);
        Assert.True(g.fadeIN_OUT_Anim!.activeSelf);
        Assert.False(g.playerTransform!.gameObject.activeSelf);
        lw.Run(1f);
        Assert.False(g.fadeIN_OUT_Anim.activeSelf);
        // With the earlier 0.05 and 1 second this makes about 3.15 seconds of shot 0, just past
        // its three. The fade comes back for the cut to the player, who was held inactive until
        // now.
        lw.Run(2.1f);
        Assert.False(level.CutScenes[0].activeSelf);
        Assert.Equal(1, level.CutSceneCounter);
        Assert.True(g.fadeIN_OUT_Anim.activeSelf);
        Assert.True(g.playerTransform.gameObject.activeSelf);
        // No second loading screen: the objective follows the cutscene.
        Assert.False(g.loadingScreenObject.activeSelf);
        Assert.True(g.Objective_Dialoug_Main!.activeSelf);
        lw.World.RunFrames(2);
        Assert.Equal(arrow, level.Arrow!.activeSelf);
    }

    [Fact]
    public void TheClosingCutscenePlaysWithoutFadesThenOpensTheCompleteDialog()
    {
        using var lw = new LevelWorld(levelsPerMode: [1, 1, 1], setup: (_, _) => Cutscenes(false, true, 0)).Start(0, 1);
        var g = lw.Gsh;
        var level = g.levelHandler!;
        lw.RunPastLoading();
        // The opening cutscene is switched off here, so the counter is moved by hand to the shot
        // that the closing cutscene should play. Shot 1 has a two-second timer, hence the checks
        // at 1.9 and 2.1 seconds.
        level.CutSceneCounter = 1;
        level.HandleEndCutScene();
        Assert.True(level.CutScenes[1].activeSelf);
        Assert.False(g.fadeIN_OUT_Anim!.activeSelf);
        lw.Run(1.9f);
        Assert.False(g.level_complete!.activeSelf);
        lw.Run(0.2f);
        Assert.False(level.CutScenes[1].activeSelf);
        Assert.True(g.level_complete.activeSelf);
        Assert.Equal(2, level.CutSceneCounter);
    }

    [Fact]
    public void TheRewardCalculatorLosesAMinuteOfBonusEveryRealMinuteEvenWhilePaused()
    {
        using var lw = new LevelWorld().Start(0, 1);
        var calc = new GameObject(lw.World, "Calculator").AddComponent<Game_CurrenyCalculator>(c => c.timeTaken_CompleteLevel = 10);
        lw.World.RunFrames(1);
        Assert.Same(calc, Game_CurrenyCalculator.gcc);
        Assert.InRange(calc.randomGenerated_Number, 2, 3);
        lw.Gsh.pause_game_play();
        // Two full minutes pass in 125 seconds, so the bonus falls from 10 to 8 although the game
        // is paused. Three times 8 times a factor of 2 to 3 then gives a reward between 48 and 72.
        lw.Run(125f);
        Assert.Equal(8, calc.timeTaken_CompleteLevel);
        calc.levelComplete_Calculator(3);
        Assert.Equal(3 * 8 * calc.randomGenerated_Number, calc.totalNumber_Cigs_ToGive);
        // A slow player's bonus runs out at nothing; it never becomes a debt.
        lw.Run(9 * 60f);
        Assert.Equal(0, calc.timeTaken_CompleteLevel);
        calc.levelComplete_Calculator(3);
        Assert.Equal(0, calc.totalNumber_Cigs_ToGive);
    }
}
