/*
 * Checks that the colours worn by the groups of people can be told apart. The palette test
 * measures every pair of shirts with a colour difference and a deuteranopia simulation, and two
 * smaller tests try those two tools on colours whose outcome is known. The last test ties the
 * gangs' own shirts to the palette, so that the colours measured are the ones worn.
 */
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Xunit.Abstractions;

namespace Cellblock.Content.Tests.Prefabs;

/// <summary>The groups' colours, compared in CIELAB as seen normally and through a deuteranopia simulation.</summary>
public class PeoplePaletteTests(ITestOutputHelper output)
{
    /// <summary>
    /// White against black spans the whole lightness scale, 100, and a colour against itself gives
    /// 0; half a unit of rounding is allowed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f)]
    public void DeltaEOfKnownPairs(float r1, float g1, float b1, float r2, float g2, float b2, float expected) =>
        Assert.Equal(expected, ColourVision.DeltaE(new Color(r1, g1, b1), new Color(r2, g2, b2)), 0.5f);

    [Fact]
    public void TheSimulationMergesRedAndGreenButKeepsBlueAndYellowApart()
    {
        Color red = new(0.8f, 0.2f, 0.15f), green = new(0.3f, 0.6f, 0.15f), blue = new(0.15f, 0.25f, 0.8f), yellow = new(0.9f, 0.85f, 0.2f);
        // The simulation has to take away more than half of the red-green difference, or it would
        // not be showing the confusion the palette is tested for.
        Assert.True(ColourVision.DeltaEDeuteranopia(red, green) < ColourVision.DeltaE(red, green) / 2f);
        Assert.True(ColourVision.DeltaEDeuteranopia(blue, yellow) > 60f);
        // Grey stays grey.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        Assert.True(ColourVision.DeltaE(grey, ColourVision.SimulateDeuteranopia(grey)) < 1f);
    }

    [Fact]
    public void FriendAndFoeStayApartForEveryoneAndForADeuteranope()
    {
        var groups = PeoplePalette.Groups;
        output.WriteLine($"{"group",-14} {"group",-14} {"dE normal",10} {"dE deutan",10}");
        var close = new List<string>();
        // The inner loop starts past i, so each pair is measured once and no group is held against
        // itself.
        for (int i = 0; i < groups.Length; i++)
            for (int j = i + 1; j < groups.Length; j++)
            {
                var (a, b) = (groups[i], groups[j]);
                float normal = ColourVision.DeltaE(a.Shirt, b.Shirt), deutan = ColourVision.DeltaEDeuteranopia(a.Shirt, b.Shirt);
                output.WriteLine($"{a.Name,-14} {b.Name,-14} {normal,10:0.0} {deutan,10:0.0}");
                // Within the inmates every gang is a foe of every other, so only the guards' own side may look alike.
                bool mustDiffer = a.Side != b.Side || a.Side == 0;
                // The worse of the two views decides: a pair 40 apart normally but 5 apart in the
                // simulation counts as 5. Failures are gathered so that one run names them all.
                if (mustDiffer && MathF.Min(normal, deutan) < PeoplePalette.MinimumDeltaE) close.Add($"{a.Name} / {b.Name}: {normal:0.0}, {deutan:0.0}");
            }
        Assert.True(close.Count == 0, string.Join("\n", close));
    }

    [Fact]
    public void TheGangsWearThePalette()
    {
        Assert.Equal(PeoplePalette.JadeCobrasShirt, MeleeGang.JadeCobras.shirt);
        Assert.Equal(PeoplePalette.NightRavensShirt, MeleeGang.NightRavens.shirt);
        Assert.Equal(PeoplePalette.RustDogsShirt, MeleeGang.RustDogs.shirt);
        Assert.Equal(PeoplePalette.GuardsShirt, MeleeGang.Guards.shirt);
        // The tag lookup has to hand back the shared gang object itself, not one with equal
        // colours.
        Assert.Same(MeleeGang.Warden, MeleeGang.ForTag("The_Warden"));
        Assert.Same(MeleeGang.GuardsBoss, MeleeGang.ForTag("Guards_Boss"));
    }
}
