namespace Cellblock.Game.services;

/// <summary>
/// One advert object of the local advert service: a load completes after the service's delay, or fails at its
/// failure rate; events are raised from <see cref="LocalAdService.Tick"/>, so always on the main thread.
/// </summary>
public abstract class LocalAd
{
    float _pendingFor = -1f;
    AdRequest? _pendingRequest;

    protected LocalAd(LocalAdService service, AdKind kind, string unitId)
    {
        Service = service;
        Kind = kind;
        UnitId = unitId;
    }

    public LocalAdService Service { get; }
    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Which house advert this one shows, picked when its load completes.</summary>
    public int Creative { get; private set; }
    public AdRequest? LastRequest { get; private set; }
    protected bool HasLoaded { get; set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<string>? OnAdFailedToLoad;

    /// <summary>Starts loading <paramref name="request"/>; the result arrives after the service's load delay.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        LastRequest = request;
        HasLoaded = false;
        _pendingRequest = request;
        _pendingFor = 0f;
        Service.Record(this, request);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _pendingRequest = null;
        _pendingFor = -1f;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    internal virtual void Tick(float realDelta)
    {
        if (_pendingRequest == null || IsDestroyed) return;
        _pendingFor += realDelta;
        if (_pendingFor < Service.LoadDelay) return;
        _pendingRequest = null;
        if (Service.DrawFailure())
        {
            OnAdFailedToLoad?.Invoke(this, "No fill (local advert service)");
            return;
        }
        HasLoaded = true;
        Creative = Service.PickCreative();
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }
}
