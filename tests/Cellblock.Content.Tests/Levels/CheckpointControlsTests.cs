using Cellblock.Engine.Input;
using Cellblock.Game.core;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Levels;

/// <summary>A checkpoint on a level without the guided walk's dialogue must not take the controls away for good.</summary>
[Collection("GameStatics")]
public class CheckpointControlsTests
{
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    // Level 8's checkpoint is cell 3's door, short of the level's goal inside the cell.
    [Theory]
    [InlineData(8)]
    public void ReachingACheckpointGivesTheControlsBack(int level)
    {
        using var world = SceneWorld.StartLevel(seed: 6, mode: 0, level: level);
        world.RunFrames(900);
        // The objective dialog's OK, then the controls come up as the level begins.
        Gsh.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(180);
        var input = InputActions.Of(world);
        Assert.True(input[ActionNames.Move].IsLive, "the controls are not up when play starts");
        var checkpoint = Gsh.levelHandler!.GetComponentsInChildren<Checkpoint_Event_Handler>(false).First();
        Gsh.playerTransform!.position = checkpoint.transform.position - new System.Numerics.Vector3(0f, 1.5f, 0f);
        world.RunFrames(30);
        Assert.False(checkpoint.gameObject.activeSelf, "the checkpoint was not reached");
        Assert.False(Gsh.level_complete_or_fail_event);
        Assert.True(input[ActionNames.Move].IsLive, "the player cannot move after the checkpoint");
        Assert.True(input[ActionNames.Look].IsLive);
    }
}
