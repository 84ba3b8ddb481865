using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests;

/// <summary>Worlds set up as the app sets one up (fresh game statics, a store, the headless platform, the game's scenes).</summary>
internal static class SceneWorld
{
    public static GameWorld New(int seed, PrefsStore? store = null)
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed, log: new EngineLog { EchoToConsole = false });
        world.Services.Set(store ?? PrefsStore.InMemory(world.Log));
        HeadlessPlatform.Register(world);
        GameScenes.Register(world);
        return world;
    }

    /// <summary>The gameplay scene loaded with <paramref name="mode"/>, and <paramref name="level"/> when given, as the menu leaves them.</summary>
    public static GameWorld StartLevel(int seed, int mode, int? level = null, string? script = null, PrefsStore? store = null, string? levelFolder = null)
    {
        var world = New(seed, store);
        if (levelFolder != null) world.Services.Set(new LevelFolder(levelFolder));
        if (script != null) world.Input.Source = ScriptedInput.Parse(script);
        MyGameConstants.currentmode = mode;
        if (level is { } n) world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, n);
        world.LoadSceneNow(SceneNames.Level1);
        return world;
    }

    /// <summary>
    /// Past the loading screen and the level's opening cutscene, skipped as a player skips it (Back held until it ends),
    /// to the objective dialog; returns the frame the dialog is up on. The world's input is a fresh empty script after it.
    /// </summary>
    public static int SkipToTheObjective(GameWorld world)
    {
        const float frame = 1f / 60f;
        for (int i = 0; i < 20 * 60 && !CutSceneSkip.IsPlaying(world); i++) world.Step(frame);
        Xunit.Assert.True(CutSceneSkip.IsPlaying(world), "no opening cutscene after 20 s");
        var hold = new ScriptedInput().KeyDown(world.Time.FrameCount + 1, Key.Escape);
        world.Input.Source = hold;
        for (int i = 0; i < 3 * 60 && CutSceneSkip.IsPlaying(world); i++) world.Step(frame);
        Xunit.Assert.False(CutSceneSkip.IsPlaying(world), "holding Back did not skip the opening cutscene");
        hold.KeyUp(world.Time.FrameCount + 1, Key.Escape);
        for (int i = 0; i < 3; i++) world.Step(frame);
        var dialog = Gameplay_Script_Handler.gsh!.Objective_Dialoug_Main!;
        for (int i = 0; i < 5 * 60 && !dialog.activeSelf; i++) world.Step(frame);
        Xunit.Assert.True(dialog.activeSelf, "no objective dialog after the opening cutscene");
        world.Input.Source = new ScriptedInput();
        return world.Time.FrameCount;
    }
}
