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
    /// <param name="afterStart">Called once the bot is in place (a recorder wraps its input here).</param>
    /// <param name="maxFrames">Stops the run after this many frames (0: when the outcome is in).</param>
    public static AutoplayResult Play(int mode, int level, int seed, string dataDir, AutoplaySettings? settings = null, EngineLog? log = null,
        Action<GameWorld>? afterStart = null, Action<GameWorld>? afterFrame = null, int maxFrames = 0, Action<GameWorld>? beforeDispose = null,
        string? levelFolder = null)
    {
        settings ??= new AutoplaySettings();
        bool ownLog = log == null;
        log ??= new EngineLog { EchoToConsole = false };
        var world = StartLevel(mode, level, seed, dataDir, log, levelFolder);
        try
        {
            var run = new AutoplayRun(world, mode, level, seed, settings, quitWhenDone: true);
            afterStart?.Invoke(world);
            // A hung level still ends: the referee gives up at its limit, this is the backstop past it.
            int limit = maxFrames > 0 ? maxFrames : (int)((settings.GiveUpSeconds + 30f) / HeadlessHost.DefaultFrameTime);
            HeadlessHost.Run(world, limit, HeadlessHost.DefaultFrameTime, afterFrame);
            beforeDispose?.Invoke(world);
            return run.Result ?? new AutoplayResult(mode, level, seed, false, run.Seconds, 0f, 0, 0, maxFrames > 0 ? "stopped" : "no outcome");
        }
        finally
        {
            world.Dispose();
            if (ownLog) log.Dispose();
        }
    }

    /// <summary>
    /// The bot plays a level as a player who got there: the level is unlocked (so he owns the guns the levels up to it
    /// hand out). Progress only ever rises here.
    /// </summary>
    public static void ArriveAt(PrefsStore prefs, int mode, int level)
    {
        string key = MyGameConstants.UnlockPref + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (prefs.GetInt(key, 1) < level) prefs.SetInt(key, level);
    }

    /// <summary>A fresh world on the store in <paramref name="dataDir"/>, in the level as the menu starts it, headless; no input source yet.</summary>
    public static GameWorld StartLevel(int mode, int level, int seed, string dataDir, EngineLog log, string? levelFolder = null)
    {
        Directory.CreateDirectory(dataDir);
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed, log);
        world.Services.Set(PrefsStore.Open(Path.Combine(dataDir, UserPaths.PrefsFileName), log));
        world.Services.Set<IAnalyticsSdk>(new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), "autoplay"));
        HeadlessPlatform.Register(world);
        if (levelFolder != null) world.Services.Set(new LevelFolder(levelFolder));
        world.Services.Set(new NpcDebugSettings());
        _ = SoundBank.Preload();
        GameScenes.Register(world);
        MyGameConstants.currentmode = mode;
        var prefs = world.Services.Require<PrefsStore>();
        prefs.SetInt(MyGameConstants.selectedPref, level);
        ArriveAt(prefs, mode, level);
        world.LoadSceneNow(SceneNames.Level1);
        return world;
    }
}
