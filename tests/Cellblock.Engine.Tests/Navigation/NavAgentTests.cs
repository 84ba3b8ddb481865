/*
 * Drives agents across small baked maps, one simulated frame at a time, and checks where they end
 * up and what path status they report. A test bakes boxes into a surface, places an agent, gives
 * it a destination and then steps the world, because a request is answered during a step and not
 * inside the call that makes it. Obstacles, scene loads and warps change the surface or the agent
 * midway, to show that paths and walkable cells follow. Distances are in metres and frames last
 * 1/60 s.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;

namespace Cellblock.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The surface is baked before any agent or obstacle is added. The caller owns the world and
    /// must dispose it.
    /// </summary>
    static GameWorld World(List<NavBox> boxes, out NavSystem nav)
    {
        var world = new GameWorld(1);
        nav = world.GetSystem<NavSystem>();
        nav.Bake(boxes, NavFixtures.Settings());
        return world;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent starts life where the test
    /// wants it. The radius equals the 0.4 m the surface is baked for, and init runs last so that
    /// it can override these values.
    /// </summary>
    static NavAgent Agent(GameWorld world, Vector3 at, Action<NavAgent>? init = null)
    {
        var go = new GameObject(world, "agent");
        go.transform.position = at;
        return go.AddComponent<NavAgent>(a => { a.radius = 0.4f; a.speed = 3.5f; a.acceleration = 8f; init?.Invoke(a); });
    }

    /// <summary>Steps until the agent has no path or pending request, checking it stays on the surface.</summary>
    static int RunUntilArrived(GameWorld world, NavSurface surface, NavAgent agent, int maxFrames = 900)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            world.Step(1f / 60f);
            Assert.True(surface.IsWalkable(agent.transform.position), $"agent left the surface at {agent.transform.position}");
            // hasPath alone is not enough: it is also false while a request waits to be planned,
            // which would look like arrival.
            if (!agent.hasPath && !agent.pathPending) return f;
        }
        // Running out of frames is reported and not failed, so callers must check the count or the
        // final position themselves.
        return maxFrames;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundTheWallAndStopsWithinStoppingDistance(float stoppingDistance)
    {
        using var world = World(NavFixtures.WallWithGap(), out var nav);
        var agent = Agent(world, new Vector3(0f, 0.3f, -5f), a => a.stoppingDistance = stoppingDistance);
        var target = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(target));
        // SetDestination has only queued the request here; the step below plans it.
        Assert.True(agent.pathPending);

        world.Step(1f / 60f);
        Assert.True(agent.hasPath);
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        Assert.True(agent.isOnNavMesh);
        // The straight line is 10 m, so this range shows that the distance follows the path round
        // the wall's end at x = 5.
        Assert.InRange(agent.remainingDistance, 14f, 16f);
        Assert.Equal(0f, agent.transform.position.Y, 3); // snapped to the floor

        int frames = RunUntilArrived(world, nav.Surface!, agent);
        // With a stopping distance of 1.5 the walk is about 14 m, or 240 frames at full speed. A
        // timeout returns 900 and falls outside the range.
        Assert.InRange(frames, 200, 899); // ~15.5 m at 3.5 m/s, and it did arrive
        float left = Vector3.Distance(agent.transform.position, target);
        // For 1.5 this allows 1.2 to 1.55 m: a small overshoot is accepted, stopping short hardly
        // at all. For 0 the lower bound is negative and has no effect.
        Assert.InRange(left, stoppingDistance - 0.3f, stoppingDistance + 0.05f);
        Assert.InRange(agent.remainingDistance, 0f, stoppingDistance + 0.05f);
        Assert.False(agent.hasPath);

        // Another second of frames shows that the agent rests after arriving and does not drift or
        // creep closer.
        world.RunFrames(60);
        Assert.True(agent.velocity.Length() < 0.01f);
        Assert.Equal(left, Vector3.Distance(agent.transform.position, target), 2);
    }

    [Fact]
    public void IsStoppedHaltsTheAgentAndClearingItResumes()
    {
        using var world = World(NavFixtures.WallWithGap(), out var nav);
        var agent = Agent(world, new Vector3(-8f, 0f, 3f));
        agent.SetDestination(new Vector3(8f, 0f, 3f));
        world.RunFrames(30);
        agent.isStopped = true;
        // Time to brake: losing 3.5 m/s at 8 m/s² takes about 0.44 s, or 27 frames, so the
        // position is sampled after that.
        world.RunFrames(30);
        var held = agent.transform.position;
        world.RunFrames(60);
        Assert.Equal(held, agent.transform.position);
        // Stopping keeps the path, which is why clearing the flag is enough to resume without a
        // new destination.
        Assert.True(agent.hasPath);
        Assert.True(held.X < 0f);

        agent.isStopped = false;
        RunUntilArrived(world, nav.Surface!, agent);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(8f, 0f, 3f)) < 0.05f);
    }

    [Fact]
    public void AgentsMoveByScaledTime()
    {
        using var world = World(NavFixtures.WallWithGap(), out _);
        var agent = Agent(world, new Vector3(-8f, 0f, 3f));
        agent.SetDestination(new Vector3(8f, 0f, 3f));
        world.Time.TimeScale = 0f;
        // Frames still run at scale 0, so the request can be served, but no game time passes and
        // the agent must not move.
        world.RunFrames(60);
        Assert.Equal(-8f, agent.transform.position.X, 4);
        world.Time.TimeScale = 2f;
        world.RunFrames(30); // one real half-second is a second of game time
        // Reaching 3.5 m/s at 8 m/s² takes 0.44 s and 0.77 m; the other 0.56 s adds about 1.97 m,
        // so some 2.7 m in all. Unscaled time would give about 1 m and fail.
        Assert.InRange(agent.transform.position.X, -8f + 2.2f, -8f + 3.6f);
    }

    [Theory]
    [InlineData(0f)]    // head on
    [InlineData(0.2f)]  // slightly offset
    public void CrossingAgentsKeepApart(float offset)
    {
        using var world = World(NavFixtures.WallWithGap(), out var nav);
        // The agents swap ends along the same line. With offset 0 the geometry favours neither
        // side for passing, which is the hardest case to resolve.
        var a = Agent(world, new Vector3(-6f, 0f, 5f));
        var b = Agent(world, new Vector3(6f, 0f, 5f + offset));
        a.SetDestination(new Vector3(6f, 0f, 5f));
        b.SetDestination(new Vector3(-6f, 0f, 5f + offset));
        float closest = float.MaxValue;
        for (int f = 0; f < 900 && (a.hasPath || b.hasPath || a.pathPending || b.pathPending); f++)
        {
            world.Step(1f / 60f);
            var d = a.transform.position - b.transform.position;
            // Distance is measured on the ground plane, since the radii describe upright bodies
            // and height must not hide an overlap.
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        Assert.False(a.hasPath || b.hasPath, "both should arrive");
        Assert.True(closest >= 0.8f, $"agents came within {closest:0.00} m (radii sum 0.8)");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(6f, 0f, 5f)) < 0.1f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(-6f, 0f, 5f + offset)) < 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DoorObstacleBlocksThenOpens(bool switchObjectOff)
    {
        using var world = World(NavFixtures.WallWithDoorway(), out var nav);
        var door = new GameObject(world, "door");
        door.transform.position = new Vector3(0f, 1.5f, 0f);
        // The obstacle is as wide as the doorway, x = -1 to 1, so while it is active no route
        // joins the two halves of the floor.
        var obstacle = door.AddComponent<NavObstacle>(o => o.size = new Vector3(2f, 3f, 0.2f));
        var agent = Agent(world, new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        // Four seconds is ample for the 5 m to the door, so the agent has walked its partial path
        // and is waiting there.
        world.RunFrames(240);
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        Assert.True(agent.transform.position.Z < -0.2f, "the closed door let the agent through");

        // Deactivating the object and disabling the component must both give the carved cells
        // back.
        if (switchObjectOff) door.SetActive(false); else obstacle.enabled = false;
        var path = new NavPath();
        // No step runs between the opening and this query, so the surface has to be up to date by
        // the time a path is asked for.
        Assert.True(nav.CalculatePath(agent.transform.position, new Vector3(0f, 0f, 5f), path));
        Assert.Equal(NavPathStatus.PathComplete, path.status);
        // The waiting agent notices the opening by itself.
        RunUntilArrived(world, nav.Surface!, agent);
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        Assert.True(agent.transform.position.Z > 4.9f);

        // Closing it again carves only its own cells back.
        int walkableOpen = CountWalkable(nav.Surface!);
        if (switchObjectOff) door.SetActive(true); else obstacle.enabled = true;
        // CountWalkable takes 6400 samples, so losing at most 400 shows that the carving stays
        // local, and at least 1 that it happened.
        Assert.InRange(walkableOpen - CountWalkable(nav.Surface!), 1, 400);
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path);
        Assert.Equal(NavPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void DoorClosingAcrossAWalkingAgentsPathMakesItReplan()
    {
        using var world = World(NavFixtures.WallWithDoorway(), out var nav);
        var door = new GameObject(world, "door");
        door.transform.position = new Vector3(0f, 1.5f, 0f);
        // The object is switched off before the obstacle is added, so the first path is planned
        // through an open doorway.
        door.SetActive(false);
        door.AddComponent<NavObstacle>(o => o.size = new Vector3(2f, 3f, 0.2f));
        var agent = Agent(world, new Vector3(0f, 0f, -8f));
        agent.SetDestination(new Vector3(0f, 0f, 8f));
        // In a third of a second the agent covers at most 1.2 m of the 8 m to the doorway, so the
        // door closes well ahead of it.
        world.RunFrames(20);
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        door.SetActive(true);
        // No new destination is given: the change to the surface alone must turn the complete path
        // into a partial one.
        world.RunFrames(300);
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        Assert.True(agent.transform.position.Z < -0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StairsAndRampsJoinFloorsAndAgentsClimbThem(bool ramp)
    {
        // A deck 1.6 m up over z = 4..9, reached from the ground along +z.
        var boxes = new List<NavBox> { NavFixtures.Floor(), NavBox.FromMinMax(new Vector3(-3f, 1.1f, 4f), new Vector3(3f, 1.6f, 9f)) };
        // The stairs in the other branch are eight boxes, each 0.2 m higher than the last, below
        // the 0.4 m step height. Box 0 starts at z = 0 with its top at 0.2, box 7 at z = 3.5 with
        // its top at 1.6, and they run on to z = 4.1 to overlap the deck.
        if (ramp)
        {
            // 1.6 m over 5 m of run, as a tilted slab whose top runs from (z = -1, y = 0) to (z = 4, y = 1.6).
            float run = 5f, rise = 1.6f, length = MathF.Sqrt(run * run + rise * rise);
            // A negative angle about +X lifts the +z end, here by about 17.7 degrees.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(rise, run));
            var topMiddle = new Vector3(0f, rise / 2f, 4f - run / 2f);
            // The box is placed by its centre, so it is moved half its 0.5 m thickness along its
            // own tilted normal to bring the top face onto topMiddle.
            var down = Vector3.Transform(-Vector3.UnitY, tilt) * 0.25f;
            // The extra 0.1 m of length makes the slab overlap the ground and the deck, leaving no
            // seam between them.
            boxes.Add(new NavBox(topMiddle + down, new Vector3(3f, 0.5f, length + 0.1f), tilt));
        }
        else
            for (int i = 0; i < 8; i++)
                boxes.Add(NavBox.FromMinMax(new Vector3(-1.5f, 0f, 4f - (8 - i) * 0.5f), new Vector3(1.5f, 0.2f * (i + 1), 4.1f)));

        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        nav.Bake(boxes, NavFixtures.Settings());
        var agent = Agent(world, new Vector3(0f, 0f, -6f));
        var top = new Vector3(0f, 1.6f, 7f);
        agent.SetDestination(top);
        world.Step(1f / 60f);
        Assert.Equal(NavPathStatus.PathComplete, agent.pathStatus);
        RunUntilArrived(world, nav.Surface!, agent);
        Assert.True(Vector3.Distance(agent.transform.position, top) < 0.1f, $"ended at {agent.transform.position}");
    }

    [Fact]
    public void MovedObstacleRecarvesWhereItNowIs()
    {
        using var world = World(NavFixtures.WallWithGap(), out var nav);
        var crate = new GameObject(world, "crate");
        crate.transform.position = new Vector3(-5f, 0.5f, 5f);
        crate.AddComponent<NavObstacle>();
        Assert.False(nav.Surface!.IsWalkable(new Vector3(-5f, 0f, 5f)));
        crate.transform.position = new Vector3(5f, 0.5f, 5f);
        // One step must both free the cells at the old place and block those at the new one.
        world.Step(1f / 60f);
        Assert.True(nav.Surface.IsWalkable(new Vector3(-5f, 0f, 5f)));
        Assert.False(nav.Surface.IsWalkable(new Vector3(5f, 0f, 5f)));
    }

    [Fact]
    public void SurfaceIsBakedOnSceneLoadAndDroppedOnUnload()
    {
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        nav.BakeOnSceneLoad = true;
        nav.BakeSettings = NavFixtures.Settings();
        world.Scenes.Register("yard", _ => NavFixtures.Box(world, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)));
        // Loading a scene without colliders still yields a surface, but a new one with no nodes,
        // so the checks below read NodeCount instead of expecting null.
        world.Scenes.Register("void", _ => { });
        world.LoadSceneNow("yard");
        var yard = nav.Surface;
        Assert.NotNull(yard);
        Assert.True(yard!.IsWalkable(Vector3.Zero));

        var agent = Agent(world, Vector3.Zero);
        // The agent has to outlive its scene so that it can be asked about the empty surface.
        GameObject.DontDestroyOnLoad(agent.gameObject);
        world.LoadSceneNow("void");
        Assert.NotSame(yard, nav.Surface);
        Assert.Equal(0, nav.Surface!.NodeCount);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
    }

    [Theory]
    [InlineData(0.45f)] // in the margin the radius keeps clear of the wall
    [InlineData(0.1f)]  // inside the wall itself, where there is no floor
    public void AgentStartingOffTheWalkablePartWalksOut(float z)
    {
        using var world = World(NavFixtures.WallWithGap(), out var nav);
        var agent = Agent(world, new Vector3(-2f, 0f, z));
        // The wall's face is at z = 0.2 and the 0.4 m radius blocks cells to about 0.6, so both
        // starts are on unwalkable ground, yet the agent still counts as on the mesh.
        Assert.True(agent.isOnNavMesh);
        agent.SetDestination(new Vector3(-2f, 0f, 5f));
        // RunUntilArrived would fail here, as it demands walkable ground on every frame and this
        // agent starts off it.
        for (int f = 0; f < 300 && (agent.hasPath || agent.pathPending); f++) world.Step(1f / 60f);
        Assert.False(agent.hasPath);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-2f, 0f, 5f)) < 0.05f);
    }

    [Fact]
    public void WarpPutsTheAgentOnTheSurfaceAndClearsItsPath()
    {
        using var world = World(NavFixtures.WallWithGap(), out _);
        var agent = Agent(world, new Vector3(-8f, 0f, 3f));
        agent.SetDestination(new Vector3(8f, 0f, 3f));
        world.RunFrames(10);
        Assert.True(agent.Warp(new Vector3(-2f, 0.5f, 0.3f))); // in the wall's margin: lands next to it
        Assert.False(agent.hasPath);
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(0f, agent.transform.position.Y, 3);
        Assert.InRange(agent.transform.position.Z, 0.5f, 1f);
        // This point is 20 m beyond the floor's edge on both axes, too far to be pulled onto the
        // surface, so the warp is refused.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 30f)));
    }

    /// <summary>
    /// Samples the 20 x 20 m floor at the centres of 0.25 m squares, 80 by 80, which keeps the
    /// points off cell borders where rounding could tip the answer.
    /// </summary>
    static int CountWalkable(NavSurface s)
    {
        int n = 0;
        for (float x = -10f; x < 10f; x += 0.25f)
            for (float z = -10f; z < 10f; z += 0.25f)
                if (s.IsWalkable(new Vector3(x + 0.125f, 0f, z + 0.125f))) n++;
        return n;
    }
}
