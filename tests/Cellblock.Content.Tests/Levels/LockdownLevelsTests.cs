/*
 * Builds mode 2's ten levels in a full game world and checks their layout and their flow. The
 * layout theory takes each level as it is built and measures its spawn, people and volumes against
 * the navigation surface and one leave-area box. The other tests step frames and call the handlers
 * on Gsh directly, then read back its state, the banner, the main camera and the preference store.
 * Gsh goes through a static, so a world must be started before it is used; the shared collection
 * name keeps xUnit from running these tests in parallel with others in that collection.
 */
using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.frontend;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Levels;

/// <summary>Mode 2's levels (the escape) as the game builds them in the whole prison.</summary>
[Collection("GameStatics")]
public class LockdownLevelsTests
{
    /// <summary>
    /// Counts from 0, so 2 is the third mode: it indexes Modes[2], while the objectives come from
    /// objectiveTextMode3.
    /// </summary>
    const int Mode = 2;
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 10).Select(n => new object[] { n });

    /// <summary>
    /// Read anew at each use, so after a scene change it gives the handler that is current then.
    /// </summary>
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    /// <summary>
    /// The caller owns the world and disposes it. The unnamed last argument compiles only while
    /// seed and mode stand in their own positions.
    /// </summary>
    static GameWorld Start(int level) => SceneWorld.StartLevel(seed: 5, mode: Mode, level);

    /// <summary>
    /// A hit within the search distance is not enough, the heights must agree too: a point 0.6
    /// above the floor may find it within 0.8 but still fails the 0.5 limit.
    /// </summary>
    static bool OnSurface(NavSystem nav, Vector3 at) => nav.SamplePosition(at, 0.8f, out var hit) && MathF.Abs(hit.position.Y - at.Y) < 0.5f;

    /// <summary>
    /// Holds for a box that is neither turned nor scaled, as center and size are used unchanged.
    /// The faces count as inside: a centre at X 3 with a size of 10 accepts -2 to 8.
    /// </summary>
    static bool Inside(BoxCollider box, Vector3 p)
    {
        var c = box.transform.position + box.center;
        var h = box.size / 2f;
        return MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Y - c.Y) <= h.Y && MathF.Abs(p.Z - c.Z) <= h.Z;
    }

    /// <summary>
    /// Misplaced things are gathered in one list and asserted together, so a failing level names
    /// them all in one run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void SpawnNpcsAndTriggersStandOnTheSurfaceInsideTheLeaveAreaAndTheLevelCanBeWon(int n)
    {
        using var world = Start(n);
        var level = Gsh.levelHandler!;
        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        var problems = new List<string>();
        var spawn = level.SpawnPoint!.position;
        if (!OnSurface(nav, spawn)) problems.Add($"the player's spawn {spawn} is off the surface");

        // A spawning volume's template waits switched off at the origin; the people it brings start at its two spots.
        var spawners = level.GetComponentsInChildren<Enemy_SpawningTrigger_Handler>(true);
        // Comparing with true keeps a brain that has no parent, for which the name test gives
        // null.
        var people = level.GetComponentsInChildren<MeleeNpcBrain>(true).Where(b => b.transform.parent?.name.EndsWith("Templates", StringComparison.Ordinal) != true)
            .Select(b => b.transform)
            .Concat(level.GetComponentsInChildren<AI>(true).Select(a => a.transform))
            .Concat(spawners.SelectMany(h => new[] { h.spawningArea1!, h.spawningArea2! })).ToList();
        // Without this, a level with nobody in it would pass the loops below unchecked.
        Assert.NotEmpty(people);
        foreach (var p in people)
            if (!OnSurface(nav, p.position)) problems.Add($"{p.name} at {p.position} is off the surface");
        // Shooters are left out: they must stand on the surface but need no walkable way from the
        // spawn.
        foreach (var p in people.Where(p => p.GetComponent<AI>() == null))
        {
            // The one path object is reused for each query, so its status must be read before the
            // next call.
            nav.CalculatePath(spawn, p.transform.position, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"{p.name} cannot be reached from the spawn: {path.status}");
        }

        // The level's playable space is one leave-area volume around the spawn, the people and the way out.
        var leave = level.GetComponentsInChildren<LevelFailTriggerHandler>(true).Select(t => t.GetComponent<BoxCollider>()!).ToList();
        // Exactly one volume is demanded before leave[0] is used below.
        Assert.Single(leave);
        // Tested one metre above the feet, so a box whose bottom lies slightly above the floor
        // still counts as holding the spawn.
        if (!Inside(leave[0], spawn + Vector3.UnitY)) problems.Add("the spawn is outside the leave area");
        foreach (var p in people)
            if (!Inside(leave[0], p.position + Vector3.UnitY)) problems.Add($"{p.name} stands outside the leave area");
        foreach (var h in spawners)
            if (!Inside(leave[0], h.transform.position)) problems.Add($"{h.name} is outside the leave area");
        foreach (var done in level.GetComponentsInChildren<LevelComplete_Handler>(true))
        {
            // Goes from the middle of the volume down to its bottom: a centre at height 1.5 with a
            // size of 3 gives 0, the height to compare with the surface.
            var at = done.transform.position - new Vector3(0f, done.GetComponent<BoxCollider>()!.size.Y / 2f, 0f);
            if (!OnSurface(nav, at)) problems.Add($"the completion volume at {at} is off the surface");
            nav.CalculatePath(spawn, at, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"the completion volume cannot be reached: {path.status}");
            if (!Inside(leave[0], at + Vector3.UnitY)) problems.Add("the completion volume is outside the leave area");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // How it is won: by count (started above 0), by its completion volume, or by shooting every shooter.
        var rules = Gsh.Rules;
        // The order matters: a first-person level is judged by its shooters, whatever the rules
        // say about counting.
        if (level.fpsLevel)
        {
            Assert.False(level.startCutscene, "a first-person level opens without a cutscene");
            Assert.True(level.TotalNoEnemies > 0);
        }
        else if (rules.CompletesByCount) Assert.True(Gsh.totalNumber_Enemies > 0, "the count starts at 0: the level would complete at once");
        else Assert.NotEmpty(level.GetComponentsInChildren<LevelComplete_Handler>(true));
    }

    [Fact]
    public void TheModeShowsItsOwnObjectivesPaysMoreEachLevelAndNextWalksThroughToTheMenu()
    {
        var coins = new List<int>();
        int nights = 0;
        for (int n = 1; n <= 10; n++)
        {
            using var world = Start(n);
            var file = LevelLibrary.Load(LevelFolder.Of(world)).Get(Mode, n)!;
            Assert.Equal(10, Gsh.objectiveTextMode3.Length);
            Assert.Equal(file.Objective, Gsh.objectiveTextMode3[n - 1]);
            // Whatever the caller hands it, the third mode's line is the level's own.
            Gsh.ShowSecondaryObjective("Go to Gym to meet union Leader");
            Assert.Equal("Objective: " + file.Objective, Gsh.BannerText!.text);
            // The objective list (O) shows the line once, not the banner and the dialog's copy of it.
            Gsh.initializeObjective_Text();
            Gsh.listObjective_Shower(true);
            world.RunFrames(1);
            var list = Gsh.objectiveList_Object!.GetComponentsInChildren<Cellblock.Engine.UI.Text>().Select(t => t.text).ToList();
            Assert.Single(list, t => t.Contains(file.Objective, StringComparison.Ordinal));
            // Counts repeats inside a single text as well, which the check above would miss: a
            // 20-character objective found twice shortens its text by 40, and 40 / 20 is 2.
            Assert.Equal(1, list.Sum(t => (t.Length - t.Replace(file.Objective, "", StringComparison.Ordinal).Length) / file.Objective.Length));
            Gsh.listObjective_Shower(false);
            coins.Add(file.RewardedCoins);
            if (file.TimeOfDay == TimeOfDay.Night) nights++;

            Gsh.level_complete_dailoug();
            Gsh.next_button_pressed();
            // By the end of this one frame the next level's scene or the menu must be active.
            world.RunFrames(1);
            var store = world.Services.Require<Cellblock.Engine.Storage.PrefsStore>();
            if (n < 10)
            {
                Assert.Equal(SceneNames.Level1, world.Scenes.ActiveScene.name);
                Assert.Equal(n + 1, Gsh.selectedLevel_Prefs);
                Assert.NotEqual("Yes", store.GetString(MyGameConstants.LastLevelNext));
            }
            else
            {
                Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.name);
                Assert.Equal("Yes", store.GetString(MyGameConstants.LastLevelNext));
            }
        }
        Assert.True(nights >= 8, $"only {nights} of the escape's levels are at night");
        // Equal pay fails too. At i = 1 level 2 is compared with level 1, hence the i + 1 in the
        // message.
        for (int i = 1; i < coins.Count; i++) Assert.True(coins[i] > coins[i - 1], $"level {i + 1} pays no more than level {i}");
    }

    const float Frame = 1f / 60f;

    /// <summary>
    /// Rounded because 1/60 is inexact as a float: a quotient just under 360 for 6 seconds would
    /// lose a frame if cut off.
    /// </summary>
    static void Run(GameWorld w, float seconds) => w.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    [Fact]
    public void TheEscapeOpensOnACutsceneAndTheCellDoorsAlarmBringsTwoMoreGuards()
    {
        using var world = Start(1);
        var level = Gsh.levelHandler!;
        Run(world, 6f);
        // After the loading screen the opening plays through the cutscene's own camera, the player not yet in the block.
        Assert.True(level.CutScenes[0].activeSelf);
        Assert.Same(level.CutScenes[0].GetComponent<Camera>(), world.GetSystem<RenderRegistry>().MainCamera);
        Assert.False(Gsh.playerTransform!.gameObject.activeSelf);
        // Fourteen seconds after the start the opening must be over and the player switched on.
        Run(world, 8f);
        Assert.Equal(1, level.CutSceneCounter);
        Assert.True(Gsh.playerTransform!.gameObject.activeSelf);
        // He wakes facing his cell door, and the camera looks the same way (W walks him to the door, not into the bunk).
        var camera = world.GetSystem<RenderRegistry>().MainCamera!.transform.forward;
        var faces = Gsh.playerTransform.forward;
        // The camera's pitch is dropped before comparing; 0.9 allows about 25 degrees between the
        // two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(camera.X, 0f, camera.Z)), faces) > 0.9f, $"camera looks {camera}, the player faces {faces}");
        Assert.True(faces.X < -0.9f, $"the player faces {faces}, not his door to the west");

        // Passing false skips inactive objects, so the waiting template is not counted as a guard.
        int Guards() => world.Scenes.FindObjectsOfType<MeleeNpcBrain>(false).Count(b => b.CompareTag("Boss_Guards"));
        int before = Guards();
        Assert.Equal(3, before);
        var volume = Assert.Single(level.GetComponentsInChildren<Enemy_SpawningTrigger_Handler>(true));
        Gsh.playerTransform.position = volume.transform.position - new Vector3(0f, 1.5f, 0f);
        Run(world, 0.5f);
        Assert.Equal(before + 2, Guards());
        // The door gave: the line stays the escape's, not the first mode's guided walk.
        Assert.Equal("Objective: " + LevelLibrary.Load(LevelFolder.Of(world)).Get(Mode, 1)!.Objective, Gsh.BannerText!.text);
    }

    [Fact]
    public void TheLastLevelEndsOnTheRunToTheTreeLineOnceItsLastShooterFalls()
    {
        using var world = Start(10);
        var level = Gsh.levelHandler!;
        Run(world, 5f);
        Gsh.ok_objective_Dialoug_Main_Handler();
        Run(world, 1f);
        Assert.True(level.endCutScene);
        // Starts at 1 to leave one enemy: a total of 6 reports five kills. Only the count is
        // driven, no shooter is hit.
        for (int i = 1; i < level.TotalNoEnemies; i++) Gsh.EnemyKilled();
        Run(world, 1f);
        Assert.False(level.CutScenes[0].activeSelf);
        Gsh.EnemyKilled();
        Run(world, 1f);
        // The closing cutscene takes the camera, and the completion dialog waits for its end.
        Assert.True(level.CutScenes[0].activeSelf);
        Assert.Same(level.CutScenes[0].GetComponent<Camera>(), world.GetSystem<RenderRegistry>().MainCamera);
        Assert.False(Gsh.level_complete_or_fail_event);
        // Up to a second of the cutscene has already run, so this ends safely past its timer.
        Run(world, level.CutSceneTimer[0] + 1f);
        Assert.False(level.CutScenes[0].activeSelf);
        Assert.True(Gsh.level_complete_or_fail_event);
        Assert.True(Gsh.level_complete!.activeSelf);
    }

    /// <summary>
    /// Unlike the walk above, all ten levels run in one world on one store, so progress must carry
    /// from level to level.
    /// </summary>
    [Fact]
    public void OnePlayerWalksTheWholeModeUnlockingEachLevelAndComesBackToTheMenuAfterTheLast()
    {
        var store = PrefsStore.InMemory(new EngineLog { EchoToConsole = false });
        store.SetInt("ConsentAccepted", 2);
        using var world = SceneWorld.StartLevel(seed: 2, mode: Mode, level: 1, store: store);
        string unlockKey = MyGameConstants.UnlockPref + Mode;
        for (int n = 1; n <= 10; n++)
        {
            Run(world, 0.5f);
            Assert.Equal(SceneNames.Level1, world.Scenes.ActiveScene.name);
            Assert.Equal(n, Gsh.selectedLevel_Prefs);
            Assert.True(Gsh.LevelStarted, $"level {n} did not start");
            // Child n, not n - 1: the levels sit under the mode from child index 1.
            Assert.Equal(Gsh.Modes[Mode].transform.GetChild(n).GetComponent<LevelHandler>(), Gsh.levelHandler);
            // Only the levels played so far are open; completing this one opens the next (there is none after 10).
            Assert.Equal(n, store.GetInt(unlockKey, 1));
            Gsh.level_complete_dailoug();
            // The unlock is written on completion, before Next is pressed: level 3 gives 4, and
            // level 10 stays at 10.
            Assert.Equal(Math.Min(n + 1, 10), store.GetInt(unlockKey, 1));
            Gsh.next_button_pressed();
            // Read straight after the press, because the flag is back to "No" once the menu has
            // been running.
            Assert.Equal(n < 10 ? "" : "Yes", store.GetString(MyGameConstants.LastLevelNext));
            world.RunFrames(1, Frame);
        }
        Run(world, 1f);
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.name);
        var menu = world.Scenes.FindObjectOfType<Menus_Script_Handler>(true)!;
        // The menu opens on the mode just finished, all ten of its levels open, and the flag is spent.
        Assert.True(menu.Modes[Mode]!.activeSelf);
        Assert.Equal("No", store.GetString(MyGameConstants.LastLevelNext));
        menu.levelCheck();
        // The length is checked first because Assert.All passes on an empty array.
        Assert.Equal(10, menu.levelLocks[Mode].Length);
        Assert.All(menu.levelLocks[Mode], l => Assert.False(l.activeSelf));
    }
}
