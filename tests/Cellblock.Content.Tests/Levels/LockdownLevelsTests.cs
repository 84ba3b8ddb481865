using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Levels;

/// <summary>Mode 2's levels (the escape) as the game builds them in the whole prison.</summary>
[Collection("GameStatics")]
public class LockdownLevelsTests
{
    const int Mode = 2;
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 10).Select(n => new object[] { n });

    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    static GameWorld Start(int level) => SceneWorld.StartLevel(seed: 5, mode: Mode, level);

    static bool OnSurface(NavSystem nav, Vector3 at) => nav.SamplePosition(at, 0.8f, out var hit) && MathF.Abs(hit.position.Y - at.Y) < 0.5f;

    static bool Inside(BoxCollider box, Vector3 p)
    {
        var c = box.transform.position + box.center;
        var h = box.size / 2f;
        return MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Y - c.Y) <= h.Y && MathF.Abs(p.Z - c.Z) <= h.Z;
    }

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

        var people = level.GetComponentsInChildren<MeleeNpcBrain>(true).Select(b => b.transform)
            .Concat(level.GetComponentsInChildren<AI>(true).Select(a => a.transform)).ToList();
        Assert.NotEmpty(people);
        foreach (var p in people)
            if (!OnSurface(nav, p.position)) problems.Add($"{p.name} at {p.position} is off the surface");
        foreach (var p in level.GetComponentsInChildren<MeleeNpcBrain>(true))
        {
            nav.CalculatePath(spawn, p.transform.position, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"{p.name} cannot be reached from the spawn: {path.status}");
        }

        // The level's playable space is one leave-area volume around the spawn, the people and the way out.
        var leave = level.GetComponentsInChildren<LevelFailTriggerHandler>(true).Select(t => t.GetComponent<BoxCollider>()!).ToList();
        Assert.Single(leave);
        if (!Inside(leave[0], spawn + Vector3.UnitY)) problems.Add("the spawn is outside the leave area");
        foreach (var p in people)
            if (!Inside(leave[0], p.position + Vector3.UnitY)) problems.Add($"{p.name} stands outside the leave area");
        foreach (var done in level.GetComponentsInChildren<LevelComplete_Handler>(true))
        {
            var at = done.transform.position - new Vector3(0f, done.GetComponent<BoxCollider>()!.size.Y / 2f, 0f);
            if (!OnSurface(nav, at)) problems.Add($"the completion volume at {at} is off the surface");
            nav.CalculatePath(spawn, at, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"the completion volume cannot be reached: {path.status}");
            if (!Inside(leave[0], at + Vector3.UnitY)) problems.Add("the completion volume is outside the leave area");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // How it is won: by count (started above 0), by its completion volume, or by shooting every shooter.
        var rules = Gsh.Rules;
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
            coins.Add(file.RewardedCoins);
            if (file.TimeOfDay == TimeOfDay.Night) nights++;

            Gsh.level_complete_dailoug();
            Gsh.next_button_pressed();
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
        for (int i = 1; i < coins.Count; i++) Assert.True(coins[i] > coins[i - 1], $"level {i + 1} pays no more than level {i}");
    }
}
