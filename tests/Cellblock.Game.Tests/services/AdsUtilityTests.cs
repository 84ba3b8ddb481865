/*
 * Pins the big banner's size and position for several densities, sides and play states.
 */
using Cellblock.Game.services;

namespace Cellblock.Game.Tests.services;

public class AdsUtilityTests
{
    /// <summary>
    /// Density 480 is three pixels a unit: 600 / 3 = 200 and 490 / 3 = 163. The y value does not
    /// scale that way (310 against 114).
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 480f, BigBannerPosition.Right, false, 200, 163, 419, 114)]
    [InlineData(1920, 1080, 480f, BigBannerPosition.Left, false, 200, 163, 6, 114)]
    [InlineData(1920, 1080, 480f, BigBannerPosition.Right, true, 200, 163, 419, 59)]
    // No density reported: counted as 160, so units are pixels.
    [InlineData(1920, 1080, 0f, BigBannerPosition.Right, false, 600, 490, 1256, 310)]
    [InlineData(1920, 1080, 160f, BigBannerPosition.Right, false, 600, 490, 1256, 310)]
    public void BigBannerGeometry(int w, int h, float dpi, BigBannerPosition side, bool gameplay, int width, int height, int x, int y) =>
        Assert.Equal((width, height, x, y), AdsUtility.BigBannerGeometry(w, h, dpi, side, gameplay));
}
