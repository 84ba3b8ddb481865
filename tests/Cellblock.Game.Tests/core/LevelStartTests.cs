/*
 * Follows a level from its start into play: which level object is switched on, where the player
 * spawns, when the loading screen gives way to the objective, and what the OK buttons release.
 * Most tests start a LevelWorld with a mode and a stored level, then drive the handler lw.Gsh and
 * step time across its delays. Others cover what depends on the level number during play, such as
 * stamina, weapon wear, kill counts, pausing and crouching. Enemies in a first-person level wait
 * for the objective to be confirmed, so tests that need them must press OK after the loading
 * screen.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.npc;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.core;

[Collection("GameStatics")]
public class LevelStartTests
{
    /// <summary>
    /// With no stored level the start falls back to level 1.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1, "Analytics:_Game_Mode_0_-_LevelStarted_1")]
    [InlineData(1, 2, 2, "Analytics:_Game_Mode_1_-_LevelStarted_2")]
    [InlineData(2, 3, 3, "Analytics:_Game_Mode_2_-_LevelStarted_3")]
    public void SwitchesOnTheSelectedChildOfTheModeContainerAndReportsTheStart(int mode, int? stored, int expectedChild, string logLine)
    {
        using var lw = new LevelWorld().Start(mode, stored);
        var container = lw.Gsh.Modes[mode].transform;
        // Starts at 1 because child 0 of a mode container is not a level, which also makes the
        // child index equal to the level number.
        for (int i = 1; i < container.childCount; i++)
            Assert.Equal(i == expectedChild, container.GetChild(i).gameObject.activeSelf);
        foreach (var other in lw.Gsh.Modes.Where((_, m) => m != mode))
            Assert.All(other.transform.Children.Skip(1), t => Assert.False(t.gameObject.activeSelf));
        Assert.Equal(1, lw.LogCount(logLine));
        Assert.Same(container.GetChild(expectedChild).GetComponent<LevelHandler>(), lw.Gsh.levelHandler);
        Assert.Equal(1f, lw.World.Time.TimeScale);
    }

    /// <summary>
    /// The default world has three levels per mode, so 0, 4 and −1 lie just outside the range on
    /// either side. None may be clamped to a neighbouring level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void ALevelNumberWithoutALevelObjectSwitchesNothingOnAndSpawnsNoOne(int stored)
    {
        using var lw = new LevelWorld().Start(0, stored);
        Assert.All(lw.Gsh.Modes[0].transform.Children.Skip(1), t => Assert.False(t.gameObject.activeSelf));
        Assert.Null(lw.Gsh.levelHandler);
        // Time is run on as well, since a spawn or a dialog could otherwise still arrive when the
        // loading screen closes.
        lw.RunPastLoading();
        Assert.False(lw.Gsh.Objective_Dialoug_Main!.activeSelf);
        Assert.False(lw.Gsh.playerTransform!.gameObject.activeSelf);
    }

    [Fact]
    public void ThirdPersonLevelSpawnsAtTheSpawnPointShowsLoadingForFourSecondsThenTheObjectiveDialogAlone()
    {
        using var lw = new LevelWorld().Start(0, 2);
        var g = lw.Gsh;
        var player = g.playerTransform!;
        // The player is already placed and active behind the loading screen; only the objective
        // waits for it to close.
        Assert.True(player.gameObject.activeSelf);
        Assert.Equal(g.levelHandler!.SpawnPoint!.position, player.position);
        Assert.False(g.fpsObjects!.activeSelf);

        // The checks at 3.9 and 4.1 seconds bracket the four-second loading time.
        lw.Run(3.9f);
        Assert.True(g.loadingScreenObject!.activeSelf);
        Assert.False(g.Objective_Dialoug_Main!.activeSelf);
        lw.Run(0.2f);
        Assert.False(g.loadingScreenObject.activeSelf);
        Assert.True(g.Objective_Dialoug_Main.activeSelf);
        Assert.False(g.objective_dailoug!.activeSelf);
        Assert.Equal("Story objective 2", g.ObjectiveDialogText!.text);
    }

    [Fact]
    public void FirstPersonLevelHidesTheThirdPersonRigAndItsEnemiesAppearOnlyAfterOk()
    {
        using var lw = new LevelWorld(setup: (m, _) => new LevelWorld.LevelSetup(Fps: m == 1)).Start(1, 1);
        var g = lw.Gsh;
        var level = g.levelHandler!;
        Assert.False(g.thirdPersonPlayer!.activeSelf);
        Assert.False(g.thirdPersonCamera!.activeSelf);
        Assert.False(g.thirdPersonCanvas!.activeSelf);
        Assert.False(g.thirdPersonObjective!.activeSelf);
        Assert.True(g.fpsObjects!.activeSelf);

        lw.RunPastLoading();
        Assert.True(g.Objective_Dialoug_Main!.activeSelf);
        Assert.True(g.ObjectiveBlackBg!.activeSelf);
        Assert.False(g.objective_dailoug!.activeSelf);
        Assert.Equal("Shooting objective 1", g.ObjectiveDialogText!.text);
        // Five idle seconds show that the enemies wait for the button and not for a timer.
        lw.Run(5f);
        Assert.False(level.fpsEnemies!.activeSelf);

        // OK is the step that hands over control: it closes the dialog, wakes the enemies, takes
        // the camera out of third person, swaps the minimaps and puts the player on the spawn
        // point.
        g.ok_objective_Dialoug_Main_Handler();
        Assert.True(level.fpsEnemies.activeSelf);
        Assert.False(g.Objective_Dialoug_Main.activeSelf);
        Assert.False(g.Fps_Camera!.GetComponent<CameraControl>()!.thirdPersonActive);
        Assert.True(g.minimapFps!.activeSelf);
        Assert.False(g.miniMap!.activeSelf);
        Assert.Equal(level.SpawnPoint!.position, level.player!.transform.position);
        Assert.Equal(80f, level.player.hitPoints);
    }

    [Fact]
    public void BannerOkBringsTheControlsBackTwoSecondsLater()
    {
        using var lw = new LevelWorld().Start(0, 1);
        var g = lw.Gsh;
        lw.RunPastLoading();
        // Hides the controls and stops the joystick first, so that their return can be observed.
        // The banner closes at once, but the controls come back only after two seconds, bracketed
        // by 1.9 and 2.1.
        g.hide_all_game_play_buttons();
        Assert.True(g.Joystick!.stopMovement);
        g.Ok_dailoug_pressed();
        Assert.False(g.objective_dailoug!.activeSelf);
        lw.Run(1.9f);
        Assert.False(g.gp_1!.activeSelf);
        lw.Run(0.2f);
        Assert.True(g.gp_1.activeSelf && g.gp_2!.activeSelf && g.gp_3!.activeSelf);
        Assert.False(g.Joystick!.stopMovement);
    }

    [Theory]
    [InlineData(1, 950f)]
    [InlineData(5, 750f)]
    [InlineData(6, 460f)]
    [InlineData(10, 100f)]
    [InlineData(12, -80f)]
    public void StaminaFollowsTheLevelNumber(int level, float expected)
    {
        // Mode 0 gets twelve levels so that each number in the cases has a level object to start.
        using var lw = new LevelWorld(levelsPerMode: [12, 1, 1]);
        lw.Start(0, level);
        // The rig is added after the start, so staminaPer_Levels is called by hand to apply the
        // level's value to it. The same value goes into both the maximum and the recovery.
        lw.Gsh.playerTransform!.gameObject.AddComponent<Cellblock.Game.kits.thirdperson.ThirdPersonRig>();
        lw.Gsh.staminaPer_Levels();
        var rig = lw.Gsh.playerTransform.GetComponent<Cellblock.Game.kits.thirdperson.ThirdPersonRig>()!;
        Assert.Equal(expected, rig.maxStamina);
        Assert.Equal(expected, rig.staminaRecovery);
    }

    [Theory]
    [InlineData(2, 2, 5)]
    [InlineData(5, 20, 24)]
    [InlineData(10, 55, 64)]
    public void WeaponWearIsDrawnFromTheLevelsRangeUpperBoundExcluded(int level, int lo, int hiExclusive)
    {
        using var lw = new LevelWorld().Start(0, 1);
        var seen = new HashSet<int>();
        // The widest range, 55 to 63, has nine values, so 400 even draws are practically certain
        // to hit each one. Comparing whole sets then catches both a value outside the range and
        // one that is never drawn. The level is passed as an argument and need not be the one
        // being played.
        for (int i = 0; i < 400; i++)
        {
            lw.Gsh.setWeaponDestruction(level);
            seen.Add(lw.Gsh.randomWeapon_Destroy);
        }
        Assert.Equal(Enumerable.Range(lo, hiExclusive - lo).ToHashSet(), seen);
        lw.Gsh.randomWeapon_Destroy = 7;
        // Level 1 has no wear range, so the call must leave the earlier number untouched.
        lw.Gsh.setWeaponDestruction(1);
        Assert.Equal(7, lw.Gsh.randomWeapon_Destroy);
    }

    /// <summary>
    /// The second argument is the number still alive, so 10 with 7 remaining shows 3 killed.
    /// </summary>
    [Theory]
    [InlineData(10, 7, "3 / 10")]
    [InlineData(5, 0, "5 / 5")]
    public void KillCounterShowsKilledOverTotal(int total, int remaining, string expected)
    {
        using var lw = new LevelWorld().Start(0, 1);
        lw.Gsh.UpdateTotalKills(total, remaining);
        Assert.Equal(expected, lw.Gsh.TargetsKilled!.text);
    }

    [Fact]
    public void FirstPersonKillsCountDownAndTheLastOneCompletesTheLevelOnce()
    {
        using var lw = new LevelWorld(setup: (m, _) => new LevelWorld.LevelSetup(Fps: true, TotalNoEnemies: 2)).Start(1, 1);
        var g = lw.Gsh;
        lw.World.RunFrames(1);
        Assert.Equal("0 / 2", g.TargetsKilled!.text);
        g.EnemyKilled();
        Assert.Equal("1 / 2", g.TargetsKilled.text);
        g.EnemyKilled();
        // One kill more than the level asks for: the text runs on to 3 / 2, yet the level must
        // still complete a single time.
        g.EnemyKilled();
        Assert.Equal("3 / 2", g.TargetsKilled.text);
        lw.Run(2.1f);
        Assert.True(g.level_complete!.activeSelf);
        Assert.Equal(1, lw.LogCount("Analytics:_LevelCompleted_1"));
    }

    [Fact]
    public void EnemyCountReachingZeroOnLevelTwoCompletesFourSecondsLaterOnlyOnce()
    {
        using var lw = new LevelWorld(setup: (_, n) => new LevelWorld.LevelSetup(TotalEnemies: 2)).Start(0, 2);
        var g = lw.Gsh;
        lw.RunPastLoading();
        // Reaching zero starts a four-second wait, checked at 3.9 and 4.1 seconds.
        g.totalNumber_Enemies = 0;
        lw.Run(3.9f);
        Assert.False(g.level_complete!.activeSelf);
        lw.Run(0.2f);
        Assert.True(g.level_complete.activeSelf);
        // Lifts the count off zero and drops it again to offer a second trigger. Five more seconds
        // would let another completion be reported, but the log must still hold one.
        g.totalNumber_Enemies = 1;
        lw.Run(0.1f);
        g.totalNumber_Enemies = 0;
        lw.Run(5f);
        Assert.Equal(1, lw.LogCount("Analytics:_LevelCompleted_2"));
        Assert.True(g.once);
    }

    [Fact]
    public void PauseDisablesFirstPersonBrainsAndResumeMarksThemSpawned()
    {
        using var lw = new LevelWorld(setup: (m, _) => new LevelWorld.LevelSetup(Fps: true)).Start(1, 1);
        var g = lw.Gsh;
        lw.RunPastLoading();
        g.ok_objective_Dialoug_Main_Handler();
        // The argument true includes inactive children, so no brain escapes the checks. OK has to
        // come first because the enemies' parent is switched off until then.
        var brains = g.levelHandler!.fpsEnemies!.GetComponentsInChildren<AI>(true);
        g.pause_game_play();
        Assert.Equal(Gameplay_Script_Handler.PausedTimeScale, lw.World.Time.TimeScale);
        Assert.True(g.pause_dailoug!.activeSelf);
        Assert.All(brains, b => Assert.False(b.enabled));
        g.resume_game_play();
        Assert.Equal(1f, lw.World.Time.TimeScale);
        Assert.False(g.pause_dailoug.activeSelf);
        Assert.All(brains, b => Assert.True(b.enabled && b.spawned));
        Assert.True(g.gp_Fps!.activeSelf);
    }

    [Fact]
    public void SpawnYawIsTheSpawnPointsRotationAboutTheVertical()
    {
        // Level 3 is used because its spawn point is turned by 90 degrees, which an ignored
        // rotation would not match.
        using var lw = new LevelWorld().Start(0, 3);
        Assert.Equal(90f, lw.Gsh.GetYRotation(), 3);
        Assert.Equal(new Vector3(3f, 0f, 6f), lw.Gsh.playerTransform!.position);
    }

    [Fact]
    public void OnLevelEightTheFirstCrouchWeakensEveryRegisteredMeleeNpcForGood()
    {
        // Nine levels in mode 0 make sure that level 8 exists.
        using var lw = new LevelWorld(levelsPerMode: [9, 1, 1], setup: (_, _) => new LevelWorld.LevelSetup(TotalEnemies: 3)).Start(0, 8);
        var g = lw.Gsh;
        var rig = g.playerTransform!.gameObject.AddComponent<Cellblock.Game.kits.thirdperson.ThirdPersonRig>();
        var brains = Enumerable.Range(0, 3).Select(i => new GameObject(lw.World, $"EnemyAI {i}").AddComponent<Cellblock.Game.kits.thirdperson.MeleeNpcBrain>(b => b.sensor.maxDetectionDistance = 10f)).ToList();
        g.aiControllers.AddRange(brains);
        // A second without crouching must change nothing, so the weakening is tied to the crouch
        // and not to the level start.
        lw.Run(1f);
        Assert.All(brains, b => Assert.Equal(10f, b.sensor.maxDetectionDistance));
        rig.isCrouching = true;
        lw.World.RunFrames(2);
        rig.isCrouching = false;
        // Putting one brain back to 10 after the crouch tells a single change from one repeated
        // each frame: it must stay at 10, while the other two keep their lowered values though the
        // player has stood up.
        brains[0].sensor.maxDetectionDistance = 10f;
        lw.Run(1f);
        Assert.True(g.detectingCrouchState);
        Assert.Equal(10f, brains[0].sensor.maxDetectionDistance);
        Assert.All(brains.Skip(1), b => Assert.Equal((1f, 0f, 1f), (b.sensor.maxDetectionDistance, b.sensor.minDetectionDistance, b.maxHealth)));
    }

    /// <summary>
    /// With 0 the level number picks the start: level 2 takes the second place, index 1, whose X is
    /// 2. With 1 the level is ignored and the player goes to the after-death place at −7.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, -7f)]
    public void TheSpawnerMovesThePlayerToItsLevelsStartOrToTheAfterDeathPlace(int temp, float expectedX)
    {
        using var lw = new LevelWorld().Start(0, 2);
        var starts = Enumerable.Range(1, 3).Select(i => new GameObject(lw.World, $"Start {i}").transform).ToArray();
        for (int i = 0; i < 3; i++) starts[i].position = new Vector3(i + 1f, 0f, 0f);
        var death = new GameObject(lw.World, "Death").transform;
        death.position = new Vector3(-7f, 0f, 0f);
        var spawner = lw.Gsh.gameObject.AddComponent<PlayerSpawner_Handler>(p => { p.spawningLocaiton_LevelStarter = starts; p.spawningLocaiton_Ondeath = death; });
        spawner.playerSpawn_LocationHandler(temp);
        Assert.Equal(expectedX, lw.Gsh.playerTransform!.position.X);
    }
}
