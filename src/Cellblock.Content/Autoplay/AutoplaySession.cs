using Cellblock.Content.Audio;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Hosting;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.npc;
using Cellblock.Game.services;

namespace Cellblock.Content.Autoplay;

/// <summary>Plays one level with the bot in a world of its own, headless, as fast as the machine goes (tables, soaks, tests).</summary>
public static class AutoplaySession
{
    /// <summary>Builds a fresh world on the store in <paramref name="dataDir"/>, starts the level as the menu would, and plays it out.</summary>
    public static AutoplayResult Play(int mode, int level, int seed, string dataDir, AutoplaySettings? settings = null, EngineLog? log = null,
        Action<GameWorld>? beforeStart = null, Action<GameWorld>? afterFrame = null)
    {
        settings ??= new AutoplaySettings();
        Directory.CreateDirectory(dataDir);
        bool ownLog = log == null;
        log ??= new EngineLog { EchoToConsole = false };
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed, log);
        try
        {
            world.Services.Set(PrefsStore.Open(Path.Combine(dataDir, UserPaths.PrefsFileName), log));
            world.Services.Set<IAnalyticsSdk>(new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), "autoplay"));
            HeadlessPlatform.Register(world);
            world.Services.Set(new NpcDebugSettings());
            _ = SoundBank.Preload();
            GameScenes.Register(world);
            MyGameConstants.currentmode = mode;
            world.Services.Require<PrefsStore>().SetInt(MyGameConstants.selectedPref, level);
            beforeStart?.Invoke(world);
            world.LoadSceneNow(SceneNames.Level1);
            var run = new AutoplayRun(world, mode, level, seed, settings, quitWhenDone: true);
            // A hung level still ends: the referee gives up at its limit, this is the backstop past it.
            int limit = (int)((settings.GiveUpSeconds + 30f) / HeadlessHost.DefaultFrameTime);
            HeadlessHost.Run(world, limit, HeadlessHost.DefaultFrameTime, afterFrame);
            return run.Result ?? new AutoplayResult(mode, level, seed, false, settings.GiveUpSeconds, 0f, 0, 0, "no outcome");
        }
        finally
        {
            world.Dispose();
            if (ownLog) log.Dispose();
        }
    }
}
