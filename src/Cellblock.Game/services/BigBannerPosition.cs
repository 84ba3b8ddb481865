namespace Cellblock.Game.services;

/// <summary>The side of the screen the big banner sits on.</summary>
public enum BigBannerPosition
{
    Left = 0,
    Right = 1,
}
