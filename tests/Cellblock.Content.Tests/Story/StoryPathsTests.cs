using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Story;

/// <summary>The ways a story level ends: walking into its goal completes it, walking out of its area fails it with the reason.</summary>
[Collection("GameStatics")]
public class StoryPathsTests
{
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    [Theory]
    [InlineData(1, "gym.entrance", 0f)]
    [InlineData(4, "grounds.north", 16f)]
    public void WalkingIntoTheGoalCompletesTheLevel(int level, string goal, float east)
    {
        using var world = SceneWorld.StartLevel(seed: 6, mode: 0, level: level);
        // Past any opening cutscene and the loading screen.
        world.RunFrames(900);
        Assert.False(Gsh.level_complete_or_fail_event);
        Gsh.playerTransform!.position = PrisonPlaces.Get(goal).Position + new Vector3(east, 0f, 0f);
        world.RunFrames(360);
        Assert.Contains(world.Log.Recent, l => l == $"Analytics:_LevelCompleted_{level}");
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("LevelFailed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void LeavingTheAreaFailsTheLevelAndSaysWhy(int level)
    {
        using var world = SceneWorld.StartLevel(seed: 6, mode: 0, level: level);
        world.RunFrames(900);
        // The cafeteria is outside both levels' areas.
        Gsh.playerTransform!.position = PrisonPlaces.Get("cafeteria.tables").Position;
        world.RunFrames(360);
        Assert.Equal("You left the area", Gsh.FailReason);
        Assert.Contains(world.Log.Recent, l => l == $"Analytics:_LevelFailed_{level}");
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("LevelCompleted", StringComparison.Ordinal));
    }
}
