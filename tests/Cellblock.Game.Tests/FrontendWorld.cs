using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests;

/// <summary>A headless world for the front end: in-memory store, headless platform, a reliable local advert service.</summary>
internal static class FrontendWorld
{
    public const float Frame = 1f / 60f;

    public static GameWorld New(int memoryMB = 4096)
    {
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        world.Services.Set(PrefsStore.InMemory(world.Log));
        HeadlessPlatform.Register(world);
        world.Services.Set<ISystemInfo>(new FixedSystemInfo(memoryMB));
        world.Services.Set(new LocalAdService(7) { FailureRate = 0f, LoadDelay = 0.1f, StartDelay = 0.1f, RewardedSeconds = 1f, InterstitialCloseAfter = 0.5f });
        world.MakeCurrent();
        return world;
    }

    public static PrefsStore Store(this GameWorld world) => world.Services.Require<PrefsStore>();
    public static LocalAdService Ads(this GameWorld world) => world.Services.Require<LocalAdService>();

    /// <summary>An ad manager started with <paramref name="consent"/> and run until its first interstitial and video have loaded.</summary>
    public static AdMediationManager StartedAds(this GameWorld world, bool consent = true)
    {
        var manager = new GameObject(world, "Ads").AddComponent<AdMediationManager>();
        manager.initilaizeAds(consent);
        world.RunFrames(30, Frame);
        return manager;
    }

    public static int LinesContaining(this GameWorld world, string fragment) => world.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
