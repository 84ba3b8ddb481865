using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>
/// A full-screen house advert; its close button works once <see cref="LocalAdService.InterstitialCloseAfter"/> real seconds
/// have passed. Destroying it while it shows leaves it on screen until the player closes it, as a platform advert would.
/// </summary>
// Advert objects belong to the one advert service; a copied component shares them.
[ShareOnClone]
public sealed class LocalInterstitial : LocalAd
{
    internal LocalInterstitial(LocalAdService service, string unitId) : base(service, AdKind.Interstitial, unitId) { }

    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public bool IsShowing { get; private set; }
    public float ShownFor { get; private set; }
    public bool CanClose => IsShowing && ShownFor >= Service.InterstitialCloseAfter;
    public float SecondsUntilClose => MathF.Max(0f, Service.InterstitialCloseAfter - ShownFor);

    public bool IsLoaded() => HasLoaded && !IsDestroyed;

    /// <summary>
    /// Shows the advert when it has loaded, no other full-screen advert is up and the last one was shown long enough ago
    /// (<see cref="LocalAdService.InterstitialMinInterval"/>); with adverts off nothing is shown.
    /// </summary>
    public void Show()
    {
        if (!IsLoaded() || IsShowing || !Service.AdvertsEnabled || Service.IsFullScreenAdShowing) return;
        if (Service.CapInterstitial(UnitId)) return;
        HasLoaded = false;
        IsShowing = true;
        ShownFor = 0f;
        Service.ShowingInterstitial = this;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The close button; ignored during the countdown.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Finish();
        return true;
    }

    internal override void Tick(float realDelta)
    {
        base.Tick(realDelta);
        if (IsShowing) ShownFor += realDelta;
    }

    void Finish()
    {
        IsShowing = false;
        if (Service.ShowingInterstitial == this) Service.ShowingInterstitial = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
