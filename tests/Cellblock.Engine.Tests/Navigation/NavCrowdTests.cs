using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;

namespace Cellblock.Engine.Tests.Navigation;

public class NavCrowdTests
{
    static Vector3 Flat(Random rng, float half) => new((float)(rng.NextDouble() * 2 - 1) * half, 0f, (float)(rng.NextDouble() * 2 - 1) * half);

    /// <summary>
    /// A seeded crowd: a tight knot, a loose spread, pairs on top of each other, a few fast runners (they set the cell
    /// size, so slow agents sit many to a cell), and optionally a second floor above the first.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, false)]
    [InlineData(2, 150f, true)]
    [InlineData(3, 4000f, false)] // too wide for one cell per reach: the grid coarsens
    [InlineData(4, 2f, false)] // a pile dozens to a cell: most cells round an agent cannot hold a nearer one
    public void GridAvoidanceMatchesComparingEveryoneToTheBit(int seed, float spread, bool twoFloors)
    {
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        var rng = new Random(seed);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 400; i++)
        {
            var at = i % 3 == 0 ? Flat(rng, 6f) : Flat(rng, spread);
            if (i % 17 == 1) at = agents[^1].transform.position;
            if (twoFloors && i % 2 == 0) at.Y = 3f;
            var go = new GameObject(world, "agent");
            go.transform.position = at;
            agents.Add(go.AddComponent<NavAgent>(a =>
            {
                a.radius = 0.2f + (float)rng.NextDouble() * 0.6f;
                a.speed = i % 50 == 0 ? 9f : i % 7 == 0 ? 0f : (float)rng.NextDouble() * 4f;
                a.height = 1.8f;
                a.velocity = Flat(rng, 3f);
            }));
        }
        nav.GatherCrowd();

