using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Tests.Physics;
using PhysicsApi = Cellblock.Engine.Physics.Physics;

namespace Cellblock.Engine.Tests.Core;

/// <summary>The engine keeps its run state in the world, so worlds (and tests) side by side never see each other's.</summary>
public class WorldIsolationTests
{
    [Fact]
    public void LayerNamesBelongToTheWorldThatSetThem()
    {
        using (var a = new GameWorld(seed: 1))
        {
            LayerMask.SetLayerName(8, "Guards");
            Assert.Equal(1 << 8, LayerMask.GetMask("Guards"));
            using (new GameWorld(seed: 1))
            {
                Assert.Equal(-1, LayerMask.NameToLayer("Guards"));
                Assert.Equal("", LayerMask.LayerToName(8));
                LayerMask.SetLayerName(0, "");
                Assert.Equal(-1, LayerMask.NameToLayer("Default"));
            }
            a.MakeCurrent();
            Assert.Equal("Guards", LayerMask.LayerToName(8));
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
        }
        // Outside any world: the built-in names only.
        Assert.Equal(-1, LayerMask.NameToLayer("Guards"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }

    /// <summary>A small physics run: a crate falls onto the world's own named layer while rays look for it.</summary>
    static List<float> Run(int index, Barrier? lockstep)
    {
        using var world = new GameWorld(seed: index);
        LayerMask.SetLayerName(8, $"Team{index}");
        PhysicsScene.Floor(world, top: -index, layer: 8);
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0.1f * index, 3f, 0), layer: 8);
        var ghost = PhysicsScene.Crate(world, "ghost", new Vector3(0.1f * index, 5f, 0), layer: 8);
        PhysicsApi.IgnoreCollision(crate.GetComponent<BoxCollider>()!, ghost.GetComponent<BoxCollider>()!);
        var hits = new RaycastHit[4];
        var trace = new List<float>();
        for (int step = 0; step < 60; step++)
        {
            lockstep?.SignalAndWait();
            world.Steps(1);
            int n = PhysicsApi.RaycastNonAlloc(new Vector3(0.1f * index, 10f, 0), -Vector3.UnitY, hits, 30f, LayerMask.GetMask($"Team{index}"));
            trace.Add(crate.position.Y);
            trace.Add(ghost.position.Y);
            trace.Add(n);
        }
        trace.Add(world.Log.Recent.Count);
        return trace;
    }

    [Fact]
    public async Task WorldsSteppedOnParallelThreadsRunAsTheyDoAlone()
    {
        const int Worlds = 4;
        var alone = Enumerable.Range(0, Worlds).Select(i => Run(i, null)).ToArray();
        var together = new List<float>[Worlds];
        using var lockstep = new Barrier(Worlds);
        var runs = Enumerable.Range(0, Worlds).Select(i => Task.Factory.StartNew(() =>
        {
            try { together[i] = Run(i, lockstep); }
            finally { lockstep.RemoveParticipant(); } // a failing run must not leave the others waiting
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(runs);
        Assert.All(alone, trace => Assert.Equal(0f, trace[^1])); // nothing was logged
        for (int i = 0; i < Worlds; i++) Assert.Equal(alone[i], together[i]);
        // The ghost passes through the crate it ignores, so both end on the floor at the same height.
        Assert.Equal(alone[0][^4], alone[0][^3], 1);
    }
}
