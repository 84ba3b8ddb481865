namespace Cellblock.Game.services;

/// <summary>The four kinds of advert the local service serves.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}
