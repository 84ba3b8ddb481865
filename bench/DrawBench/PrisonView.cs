using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

/// <summary>The real prison: level 1 of mode 0 loaded as the game loads it, stepped past its loading screen.</summary>
static class PrisonView
{
    // The loading screen's four seconds, and a little of the level.
    public static GameWorld Build() => Scene(SceneNames.Level1, 300);

    /// <summary>A scene of the game, loaded as the game loads it and stepped <paramref name="frames"/> frames.</summary>
    /// <param name="returning">As on a later launch (the advert question answered), so the menu shows its character.</param>
    public static GameWorld Scene(string name, int frames, bool returning = false)
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        var store = PrefsStore.InMemory(world.Log);
        if (returning) store.SetInt(MyGameConstants.ConsentAccepted, 1);
        world.Services.Set(store);
        HeadlessPlatform.Register(world);
        GameScenes.Register(world);
        MyGameConstants.currentmode = 0;
        world.LoadSceneNow(name);
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        return world;
    }
}
