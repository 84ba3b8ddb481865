/*
 * Checks the built-in texture generators for repeatable, square and patterned output, for noise
 * that depends on its seed, and for the alpha falloff of the radial gradient. The theory passes
 * the names in Generators through Make, which calls the matching generator with its default
 * arguments.
 */
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class ProceduralTexturesTests
{
    public static TheoryData<string> Generators => new() { "checker", "bricks", "concrete", "tiles", "stripes", "metal", "wood", "grass", "dirt", "glow" };

    /// <summary>
    /// The default arm serves "glow" and any unlisted name, so a new generator needs an arm here as
    /// well as a name in Generators.
    /// </summary>
    static Texture Make(string name) => name switch
    {
        "checker" => ProceduralTextures.Checker(),
        "bricks" => ProceduralTextures.Bricks(),
        "concrete" => ProceduralTextures.Concrete(),
        "tiles" => ProceduralTextures.FloorTiles(),
        "stripes" => ProceduralTextures.HazardStripes(),
        "metal" => ProceduralTextures.MetalPlate(),
        "wood" => ProceduralTextures.Wood(),
        "grass" => ProceduralTextures.Grass(),
        "dirt" => ProceduralTextures.Dirt(),
        _ => ProceduralTextures.RadialGradient(),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void GeneratorsAreDeterministicSmallAndPatterned(string name)
    {
        var a = Make(name);
        var b = Make(name);

        Assert.Equal(a.Pixels, b.Pixels);
        Assert.InRange(a.Width, 128, 256);
        Assert.Equal(a.Width, a.Height);
        // Reads a pixel's four bytes as one int, so two pixels are distinct if any channel
        // differs, alpha included.
        var distinct = Enumerable.Range(0, a.Width * a.Height).Select(i => BitConverter.ToInt32(a.Pixels, i * 4)).Distinct().Count();
        Assert.True(distinct >= 2, $"{name} is a flat colour");
    }

    [Fact]
    public void DifferentSeedsGiveDifferentNoise()
    {
        Assert.NotEqual(ProceduralTextures.Concrete(seed: 1).Pixels, ProceduralTextures.Concrete(seed: 2).Pixels);
    }

    [Fact]
    public void RadialGradientIsOpaqueInTheMiddleAndClearAtTheRim()
    {
        var t = ProceduralTextures.RadialGradient(128);
        // Alpha is the last of four bytes in row order: (64, 64) at width 128 is byte (64 * 128 +
        // 64) * 4 + 3 = 33027.
        byte Alpha(int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];
        Assert.True(Alpha(64, 64) > 240);
        Assert.True(Alpha(0, 64) < 10);
        Assert.True(Alpha(0, 0) == 0);
        Assert.True(Alpha(32, 64) > Alpha(16, 64));
        Assert.False(t.Repeat);
    }
}
