/*
 * Compares path searches on seeded random maps, using the cost each search reports. A pair of
 * points is used only if both lie on walkable ground in the same region, so a route must exist.
 * Jump-point search has to match plain A* exactly, and the search with the default heuristic
 * weight may be longer only by that factor.
 */
using System.Numerics;
using Cellblock.Engine.Navigation;

namespace Cellblock.Engine.Tests.Navigation;

public class NavSearchTests
{
    /// <summary>
    /// The boxes are 2 m tall with centres at y = 1, so they stand on the floor as turned walls.
    /// The order of the random draws fixes the map for a seed; adding or moving a draw changes
    /// every map.
    /// </summary>
    static NavSurface RandomMap(int seed)
    {
        var rng = new Random(seed);
        var boxes = new List<NavBox> { NavFixtures.Floor(15f) };
        for (int i = 0; i < 45; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 28f - 14f, 1f, (float)rng.NextDouble() * 28f - 14f);
            var size = new Vector3(0.2f + (float)rng.NextDouble() * 6f, 2f, 0.2f + (float)rng.NextDouble() * 1.5f);
            boxes.Add(new NavBox(c, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI)));
        }
        return NavSurface.Bake(boxes, NavFixtures.Settings());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void JumpPointSearchFindsPathsAsShortAsPlainAStar(int seed)
    {
        var s = RandomMap(seed);
        var rng = new Random(seed * 7919);
        // A weight of 1 keeps both searches exact, so any difference in cost comes from the
        // jumping.
        var jump = new NavPathfinder(s) { HeuristicWeight = 1f };
        var plain = new NavPathfinder(s) { HeuristicWeight = 1f, UseJumpPoints = false };
        var corners = new List<Vector3>();
        int compared = 0;
        for (int attempt = 0; attempt < 400 && compared < 40; attempt++)
        {
            var a = new Vector3((float)rng.NextDouble() * 28f - 14f, 0f, (float)rng.NextDouble() * 28f - 14f);
            var b = new Vector3((float)rng.NextDouble() * 28f - 14f, 0f, (float)rng.NextDouble() * 28f - 14f);
            int na = s.NearestWalkable(a, 0.01f, -1, out _), nb = s.NearestWalkable(b, 0.01f, -1, out _);
            // Points off the walkable ground, or in separate regions, are skipped; this is why
            // there are up to 400 attempts for 40 comparisons.
            if (na < 0 || nb < 0 || s.Region(na) != s.Region(nb)) continue;
            a = s.ClampToNode(na, a);
            b = s.ClampToNode(nb, b);
            Assert.True(plain.FindPath(na, a, nb, b, corners));
            Assert.True(jump.FindPath(na, a, nb, b, corners));
            // Costs are compared and not corners, because two different routes can be equally
            // short.
            Assert.True(MathF.Abs(plain.LastCost - jump.LastCost) < 1e-3f, $"A* {plain.LastCost} jump {jump.LastCost} from {a} to {b}");
            NavFixtures.AssertPathOnSurface(s, corners);
            compared++;
        }
        // Guards against a map so blocked that the loop passes having compared next to nothing.
        Assert.True(compared >= 20, $"only {compared} pairs were reachable");
    }

    [Fact]
    public void LeaningSearchStaysWithinItsBound()
    {
        var s = RandomMap(4);
        var rng = new Random(5);
        var leaning = new NavPathfinder(s);
        var exact = new NavPathfinder(s) { HeuristicWeight = 1f };
        var corners = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3((float)rng.NextDouble() * 28f - 14f, 0f, (float)rng.NextDouble() * 28f - 14f);
            var b = new Vector3((float)rng.NextDouble() * 28f - 14f, 0f, (float)rng.NextDouble() * 28f - 14f);
            int na = s.NearestWalkable(a, 0.01f, -1, out _), nb = s.NearestWalkable(b, 0.01f, -1, out _);
            if (na < 0 || nb < 0 || s.Region(na) != s.Region(nb)) continue;
            exact.FindPath(na, a, nb, b, corners);
            leaning.FindPath(na, a, nb, b, corners);
            // If the exact cost were 10 and the weight 1.2, anything up to 12 would pass; below 10
            // would mean the exact search was not exact.
            Assert.InRange(leaning.LastCost, exact.LastCost - 1e-3f, exact.LastCost * leaning.HeuristicWeight + 1e-3f);
        }
    }
}
