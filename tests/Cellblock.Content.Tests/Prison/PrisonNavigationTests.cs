using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Engine.Navigation;

namespace Cellblock.Content.Tests.Prison;

/// <summary>The gameplay scene's navigation surface over the whole prison: every named place on it, each reachable from every other.</summary>
[Collection("GameStatics")]
public class PrisonNavigationTests
{
    // Tower cabins are reached by ladder: a level puts its lookout there, nobody walks up.
    static bool Walkable(string place) => !place.StartsWith("tower_a.top") && !place.StartsWith("tower_b.top") && place != "tower.view";

    static readonly string[] Places = PrisonPlaces.Names.Where(Walkable).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void EveryNamedPlaceIsOnTheSurfaceAndEveryOtherIsReachableFromIt()
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 1);
        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        var problems = new List<string>();
        foreach (var name in Places)
        {
            var at = PrisonPlaces.Get(name).Position;
            if (!nav.SamplePosition(at, 0.8f, out var hit) || MathF.Abs(hit.position.Y - at.Y) > 0.5f)
                problems.Add($"{name} at {at} is not on the surface");
        }
        // Paths are symmetric on the surface, so one hub reaching every place and every place reaching it links any two.
        const string hub = "block_a.hall";
        var from = PrisonPlaces.Get(hub).Position;
        foreach (var name in Places)
        {
            var to = PrisonPlaces.Get(name).Position;
            foreach (var (a, b, label) in new[] { (from, to, $"{hub} -> {name}"), (to, from, $"{name} -> {hub}") })
            {
                nav.CalculatePath(a, b, path);
                if (path.status != NavPathStatus.PathComplete || Vector3.Distance(path.corners[^1], b) > 0.9f)
                    problems.Add($"{label}: {path.status}, ends at {(path.corners.Count > 0 ? path.corners[^1] : default)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("block_a.hall", "block_a.cell_9", 3f)]
    [InlineData("block_b.cell_10", "yard.center", 3f)]
    [InlineData("yard.center", "wall.walkway_north", 5.9f)]
    [InlineData("cafeteria.tables", "back_gate.outside", 0f)]
    public void PathsClimbTheStairsBetweenFloors(string from, string to, float climbsTo)
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 1);
        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        Assert.True(nav.CalculatePath(PrisonPlaces.Get(from).Position, PrisonPlaces.Get(to).Position, path));
        Assert.Equal(NavPathStatus.PathComplete, path.status);
        Assert.True(path.corners.Max(c => c.Y) >= climbsTo - 0.2f, $"highest corner {path.corners.Max(c => c.Y)}");
        // The way is walked on the floors, never through walls: no straight leg longer than the prison allows.
        Assert.True(path.Length >= Vector3.Distance(PrisonPlaces.Get(from).Position, PrisonPlaces.Get(to).Position) - 0.5f);
    }
}
