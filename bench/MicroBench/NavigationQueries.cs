/*
 * Benchmarks path finding on a navigation mesh baked once from generated static boxes. Setup
 * builds the solids, bakes, and picks start and end points on the mesh; each PathQuery call then
 * solves the next pair, so only the query is measured. Fixed seeds give every run the same layout
 * and the same pairs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;

/// <summary>One path query across the navigation bench's 200 x 200 m prison, between the next of 256 random pairs of points.</summary>
[MemoryDiagnoser]
public class NavigationQueries
{
    /// <summary>
    /// Must stay a power of two, because PathQuery wraps its index with a bit mask.
    /// </summary>
    const int Pairs = 256;

    GameWorld _world = null!;
    NavSystem _nav = null!;
    /// <summary>
    /// Reused by all queries, so no new path object per call shows up in the memory figures.
    /// </summary>
    readonly NavPath _path = new();
    readonly Vector3[] _from = new Vector3[Pairs];
    readonly Vector3[] _to = new Vector3[Pairs];
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        foreach (var b in NavPrison.Build(new Random(7)))
        {
            var go = new GameObject(_world, "solid") { isStatic = true };
            go.transform.position = b.Center;
            go.transform.rotation = b.Rotation;
            go.AddComponent<BoxCollider>(c => c.size = b.HalfExtents * 2f);
        }
        _nav = _world.GetSystem<NavSystem>();
        // Has to follow the creation of the solids and come before any point is sampled from the
        // mesh.
        _nav.Bake();
        var rng = new Random(11);
        Vector3 RandomPoint()
        {
            // Tries again until a point lies within 1 m of the mesh, and returns the position on
            // it. Candidates stay within 98 m of the centre on each axis.
            while (true)
            {
                var p = new Vector3(rng.NextSingle() * 196f - 98f, 0f, rng.NextSingle() * 196f - 98f);
                if (_nav.SamplePosition(p, 1f, out var hit)) return hit.position;
            }
        }
        for (int i = 0; i < Pairs; i++) { _from[i] = RandomPoint(); _to[i] = RandomPoint(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public NavPathStatus PathQuery()
    {
        // The mask keeps the index in 0 to 255: call 256 starts again at 0, and it still holds if
        // the counter overflows to negative.
        int i = _next++ & (Pairs - 1);
        _nav.CalculatePath(_from[i], _to[i], _path);
        return _path.status;
    }
}
