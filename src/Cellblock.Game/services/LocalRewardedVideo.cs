using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>
/// The service's one shared rewarded video: a countdown of <see cref="LocalAdService.RewardedSeconds"/> real seconds,
/// then the reward; closing it before the end (the skip) forfeits the reward. With adverts off it rewards at once.
/// </summary>
// Advert objects belong to the one advert service; a copied component shares them.
[ShareOnClone]
public sealed class LocalRewardedVideo : LocalAd
{
    internal LocalRewardedVideo(LocalAdService service) : base(service, AdKind.RewardedVideo, "") { }

    public event EventHandler? OnAdRewarded;
    public event EventHandler? OnAdClosed;

    public bool IsShowing { get; private set; }
    public float ShownFor { get; private set; }
    public bool RewardEarned { get; private set; }
    public float SecondsLeft => MathF.Max(0f, Service.RewardedSeconds - ShownFor);
    public string CurrentUnitId { get; private set; } = "";

    public bool IsLoaded() => Service.AdvertsEnabled ? HasLoaded : true;

    public void LoadAd(AdRequest request, string unitId)
    {
        CurrentUnitId = unitId;
        LoadAd(request);
    }

    public void Show()
    {
        if (!IsLoaded() || IsShowing || Service.IsFullScreenAdShowing) return;
        HasLoaded = false;
        RewardEarned = false;
        if (!Service.AdvertsEnabled)
        {
            RewardEarned = true;
            OnAdRewarded?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
            return;
        }
        IsShowing = true;
        ShownFor = 0f;
        Service.ShowingRewarded = this;
    }

    /// <summary>Close after the reward, or skip before it (no reward).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        if (Service.ShowingRewarded == this) Service.ShowingRewarded = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    internal override void Tick(float realDelta)
    {
        base.Tick(realDelta);
        if (!IsShowing) return;
        ShownFor += realDelta;
        if (!RewardEarned && ShownFor >= Service.RewardedSeconds)
        {
            RewardEarned = true;
            OnAdRewarded?.Invoke(this, EventArgs.Empty);
        }
    }
}
