using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>
/// The advert service of the desktop game: the same operations and events a mobile advert SDK offers, served from
/// the game's own house adverts and drawn by the game as overlays. It never touches the network. Loads complete
/// after <see cref="LoadDelay"/> real seconds and fail at <see cref="FailureRate"/>, so the failure paths run;
/// every event is raised from <see cref="Tick"/> or from the call that caused it, on the main thread.
/// </summary>
// Advert objects belong to the one advert service; a copied component shares them.
[ShareOnClone]
public sealed class LocalAdService
{
    /// <summary>House adverts: the game's own modes and characters.</summary>
    public static readonly IReadOnlyList<string> HouseAdverts =
    [
        "Story mode: break out of Block C",
        "Shooting mode: hold the yard with your crew",
        "Third mode: survive the riot",
        "Unlock new inmates with the coins you earn",
        "Join a gang and they have your back",
    ];

    readonly GameRandom _random;
    readonly List<LocalAd> _ads = new();
    readonly List<LocalAd> _tickCopy = new();
    readonly List<(AdKind Kind, string UnitId, AdRequest Request)> _requests = new();
    Action<string>? _initCompletion;
    float _initFor;
    float _sinceInterstitial = float.PositiveInfinity;

    public LocalAdService(int seed)
    {
        _random = new GameRandom(seed);
        RewardBasedVideo = new LocalRewardedVideo(this);
        _ads.Add(RewardBasedVideo);
    }

    /// <summary>Real seconds from a request to its result.</summary>
    public float LoadDelay { get; set; } = 0.5f;
    /// <summary>Real seconds the start-up takes.</summary>
    public float StartDelay { get; set; } = 0.3f;
    /// <summary>Share of loads that fail (0 to 1).</summary>
    public float FailureRate { get; set; } = 0.1f;
    /// <summary>Real seconds before an interstitial's close button works.</summary>
    public float InterstitialCloseAfter { get; set; } = 3f;
    /// <summary>Real seconds a rewarded video runs before it rewards.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Real seconds after an interstitial was shown in which no other shows: the frequency cap every advert network applies.</summary>
    public float InterstitialMinInterval { get; set; } = 60f;
    /// <summary>The player's adverts setting: off hides every advert and grants rewarded videos at once.</summary>
    public bool AdvertsEnabled { get; set; } = true;

    public bool IsStarted { get; private set; }
    public LocalRewardedVideo RewardBasedVideo { get; }
    public LocalInterstitial? ShowingInterstitial { get; internal set; }
    public LocalRewardedVideo? ShowingRewarded { get; internal set; }

    /// <summary>One full-screen advert at a time: while one is up, another show does nothing.</summary>
    public bool IsFullScreenAdShowing => ShowingInterstitial != null || ShowingRewarded != null;

    /// <summary>Every request made, in order, with its extras.</summary>
    public IReadOnlyList<(AdKind Kind, string UnitId, AdRequest Request)> Requests => _requests;

    public IEnumerable<LocalBanner> VisibleBanners
    {
        get { foreach (var ad in _ads) if (ad is LocalBanner { IsVisible: true } b) yield return b; }
    }

    /// <summary>Starts the service; <paramref name="onComplete"/> gets a status text after the load delay.</summary>
    public void Initialize(Action<string> onComplete)
    {
        if (IsStarted || _initCompletion != null) return;
        _initCompletion = onComplete;
        _initFor = 0f;
    }

    public LocalInterstitial CreateInterstitial(string unitId) => Add(new LocalInterstitial(this, unitId));

    public LocalBanner CreateSmartBanner(string unitId) => Add(new LocalBanner(this, unitId));

    public LocalBanner CreateBanner(string unitId, int width, int height, int x, int y) => Add(new LocalBanner(this, unitId, width, height, x, y));

    /// <summary>Advances loads, countdowns and the start-up by <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (_initCompletion != null)
        {
            _initFor += realDelta;
            if (_initFor >= StartDelay)
            {
                var done = _initCompletion;
                _initCompletion = null;
                IsStarted = true;
                done("Ready (local advert service)");
            }
        }
        _sinceInterstitial += realDelta;
        _tickCopy.Clear();
        _tickCopy.AddRange(_ads);
        foreach (var ad in _tickCopy) ad.Tick(realDelta);
        _ads.RemoveAll(a => a.IsDestroyed && a != ShowingInterstitial);
    }

    internal void Record(LocalAd ad, AdRequest request)
    {
        string unit = ad is LocalRewardedVideo v ? v.CurrentUnitId : ad.UnitId;
        _requests.Add((ad.Kind, unit, request));
    }

    /// <summary>True while the frequency cap holds interstitials back.</summary>
    public bool IsInterstitialCapped => _sinceInterstitial < InterstitialMinInterval;

    /// <summary>Logs and answers true when an interstitial asked for now is held back by the cap; otherwise starts the cap.</summary>
    internal bool CapInterstitial(string unitId)
    {
        if (IsInterstitialCapped)
        {
            GameWorld.CurrentOrNull?.Log.Info($"LocalAdService: interstitial {unitId} not shown, {_sinceInterstitial:0} s after the last one (at most one every {InterstitialMinInterval:0} s)");
            return true;
        }
        _sinceInterstitial = 0f;
        return false;
    }

    internal bool DrawFailure() => FailureRate > 0f && _random.Value < FailureRate;

    internal int PickCreative() => _random.Range(0, HouseAdverts.Count);

    T Add<T>(T ad) where T : LocalAd
    {
        _ads.Add(ad);
        return ad;
    }
}
