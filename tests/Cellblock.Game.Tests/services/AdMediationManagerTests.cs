/*
 * Tests the advert manager and its static facade against the world's simulated advert service,
 * which records requests and tracks what is on screen. Most tests take a started manager from
 * StartedAds, call it, run frames so that loads and videos can progress, then compare request
 * counts, log lines and the visible advert. Settings such as LoadDelay must be in place before the
 * start, because starting already requests adverts. The expected "30 s" after 1800 frames shows
 * that FrontendWorld.Frame is a sixtieth of a second.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

[Collection(GameStaticsCollection.Name)]
public class AdMediationManagerTests
{
    /// <summary>
    /// Counts calls, so a test can tell a single reward from a repeated one.
    /// </summary>
    sealed class Listener : RewardedVideoListenrer
    {
        public int Rewards;
        public void RewardedVideoComplete() => Rewards++;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EveryKindOfRequestCarriesNpaExactlyWhenConsentWasRefused(bool consent, bool expectNpa)
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds(consent);
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        world.RunFrames(10, FrontendWorld.Frame);

        var kinds = world.Ads().Requests.Select(r => r.Kind).Distinct().ToHashSet();
        Assert.Equal(new HashSet<AdKind> { AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo }, kinds);
        // The set of kinds has no separate entry for a big banner, so its unit id proves that its
        // request was covered too.
        Assert.Contains(world.Ads().Requests, r => r.UnitId == manager.BigBannerID);
        // With consent given, the extra may be absent or hold another value; only "1" counts as
        // npa.
        Assert.All(world.Ads().Requests, r => Assert.Equal(expectNpa, r.Request.Extras.TryGetValue("npa", out var v) && v == "1"));
    }

    [Fact]
    public void ASecondStartWithAnotherAnswerChangesNothing()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds(consent: true);
        int requests = world.Ads().Requests.Count;
        // The first answer stands: the opposite one neither alters m_consent nor causes new
        // requests, even after 30 more frames.
        manager.initilaizeAds(false);
        world.RunFrames(30, FrontendWorld.Frame);
        Assert.True(manager.m_consent);
        Assert.Equal(requests, world.Ads().Requests.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowingAnInterstitialDestroysItAndRequestsAFreshOne(bool ready)
    {
        using var world = FrontendWorld.New();
        // A delay of 100 seconds keeps the first interstitial unloaded for the whole test; set
        // after the start, it would come too late for that request.
        if (!ready) world.Ads().LoadDelay = 100f;
        var manager = world.StartedAds();
        var first = manager.interstitial!;
        Assert.Equal(ready, first.IsLoaded());
        int interstitialRequests = world.Ads().Requests.Count(r => r.Kind == AdKind.Interstitial);

        manager.showInterstitialAd();

        // In both cases the manager swaps in a new object and requests once more, so a failed show
        // also leaves a fresh advert on its way.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, manager.interstitial);
        Assert.Equal(interstitialRequests + 1, world.Ads().Requests.Count(r => r.Kind == AdKind.Interstitial));
        Assert.Equal(ready ? 0 : 1, world.LinesContaining("AdMediationManager::Interestitial Ad is not Loaded."));
        // The shown advert stays on screen until the player closes it.
        Assert.Equal(ready, world.Ads().ShowingInterstitial == first);
        world.RunFrames(40, FrontendWorld.Frame);
        // Close returns true only for the advert that was showing, so the unready case expects
        // false.
        Assert.Equal(ready, first.Close());
        Assert.Null(world.Ads().ShowingInterstitial);
    }

    [Fact]
    public void ARewardWithoutAListenerIsLoggedAndGrantsNothing()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        var stranger = new object();
        // The show succeeds although the object does not implement the listener interface; the
        // mismatch comes out only when the reward falls due.
        Assert.True(manager.showRewardedAd(stranger));
        int rewardedRequests = world.Ads().Requests.Count(r => r.Kind == AdKind.RewardedVideo);
        world.RunFrames(90, FrontendWorld.Frame);

        Assert.Equal(1, world.LinesContaining("AdMediationManager::Call Back Object is Null, Cant Reward Users. Needs a Fix in Code."));
        Assert.Null(manager.RewardedcallbackObj);
        // The video has ended but was never closed, and no replacement has been requested at this
        // point.
        Assert.Equal(rewardedRequests, world.Ads().Requests.Count(r => r.Kind == AdKind.RewardedVideo));
    }

    [Fact]
    public void AWatchedVideoRewardsItsListenerOnceAndASkippedOneNever()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        var listener = new Listener();
        Assert.True(manager.showRewardedAd(listener));
        // 90 frames are 1.5 seconds, long enough for the video to earn its reward; the 10 frames
        // used for the second one are not.
        world.RunFrames(90, FrontendWorld.Frame);
        manager.rewardBasedVideo!.Close();
        Assert.Equal(1, listener.Rewards);

        world.RunFrames(30, FrontendWorld.Frame);
        Assert.True(manager.showRewardedAd(listener));
        world.RunFrames(10, FrontendWorld.Frame);
        manager.rewardBasedVideo.Close();
        // Runs past the moment the skipped video would have paid out, to catch a reward that
        // arrives after closing.
        world.RunFrames(90, FrontendWorld.Frame);
        Assert.Equal(1, listener.Rewards);
    }

    [Fact]
    public void AnUnreadyVideoLogsRequestsAgainAndFacadeLogsOnlyItsFirstLine()
    {
        using var world = FrontendWorld.New();
        world.Ads().LoadDelay = 100f;
        var manager = world.StartedAds();
        int before = world.Ads().Requests.Count(r => r.Kind == AdKind.RewardedVideo);
        var listener = new Listener();

        AdsUtility.showRewardedVideo(listener);

        Assert.Equal(1, world.LinesContaining("Rewarded Button Clicked... showRewardedVideo"));
        // The facade's later log line must stay absent when the video is not ready, while the
        // manager's own message appears once.
        Assert.Equal(0, world.LinesContaining("IsRewardedVideoAvailable 4"));
        Assert.Equal(1, world.LinesContaining("Cant Show Rewarded Video, Ad not Loaded Yet."));
        Assert.Equal(before + 1, world.Ads().Requests.Count(r => r.Kind == AdKind.RewardedVideo));
        // The listener is not kept after a failed show, so a later video cannot reward it by
        // mistake.
        Assert.Null(manager.RewardedcallbackObj);
    }

    [Fact]
    public void WithAdvertsOffNothingShowsAndAVideoRewardsAtOnce()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        // Turned off after the start, so adverts already requested, banner included, must vanish
        // or stay hidden as well.
        world.Ads().AdvertsEnabled = false;
        var listener = new Listener();

        manager.showInterstitialAd();
        Assert.True(manager.showRewardedAd(listener));

        // No frame has run since the call, so the reward was given synchronously.
        Assert.Equal(1, listener.Rewards);
        Assert.Empty(world.Ads().VisibleBanners);
        Assert.Null(world.Ads().ShowingInterstitial);
        Assert.Null(world.Ads().ShowingRewarded);
    }

    [Fact]
    public void OnlyOneFullScreenAdvertShowsAtATime()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        manager.showInterstitialAd();
        var first = world.Ads().ShowingInterstitial;
        Assert.NotNull(first);
        // Gives the replacement interstitial time to load while the first is still open.
        world.RunFrames(20, FrontendWorld.Frame);

        manager.showInterstitialAd();
        manager.showRewardedAd(null);
        Assert.Null(world.Ads().ShowingRewarded);
        Assert.Same(first, world.Ads().ShowingInterstitial);
    }

    [Fact]
    public void NoInterstitialShowsWithinAMinuteOfTheLastOneShownAndTheHeldBackOneIsLogged()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        var ads = world.Ads();
        manager.showInterstitialAd();
        var first = ads.ShowingInterstitial;
        Assert.NotNull(first);
        world.RunFrames(5 * 60, FrontendWorld.Frame);
        Assert.True(first.Close());

        // A placement half a minute later finds a loaded advert and still shows nothing.
        world.RunFrames(25 * 60, FrontendWorld.Frame);
        Assert.True(manager.interstitial!.IsLoaded());
        manager.showInterstitialAd();
        Assert.Null(ads.ShowingInterstitial);
        Assert.Equal(1, world.LinesContaining("not shown, 30 s after the last one (at most one every 60 s)"));

        // Now 59 seconds after the show, still one short of the minute.
        world.RunFrames(29 * 60, FrontendWorld.Frame);
        manager.showInterstitialAd();
        Assert.Null(ads.ShowingInterstitial);

        // A minute after the first was shown the next placement shows again.
        world.RunFrames(2 * 60, FrontendWorld.Frame);
        manager.showInterstitialAd();
        Assert.NotNull(ads.ShowingInterstitial);
        Assert.Equal(2, world.LinesContaining("at most one every 60 s"));
    }

    [Fact]
    public void HidingTwiceIsHarmlessAndASecondManagerRemovesItself()
    {
        using var world = FrontendWorld.New();
        var manager = world.StartedAds();
        Assert.NotNull(manager.bannerView);
        manager.hideBanner();
        manager.hideBanner();
        Assert.Null(manager.bannerView);
        Assert.Empty(world.Ads().VisibleBanners);

        var second = new GameObject(world, "Ads again").AddComponent<AdMediationManager>();
        // The duplicate removes itself within one frame and must leave Instance pointing at the
        // first manager.
        world.RunFrames(1, FrontendWorld.Frame);
        Assert.True(second.IsDestroyed);
        Assert.Same(manager, AdMediationManager.Instance);
    }

    [Fact]
    public void EveryFacadeCallWithoutAManagerOnlyLogs()
    {
        using var world = FrontendWorld.New();
        AdsUtility.showBanner();
        AdsUtility.showAd();
        AdsUtility.showBigBanner(BigBannerPosition.Left, true);
        AdsUtility.hideBanner();
        AdsUtility.hideBigBanner();
        AdsUtility.showRewardedVideo(null);
        Assert.Empty(world.Ads().Requests);
        Assert.Equal(1, world.LinesContaining("Show_BigBanner "));
        // hideBanner and hideBigBanner write the same line, hence two.
        Assert.Equal(2, world.LinesContaining("Hiding Banner in Utils."));
        Assert.Equal(1, world.LinesContaining("Rewarded Button Clicked... showRewardedVideo"));
    }
}
