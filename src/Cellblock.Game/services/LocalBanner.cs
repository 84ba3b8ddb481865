using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>A banner of the local advert service: the smart banner across the top, or a custom rectangle in density-independent units.</summary>
// Advert objects belong to the one advert service; a copied component shares them.
[ShareOnClone]
public sealed class LocalBanner : LocalAd
{
    internal LocalBanner(LocalAdService service, string unitId) : base(service, AdKind.Banner, unitId) => IsSmartTop = true;

    internal LocalBanner(LocalAdService service, string unitId, int width, int height, int x, int y) : base(service, AdKind.Banner, unitId)
    {
        Width = width; Height = height; X = x; Y = y;
    }

    /// <summary>The smart banner: the screen's width, at its top.</summary>
    public bool IsSmartTop { get; }
    public int Width { get; }
    public int Height { get; }
    public int X { get; }
    public int Y { get; }
    public bool IsHidden { get; private set; }
    public bool IsLoaded => HasLoaded;

    /// <summary>Drawn when loaded, not hidden, not destroyed, and adverts are on.</summary>
    public bool IsVisible => HasLoaded && !IsHidden && !IsDestroyed && Service.AdvertsEnabled;

    public void Hide() => IsHidden = true;
    public void Show() => IsHidden = false;
}
