using System.Numerics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class PointLightPickerTests
{
    static readonly Aabb Box = new(new Vector3(4, -1, -1), new Vector3(6, 1, 1));

    [Theory]
    // x, range of one light on the X axis: reaches the box only when its sphere goes past the box's surface.
    [InlineData(0f, 5f, true)]
    [InlineData(0f, 4f, false)]
    [InlineData(5f, 0.5f, true)]
    [InlineData(20f, 13.9f, false)]
    [InlineData(20f, 14.1f, true)]
    public void ALightCountsOnlyWhereItsRangeReaches(float x, float range, bool reaches)
    {
        Span<int> chosen = stackalloc int[4];
        int n = PointLightPicker.Pick(Box, [new Vector4(x, 0, 0, range)], chosen);
        Assert.Equal(reaches ? 1 : 0, n);
    }

    [Fact]
    public void TheFirstReachingLightsAreKeptInOrderUpToTheSlots()
    {
        var lights = new Vector4[]
        {
            new(5, 0, 0, 3),    // 0 inside
            new(50, 0, 0, 3),   // 1 far
            new(5, 3, 0, 3),    // 2 above
            new(5, 0, -40, 3),  // 3 far
            new(8, 0, 0, 3),    // 4 beside
            new(5, 0, 3, 3),    // 5 in front
            new(2, 0, 0, 3),    // 6 reaches, but the slots are full
        };
        Span<int> chosen = stackalloc int[4];

        int n = PointLightPicker.Pick(Box, lights, chosen);

        Assert.Equal([0, 2, 4, 5], chosen[..n].ToArray());
    }
}
