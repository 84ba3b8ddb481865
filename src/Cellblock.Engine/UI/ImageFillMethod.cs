namespace Cellblock.Engine.UI;

/// <summary>How an image is cut by its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>Fills from the left edge (bars).</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge.</summary>
    Vertical,
    /// <summary>Sweeps clockwise from the top around the centre (cool-down dials).</summary>
    Radial360,
}
