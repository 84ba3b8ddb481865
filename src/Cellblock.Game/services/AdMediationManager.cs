/*
 * Holds the game's advert objects and the requests behind them. Awake claims the per-world
 * instance, and initilaizeAds then hooks up the rewarded video, shows the standard banner and
 * starts the first interstitial load. Update drives the service's clock, and a load can only
 * finish, and report its result, while that clock is ticked. Banners and interstitials are
 * replaced by new objects for each request, whereas the rewarded video is a single object owned by
 * the service and loaded again. OnDestroy unhooks the handlers and releases the claim.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Game.services;

/// <summary>
/// The one persistent owner of every advert: the standard banner, the big banner, an interstitial and a rewarded
/// video kept requested in advance, all marked non-personalised when consent was refused. Reached through
/// <see cref="Instance"/>; a second manager in a reloaded scene removes itself.
/// </summary>
public sealed class AdMediationManager : Behaviour
{
    public string BannerID = "house-banner";
    public string BigBannerID = "house-big-banner";
    public string InterestitialID = "house-interstitial";
    public string RewardedID = "house-rewarded";

    public LocalInterstitial? interstitial;
    public LocalRewardedVideo? rewardBasedVideo;
    /// <summary>
    /// Receives RewardedVideoComplete when a video earns its reward. It is not cleared afterwards,
    /// so it serves again if the next showRewardedAd call passes null.
    /// </summary>
    public RewardedVideoListenrer? RewardedcallbackObj;
    public LocalBanner? bannerView;
    public LocalBanner? bigBannerView;
    /// <summary>
    /// Read by BuildRequest each time, so a change affects only requests built later, not those
    /// already loading.
    /// </summary>
    public bool m_consent = true;
    /// <summary>
    /// Turns true only inside the Initialize callback, so it stays false until the service has
    /// answered.
    /// </summary>
    public bool is_initialized;
    public AdRequest? inter_request, rewarded_request, banner_request, bigBannerView_request;

    /// <summary>The running world's AdMediationManager; kept in the world's services.</summary>
    public static AdMediationManager? _instance { get => WorldSingleton.Get<AdMediationManager>(); set => WorldSingleton.Set(value); }

    LocalAdService? _sdk;

    public static AdMediationManager? Instance
    {
        get
        {
            if (_instance is { } live) return live;
            // A manager placed in a scene but not yet awake is found and claimed on first use.
            var placed = GameWorld.CurrentOrNull?.Scenes.FindObjectOfType<AdMediationManager>(false);
            // A manager that cannot win the claim is not handed out; the caller gets null and must
            // cope with having no adverts.
            return placed != null && WorldSingleton.ClaimPersistent(placed) ? placed : null;
        }
    }

    /// <summary>The advert service behind the manager: the world's, or a fresh one registered on first use.</summary>
    public LocalAdService Sdk
    {
        get
        {
            if (_sdk != null) return _sdk;
            // An already registered service is preferred, so a manager that arrives later shares
            // its adverts and state instead of starting another.
            _sdk = World.Services.Get<LocalAdService>();
            if (_sdk == null)
            {
                // Deriving the seed from the world's seed gives the same service seed whenever the
                // world seed is the same.
                _sdk = new LocalAdService(World.Random.Seed ^ 0x5AD5);
                World.Services.Set(_sdk);
            }
            return _sdk;
        }
    }

    /// <summary>
    /// The result of the claim is not kept; Update and OnDestroy compare _instance with this object
    /// instead, so a manager that lost the claim neither ticks the service nor releases it.
    /// </summary>
    protected override void Awake() => WorldSingleton.ClaimPersistent(this);

    // Loads and countdowns run on real time, so adverts keep working while the game is paused.
    protected override void Update()
    {
        // Only the claimed manager ticks. Two managers ticking one shared service would run its
        // load delays at double speed.
        if (_instance == this) Sdk.Tick(World.Time.UnscaledDeltaTime);
    }

    public void initilaizeAds(bool consent)
    {
        if (is_initialized) return;
        // Must be stored before Initialize, because the callback builds its requests from it.
        m_consent = consent;
        Sdk.Initialize(_ =>
        {
            // Assigned first because loadRewardedRequest returns without loading while this field
            // is null.
            rewardBasedVideo = Sdk.RewardBasedVideo;
            loadRewardedRequest();
            AdsUtility.showBanner();
            // Attaching after the load was requested loses nothing: a LocalAd reports its result
            // from a later Tick, not from LoadAd itself.
            rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            is_initialized = true;
            loadInterestitialRequest();
        });
    }

    public void showBanner()
    {
        // Clearing the old banner first keeps at most one standard banner alive, however often
        // this is called.
        RemoveBanner(ref bannerView, HandleOnBannerAdLoaded, HandleOnBannerAdFailedToLoad);
        bannerView = Sdk.CreateSmartBanner(BannerID);
        bannerView.OnAdLoaded += HandleOnBannerAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnBannerAdFailedToLoad;
        banner_request = BuildRequest();
        bannerView.LoadAd(banner_request);
    }

    /// <summary>
    /// Size and position are in density-independent units, as AdsUtility.BigBannerGeometry computes
    /// them. For 1920 x 1080 pixels at 320 dpi, on the left and outside gameplay, it passes 300,
    /// 245, 9 and 163.
    /// </summary>
    public void ShowLargeBanner(int width, int height, int posX, int posY)
    {
        RemoveBanner(ref bigBannerView, HandleOnBigBannerAdLoaded, HandleOnBigBannerAdFailedToLoad);
        bigBannerView = Sdk.CreateBanner(BigBannerID, width, height, posX, posY);
        bigBannerView.OnAdLoaded += HandleOnBigBannerAdLoaded;
        bigBannerView.OnAdFailedToLoad += HandleOnBigBannerAdFailedToLoad;
        bigBannerView_request = BuildRequest();
        bigBannerView.LoadAd(bigBannerView_request);
    }

    public void hideBanner() => RemoveBanner(ref bannerView, HandleOnBannerAdLoaded, HandleOnBannerAdFailedToLoad);

    public void hideBigBanner() => RemoveBanner(ref bigBannerView, HandleOnBigBannerAdLoaded, HandleOnBigBannerAdFailedToLoad);

    public void showInterstitialAd()
    {
        // Null until initialisation has created the first interstitial; until then the call does
        // nothing.
        if (interstitial == null) return;
        if (interstitial.IsLoaded()) interstitial.Show();
        else log("Interestitial Ad is not Loaded.");
        loadInterestitialRequest();
    }

    /// <summary>
    /// True means only that the video was started. The reward comes later through
    /// HandleRewardBasedVideoRewarded, so callers must not grant it on this result. False means
    /// that the service is not initialised or no video is loaded.
    /// </summary>
    public bool showRewardedAd(object? callingScript)
    {
        if (rewardBasedVideo == null) return false;
        if (!rewardBasedVideo.IsLoaded())
        {
            log("Cant Show Rewarded Video, Ad not Loaded Yet.");
            loadRewardedRequest();
            return false;
        }
        // Null keeps the previous listener. An object that is not a RewardedVideoListenrer makes
        // the cast yield null, which clears the listener, and the reward handler then only logs.
        if (callingScript != null) RewardedcallbackObj = callingScript as RewardedVideoListenrer;
        rewardBasedVideo.Show();
        return true;
    }

    void loadInterestitialRequest()
    {
        if (interstitial != null)
        {
            // Detach before Destroy, so that no event from the discarded advert reaches these
            // handlers; the closing one would call straight back into this method.
            DetachInterstitial(interstitial);
            interstitial.Destroy();
        }
        interstitial = Sdk.CreateInterstitial(InterestitialID);
        interstitial.OnAdLoaded += HandleInterstitialOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOnAdOpened;
        interstitial.OnAdClosed += HandleInterstitialOnAdClosed;
        inter_request = BuildRequest();
        interstitial.LoadAd(inter_request);
        log("Requesting Interetitial Ad");
    }

    void loadRewardedRequest()
    {
        // Reloads the same object, so the handlers attached in initilaizeAds stay in place and
        // must not be added again here.
        if (rewardBasedVideo == null) return;
        rewarded_request = BuildRequest();
        rewardBasedVideo.LoadAd(rewarded_request, RewardedID);
        log("Requesting Rewarded Ad");
    }

    AdRequest BuildRequest()
    {
        var builder = new AdRequest.Builder();
        // The extra is present only when consent was refused; with consent the request carries no
        // "npa" key at all, rather than a "0".
        if (!m_consent) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    /// <summary>
    /// Takes the field by reference so that it can be set to null, which makes a repeated hide
    /// harmless. The handlers passed must be the ones attached to that banner, since removing a
    /// delegate that was not attached silently does nothing.
    /// </summary>
    static void RemoveBanner(ref LocalBanner? banner, EventHandler loaded, EventHandler<string> failed)
    {
        if (banner == null) return;
        banner.OnAdLoaded -= loaded;
        banner.OnAdFailedToLoad -= failed;
        banner.Hide();
        banner.Destroy();
        banner = null;
    }

    /// <summary>
    /// Mirrors the subscriptions in loadInterestitialRequest; a handler added there needs its
    /// removal here.
    /// </summary>
    void DetachInterstitial(LocalInterstitial ad)
    {
        ad.OnAdLoaded -= HandleInterstitialOnAdLoaded;
        ad.OnAdFailedToLoad -= HandleInterstitialOnAdFailedToLoad;
        ad.OnAdOpening -= HandleInterstitialOnAdOpened;
        ad.OnAdClosed -= HandleInterstitialOnAdClosed;
    }

    /// <summary>
    /// Static and tolerant of a missing world, so an event arriving while no world is current is
    /// dropped without an error.
    /// </summary>
    static void log(string msg) => GameWorld.CurrentOrNull?.Log.Info(nameof(AdMediationManager) + "::" + msg);

    public void HandleOnBannerAdLoaded(object? sender, EventArgs args) => log("HandleBannerAdLoaded event received");
    public void HandleOnBannerAdFailedToLoad(object? sender, string message) => log("HandleBannerFailedToReceiveAd event received with message: " + message);
    public void HandleOnBigBannerAdLoaded(object? sender, EventArgs args) => log("HandleBigBannerAdLoaded event received");
    public void HandleOnBigBannerAdFailedToLoad(object? sender, string message) => log("HandleBigBannerFailedToReceiveAd event received with message: " + message);
    public void HandleInterstitialOnAdLoaded(object? sender, EventArgs args) => log("HandleAdLoaded event received");
    public void HandleInterstitialOnAdFailedToLoad(object? sender, string message) => log("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleInterstitialOnAdOpened(object? sender, EventArgs args) => log("HandleAdOpened event received");

    public void HandleInterstitialOnAdClosed(object? sender, EventArgs args)
    {
        log("HandleAdClosed event received");
        loadInterestitialRequest();
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => log("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(object? sender, string message) => log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => log("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoRewarded(object? sender, EventArgs args)
    {
        log("Rewarded Video Complete User Shall be rewarded");
        if (RewardedcallbackObj == null)
        {
            log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
            return;
        }
        // The listener is paid before the next video is requested.
        RewardedcallbackObj.RewardedVideoComplete();
        loadRewardedRequest();
    }

    protected override void OnDestroy()
    {
        // A duplicate manager leaves here, so its removal does not disturb the claimed one.
        if (_instance != this) return;
        is_initialized = false;
        if (interstitial != null) DetachInterstitial(interstitial);
        // The service lives in the world's services and can outlast this manager; handlers left on
        // its video would keep the destroyed manager reachable and still be called.
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        }
        WorldSingleton.Release(this);
    }
}