        int nudged = 0, checkedQueries = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].nextPosition;
            // Moving agents query from their position clamped onto the surface, a little off the snapshot.
            foreach (var pos in new[] { p, p + Flat(rng, 0.3f) })
            {
                var desired = Flat(rng, 4f);
                var grid = nav.Avoidance(i, pos, desired);
                int gridNear = nav.LastNeighbourCount;
                var all = nav.AvoidanceAllPairs(i, pos, desired);
                // The grid only counts agents within reach, once each: equal counts mean the same neighbours.
                Assert.Equal(nav.LastNeighbourCount, gridNear);
                Assert.True(grid == all, $"agent {i} at {pos}: grid {grid}, all pairs {all}");
                if (all != Vector3.Zero) nudged++;
                checkedQueries++;
            }
        }
        // Most queries must have neighbours, or the comparison shows nothing.
        Assert.InRange(nudged, checkedQueries / 3, checkedQueries);
    }

    /// <summary>In a crowd bigger than the neighbour limit, the nearest are the ones steered round, not the first made.</summary>
    [Fact]
    public void InADenseCrowdTheNearestNeighboursWin()
    {
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        void Add(Vector3 at) => new GameObject(world, "agent") { transform = { position = at } }.AddComponent<NavAgent>(a => a.radius = 0.4f);
        Add(Vector3.Zero);
        // Made first, a ring of standing agents 2 to 3 m away on the -X side, then one overlapping on +X.
        for (int i = 0; i < 3 * NavSystem.MaxNeighbours; i++)
        {
            float angle = MathF.PI * (0.6f + 0.8f * i / (3f * NavSystem.MaxNeighbours));
            Add(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (2f + i % 3 * 0.5f));
        }
        Add(new Vector3(0.5f, 0f, 0f));
        nav.GatherCrowd();

        var push = nav.Avoidance(0, Vector3.Zero, Vector3.Zero);
        Assert.Equal(NavSystem.MaxNeighbours, nav.LastNeighbourCount);
        Assert.True(push.X < -1f, $"pushed {push}: the overlapping agent on +X must be among those steered round");
        Assert.Equal(nav.AvoidanceAllPairs(0, Vector3.Zero, Vector3.Zero), push);
    }

    [Fact]
    public void AgentsOffTheMapAreLeftOutAndTheRestStillAvoidEachOther()
    {
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        NavAgent Add(Vector3 at)
        {
            var go = new GameObject(world, "agent");
            go.transform.position = at;
            return go.AddComponent<NavAgent>(a => a.radius = 0.4f);
        }
        var a = Add(new Vector3(0f, 0f, 0f));
        var b = Add(new Vector3(0.5f, 0f, 0f));
        Add(new Vector3(float.NaN, 0f, 0f));
        Add(new Vector3(float.PositiveInfinity, 0f, 1e30f));
        nav.GatherCrowd();

        var push = nav.Avoidance(0, a.nextPosition, Vector3.Zero);
        Assert.True(float.IsFinite(push.X) && float.IsFinite(push.Z));
        Assert.True(push.X < 0f, $"overlapping agent pushed {push}"); // away from b, which is on +X
        Assert.True(nav.Avoidance(1, b.nextPosition, Vector3.Zero).X > 0f);
        Assert.Equal(Vector3.Zero, nav.Avoidance(2, new Vector3(float.NaN, 0f, 0f), Vector3.UnitX));
    }

    /// <summary>Avoidance worked out ahead on the workers moves a walking crowd exactly as working it out agent by agent.</summary>
    [Fact]
    public void CrowdWalksTheSameWithAvoidanceWorkedOutAhead()
    {
        List<Vector3> Run(bool ahead)
        {
            using var world = new GameWorld(1);
            var nav = world.GetSystem<NavSystem>();
            nav.Bake(NavFixtures.WallWithDoorway(), NavFixtures.Settings(0.5f));
            nav.MaxPathRequestsPerFrame = 0;
            nav.ParallelAvoidanceThreshold = ahead ? 1 : int.MaxValue;
            var rng = new Random(9);
            var agents = new List<NavAgent>();
            for (int i = 0; i < 150; i++)
            {
                var go = new GameObject(world, "agent");
                go.transform.position = Flat(rng, 9f);
                agents.Add(go.AddComponent<NavAgent>(a => { a.radius = 0.3f; a.speed = 1f + (float)rng.NextDouble() * 3f; }));
            }
            var trace = new List<Vector3>();
            for (int f = 0; f < 120; f++)
            {
                if (f % 40 == 0) foreach (var a in agents) a.SetDestination(Flat(rng, 9f));
                world.Step(1f / 60f);
                foreach (var a in agents) trace.Add(a.transform.position);
            }
            return trace;
        }

        var serial = Run(false);
        var ahead = Run(true);
        Assert.Equal(serial.Count, ahead.Count);
        for (int i = 0; i < serial.Count; i++)
            Assert.True(serial[i].Equals(ahead[i]), $"sample {i}: {serial[i]} vs {ahead[i]}");
        Assert.True(Vector3.Distance(serial[0], serial[^150]) > 0.5f); // they did walk
    }

    /// <summary>A burst big enough to go to the worker threads plans exactly what one thread plans, every time.</summary>
    [Fact]
    public void BurstOfRequestsOnWorkersPlansTheSamePathsAsOneThread()
    {
        List<List<Vector3>> Run(bool parallel)
        {
            using var world = new GameWorld(1);
            var nav = world.GetSystem<NavSystem>();
            nav.Bake(NavFixtures.WallWithDoorway(), NavFixtures.Settings());
            nav.MaxPathRequestsPerFrame = 0;
            nav.ParallelRequestThreshold = parallel ? 2 : int.MaxValue;
            var rng = new Random(5);
            var agents = new List<NavAgent>();
            for (int i = 0; i < 60; i++)
            {
                var go = new GameObject(world, "agent");
                go.transform.position = Flat(rng, 9f);
                agents.Add(go.AddComponent<NavAgent>(a => a.radius = 0.4f));
            }
            var paths = new List<List<Vector3>>();
            for (int round = 0; round < 3; round++)
            {
                foreach (var a in agents) a.SetDestination(Flat(rng, 9f));
                world.Step(1f / 60f);
                foreach (var a in agents)
                {
                    Assert.False(a.pathPending);
                    paths.Add([.. a.path.corners]);
                }
            }
            return paths;
        }

        var serial = Run(false);
        Assert.Contains(serial, p => p.Count > 2); // some paths go round the wall
        for (int k = 0; k < 3; k++)
        {
            var parallel = Run(true);
            Assert.Equal(serial.Count, parallel.Count);
            for (int i = 0; i < serial.Count; i++) Assert.Equal(serial[i], parallel[i]);
        }
    }
}
