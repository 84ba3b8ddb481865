using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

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
}
