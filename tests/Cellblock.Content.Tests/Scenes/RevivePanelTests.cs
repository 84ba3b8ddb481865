using Cellblock.Engine.Input;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>The revive panel of a shooting level, answered with the keyboard as a player would.</summary>
[Collection("GameStatics")]
public class RevivePanelTests
{
    [Fact]
    public void KeepFightingHealsAndGivesAMomentOfSafetyInTheCrossfire()
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 1, level: 1);
        var (input, gsh, player, guard) = InTheCrossfire(world);

        // Shot down to the panel: the game all but stops on 1 hit point.
        player.ApplyDamage(player.hitPoints - 1f, guard);
        Assert.True(gsh.revivePanel!.activeSelf);
        Assert.Equal(1f, player.hitPoints);
        Assert.True(world.Time.TimeScale < 0.01f);

        // Enter, pressed after the panel came up, is "Keep fighting" (it has the focus).
        input.Tap(world.Time.FrameCount + 5, Key.Enter, 3);
        world.RunFrames(12);
        Assert.False(gsh.revivePanel.activeSelf);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(player.maximumHitPoints * FirstPersonPlayer.ReviveHealthShare, player.hitPoints);
        Assert.True(player.inReviveGrace);

        // The guns lose him for the moment: their aim starts over, warnings first, when it ends.
        world.RunFrames(30);
        Assert.All(gsh.levelHandler!.fpsEnemies!.GetComponentsInChildren<NpcWeapon>(), g => Assert.Equal(0f, g.sightTime));
        // The burst that killed him before the mend does nothing now...
        player.ApplyDamage(40f, guard);
        Assert.Equal(player.maximumHitPoints * FirstPersonPlayer.ReviveHealthShare, player.hitPoints);
        // ...and once the moment has passed he is hurt again, not immortal.
        world.RunFrames((int)(FirstPersonPlayer.ReviveGraceSeconds * 60f) + 5);
        Assert.False(player.inReviveGrace);
        float hp = player.hitPoints;
        player.ApplyDamage(5f, guard);
        Assert.Equal(hp - 5f, player.hitPoints);
        Assert.False(player.dead);
        Assert.False(gsh.revivePanel.activeSelf);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void EscapeOverThePanelLeavesKeepFightingWorking(string answer)
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: 1, level: 1);
        var (input, gsh, player, guard) = InTheCrossfire(world);
        player.ApplyDamage(player.hitPoints - 1f, guard);
        Assert.True(gsh.revivePanel!.activeSelf);
        world.RunFrames(10);

        // Escape with the panel up: the panel is already the pause, and it keeps the answer.
        input.Tap(world.Time.FrameCount + 2, Key.Escape, 3);
        world.RunFrames(10);
        Assert.True(gsh.revivePanel.activeSelf);
        Assert.True(world.Time.TimeScale < 0.01f);

        int now = world.Time.FrameCount;
        if (answer == "enter") input.Tap(now + 2, Key.Enter, 3);
        else
        {
            var at = gsh.revivePanel.GetComponentsInChildren<Cellblock.Engine.UI.Button>().Single(b => b.name == "Keep Fighting").rectTransform!.ScreenBounds.center;
            input.MouseMove(now + 2, at.X, at.Y).Click(now + 4, MouseButton.Left);
        }
        world.RunFrames(12);
        Assert.False(gsh.revivePanel.activeSelf);
        Assert.False(gsh.pause_dailoug!.activeSelf);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(player.maximumHitPoints * FirstPersonPlayer.ReviveHealthShare, player.hitPoints);
    }

    /// <summary>Mode 1 level 1 past its objective, played through scripted input, with a guard to take the blame.</summary>
    static (ScriptedInput input, Gameplay_Script_Handler gsh, FirstPersonPlayer player, Cellblock.Engine.Core.Transform guard) InTheCrossfire(Cellblock.Engine.Core.GameWorld world)
    {
        var input = new ScriptedInput();
        world.Input.Source = input;
        var gsh = Gameplay_Script_Handler.gsh!;
        world.RunFrames(480);
        gsh.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(60);
        var player = gsh.levelHandler!.player!;
        var guard = gsh.levelHandler.fpsEnemies!.GetComponentsInChildren<NpcWeapon>()[0].transform;
        return (input, gsh, player, guard);
    }
}
