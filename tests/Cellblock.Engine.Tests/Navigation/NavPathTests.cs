/*
 * Asks the navigation system directly for paths, nearest points and raycasts on baked maps, and
 * checks the status, corners and end points that come back. CalculatePath fills a path object at
 * once, while agents go through a queue served during world steps; the last two tests cover that
 * queue, first with no surface and then with more requests than one frame may plan.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;

namespace Cellblock.Engine.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// The world is handed back undisposed, so each caller holds it in a using variable of its own.
    /// </summary>
    static (GameWorld world, NavSystem nav) Setup(List<NavBox> boxes)
    {
        var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        nav.Bake(boxes, NavFixtures.Settings());
        return (world, nav);
    }

    [Fact]
    public void PathGoesAroundTheWallInFewStraightLegs()
    {
        var (world, nav) = Setup(NavFixtures.WallWithGap());
        using var owner = world;
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));

        Assert.Equal(NavPathStatus.PathComplete, path.status);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -5f), path.corners[0]) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), path.corners[^1]) < 0.01f);
        // Start and end count as corners, so this allows one to three turns. A path that kept
        // every grid cell would have far more.
        Assert.InRange(path.corners.Count, 3, 5);
        // The taut string round the wall's end, kept ~0.7 m off it, is about 15.5 m; a grid path is longer.
        Assert.InRange(path.Length, 14.5f, 16f);
        // A corner must lie past the wall's end at x = 5, unless it is the start or the end, which
        // sit at z = -5 and 5.
        Assert.All(path.corners, c => Assert.True(c.X > 5f || MathF.Abs(c.Z) > 4.9f, $"corner {c} is not at the gap"));
        NavFixtures.AssertPathOnSurface(nav.Surface!, path.corners);
    }

    [Fact]
    public void StraightPathOnOpenFloorHasNoCorners()
    {
        var (world, nav) = Setup(NavFixtures.WallWithGap());
        using var owner = world;
        var path = new NavPath();
        nav.CalculatePath(new Vector3(-8f, 0f, 2f), new Vector3(8f, 0f, 8f), path);
        // The two corners are the start and the end: nothing in between blocks the line.
        Assert.Equal(2, path.corners.Count);
    }

    [Theory]
    // Inside a closed room: the path ends outside its wall, as near as the surface gets.
    [InlineData(0f, 0f, NavPathStatus.PathPartial, 3.0f)]
    // Far off the floor: ends at the floor's edge.
    [InlineData(40f, 0f, NavPathStatus.PathPartial, 30.8f)]
    // Inside a wall but next to reachable floor: the path is complete to the nearest point.
    [InlineData(6f, 2f, NavPathStatus.PathComplete, 1.0f)]
    public void UnreachableDestinationGetsNearestReachablePoint(float x, float z, NavPathStatus status, float maxGap)
    {
        var boxes = new List<NavBox>
        {
            NavFixtures.Floor(),
            // A closed 4 x 4 room round the origin.
            NavBox.FromMinMax(new Vector3(-2.2f, 0f, -2.2f), new Vector3(2.2f, 3f, -1.8f)),
            NavBox.FromMinMax(new Vector3(-2.2f, 0f, 1.8f), new Vector3(2.2f, 3f, 2.2f)),
            NavBox.FromMinMax(new Vector3(-2.2f, 0f, -2.2f), new Vector3(-1.8f, 3f, 2.2f)),
            NavBox.FromMinMax(new Vector3(1.8f, 0f, -2.2f), new Vector3(2.2f, 3f, 2.2f)),
            // A pillar by itself in the open.
            NavBox.FromMinMax(new Vector3(5.8f, 0f, 1.8f), new Vector3(6.2f, 3f, 2.2f)),
        };
        var (world, nav) = Setup(boxes);
        using var owner = world;
        var path = new NavPath();
        var to = new Vector3(x, 0f, z);
        Assert.True(nav.CalculatePath(new Vector3(-8f, 0f, -8f), to, path));
        Assert.Equal(status, path.status);
        var end = path.corners[^1];
        Assert.True(nav.Surface!.IsWalkable(end));
        // The limits follow from the blocked margin of 0.4 m. The room's outer face is 2.2 m from
        // its centre, so the nearest floor is about 2.6 m away; the floor's edge is 30 m from x =
        // 40, so about 30.4; the pillar's face is 0.2 m out, so about 0.6. The rest is slack for
        // the cell size.
        Assert.InRange(Vector3.Distance(end, to), 0f, maxGap);
        NavFixtures.AssertPathOnSurface(nav.Surface!, path.corners);
    }

    [Fact]
    public void SurfaceQueries()
    {
        var (world, nav) = Setup(NavFixtures.WallWithGap());
        using var owner = world;

        Assert.True(nav.SamplePosition(new Vector3(-2f, 1f, 0f), 2f, out var hit));
        Assert.True(nav.Surface!.IsWalkable(hit.position));
        // The point starts inside the wall, whose face is at 0.2; adding the 0.4 m radius puts the
        // nearest walkable spot near 0.6.
        Assert.InRange(MathF.Abs(hit.position.Z), 0.5f, 0.9f);
        // A reach of 0.2 m ends at the wall's face, short of that spot, so nothing is found.
        Assert.False(nav.SamplePosition(new Vector3(-2f, 0f, 0f), 0.2f, out _));

        // Raycast returns true when something blocks the line, and the hit then lies on the near
        // side of the wall.
        Assert.True(nav.Raycast(new Vector3(-2f, 0f, -5f), new Vector3(-2f, 0f, 5f), out var blocked));
        Assert.InRange(blocked.position.Z, -1f, -0.4f);
        Assert.False(nav.Raycast(new Vector3(-2f, 0f, -5f), new Vector3(-8f, 0f, -2f), out var clear));
        // With nothing in the way it returns false and the hit holds the end point, unchanged.
        Assert.Equal(new Vector3(-8f, 0f, -2f), clear.position);
    }

    [Fact]
    public void NoSurfaceMeansNoPathAndOneLogLine()
    {
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        Assert.False(nav.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.PathInvalid, path.status);

        var agent = new GameObject(world, "guard").AddComponent<NavAgent>();
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));
        // Several frames are run so that a message repeated per frame would show up in the count
        // below.
        world.RunFrames(5);
        Assert.Equal(NavPathStatus.PathInvalid, agent.pathStatus);
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.False(agent.isOnNavMesh);
        Assert.Equal(Vector3.Zero, agent.transform.position);
        // The direct query and the agent's request both meet the missing surface, yet they share a
        // single log line.
        Assert.Single(world.Log.Recent, l => l.Contains("no walkable surface", StringComparison.Ordinal));
    }

    [Fact]
    public void PathRequestsBeyondTheFrameBudgetStayPending()
    {
        var (world, nav) = Setup(NavFixtures.WallWithGap());
        using var owner = world;
        nav.MaxPathRequestsPerFrame = 2;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject(world, $"a{i}");
            // The starts run from x = -8 to 4, all behind the wall, and the destinations lie 12 m
            // across it.
            go.transform.position = new Vector3(-8f + 3f * i, 0f, -6f);
            agents.Add(go.AddComponent<NavAgent>());
        }
        foreach (var a in agents) a.SetDestination(a.transform.position + new Vector3(0f, 0f, 12f));
        Assert.All(agents, a => Assert.True(a.pathPending));
        world.Step(1f / 60f);
        // Two of the five are planned per step, so 3 are left now, then 1, then none after the two
        // further frames.
        Assert.Equal(3, agents.Count(a => a.pathPending));
        world.RunFrames(2);
        Assert.All(agents, a => { Assert.False(a.pathPending); Assert.True(a.hasPath); });
    }
}
