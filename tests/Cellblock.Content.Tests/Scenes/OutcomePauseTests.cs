using Cellblock.Engine.Input;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Scenes;

/// <summary>Escape once the level is decided: the outcome dialog keeps the screen, no pause opens over or before it.</summary>
[Collection("GameStatics")]
public class OutcomePauseTests
{
    [Theory]
    [InlineData(0, "complete")]
    [InlineData(0, "left the area")]
    [InlineData(0, "knocked out")]
    [InlineData(1, "complete")]
    [InlineData(1, "knocked out")]
    public void EscapeOnAnOutcomeOpensNoPause(int mode, string outcome)
    {
        using var world = SceneWorld.StartLevel(seed: 4, mode: mode, level: 1);
        var input = new ScriptedInput();
        world.Input.Source = input;
        var gsh = Gameplay_Script_Handler.gsh!;
        // Past the loading screen, and the opening cutscene of a level that has one (skipped as a player does).
        if (gsh.levelHandler!.startCutscene) SceneWorld.SkipToTheObjective(world);
        else world.RunFrames(480);
        world.Input.Source = input;
        gsh.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(150);

        // In play, Escape pauses (the rule below is about outcomes only).
        input.Tap(world.Time.FrameCount + 2, Key.Escape, 3);
        world.RunFrames(10);
        Assert.True(gsh.pause_dailoug!.activeSelf);
        gsh.resume_game_play();
        world.RunFrames(10);

        switch (outcome)
        {
            case "complete": gsh.level_complete_dailoug(); break;
            case "left the area": gsh.FailLevel("You left the area"); break;
            // The wait before the failed dialog: the play buttons are already gone.
            default: gsh.PlayerDied(); break;
        }
        world.RunFrames(20);
        input.Tap(world.Time.FrameCount + 2, Key.Escape, 3);
        world.RunFrames(10);
        Assert.False(gsh.pause_dailoug.activeSelf);
        Assert.True(world.Time.TimeScale > 0.5f);

        // Whatever was coming arrives, alone, with the play buttons still hidden.
        world.RunFrames(200);
        var dialog = outcome == "complete" ? gsh.level_complete! : gsh.level_fail!;
        Assert.True(dialog.activeSelf);
        Assert.False(gsh.pause_dailoug.activeSelf);
        Assert.False(gsh.gp_1 is { activeSelf: true });
        input.Tap(world.Time.FrameCount + 2, Key.Escape, 3);
        world.RunFrames(10);
        Assert.False(gsh.pause_dailoug.activeSelf);
        Assert.True(dialog.activeSelf);
    }
}
