namespace Cellblock.Game.services;

/// <summary>A screen that grants something once a rewarded video has been watched to the end.</summary>
public interface RewardedVideoListenrer
{
    void RewardedVideoComplete();
}
