using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>The guided walk of mode 0 level 1 played through the real level with keys only.</summary>
[Collection("GameStatics")]
public class GuidedWalkIdleTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void StandingStillThroughEveryDialogueForAMinuteLeavesThePlayerUnharmed()
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 1);
        // Past the opening cutscene; Enter for the objective dialog and the banner, then W down: the walk heads for the first checkpoint.
        int shown = SceneWorld.SkipToTheObjective(world);
        var input = new ScriptedInput().Tap(shown + 2, Key.Enter, 3).Tap(shown + 15, Key.Enter, 3).KeyDown(shown + 142, Key.W);
        world.Input.Source = input;
        var gsh = Cellblock.Game.core.Gameplay_Script_Handler.gsh!;
        var rig = gsh.playerTransform!.GetComponent<ThirdPersonRig>()!;
        var story = Story_TextBased_Handler.mStoryBased_Dialoug!;
        int Now() => world.Time.FrameCount;
        bool Run(Func<bool> until, float limit)
        {
            for (int i = 0; i < limit / Frame && !until(); i++) world.Step(Frame);
            return until();
        }

        // As a player does when a stretch of the story ends: turn the view to the checkpoint that came on.
        void TurnToTheNextCheckpoint()
        {
            var next = CheckpointSystem_Handler.mCheckpointSystem_Handler!.transform.Children.FirstOrDefault(c => c.gameObject.activeSelf);
            if (next == null) return;
            var d = next.position - gsh.playerTransform!.position;
            world.Scenes.FindObjectsOfType<ThirdPersonCamera>(true).Single().yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        }

        int stops = 0;
        while (!gsh.level_complete!.activeSelf)
        {
            Assert.True(Run(() => story.dialougText!.activeSelf || gsh.level_complete.activeSelf, 40f), "the walk stalled");
            if (gsh.level_complete.activeSelf) break;
            stops++;
            // Let go of W and stand there reading for a minute, inmates and guard all about.
            input.KeyUp(Now() + 1, Key.W);
            Run(() => false, 60f);
            Assert.False(rig.isDead);
            Assert.Equal(rig.maxHealth, rig.currentHealth);
            // Enter reads on until the box closes, then walk on.
            for (int k = 0; k < 12 && story.dialougText!.activeSelf; k++)
            {
                input.Tap(Now() + 2, Key.Enter, 3);
                Run(() => false, 2.5f);
            }
            Assert.False(story.dialougText!.activeSelf);
            TurnToTheNextCheckpoint();
            input.KeyDown(Now() + 1, Key.W);
        }
        Assert.Equal(2, stops);
        Assert.False(rig.isDead);
        Assert.Equal(rig.maxHealth, rig.currentHealth);
        Assert.Equal(0, world.Log.Recent.Count(l => l.Contains("LevelFailed")));
    }
}
