/*
 * Fills the ray tables once from fixed seeds, so repeated runs ask the same questions of the same
 * level. Setup builds the colliders, runs one frame, makes the world current for the static
 * Physics calls, then draws the rays. The benchmark methods share one cursor through Next and
 * write into preallocated hit buffers, which keeps their own allocations out of the memory
 * figures. Cleanup disposes the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

/// <summary>One physics query against the ~2,000 static boxes of the physics bench's prison; each call takes the next of 1,024 random rays.</summary>
[MemoryDiagnoser]
public class PhysicsQueries
{
    const int Rays = 1024;
    const float Range = 40f;

    GameWorld _world = null!;
    readonly Vector3[] _origins = new Vector3[Rays];
    readonly Vector3[] _directions = new Vector3[Rays];
    readonly RaycastHit[] _hits = new RaycastHit[256];
    readonly Collider[] _overlaps = new Collider[256];
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(seed: 7, new EngineLog { EchoToConsole = false });
        PrisonColliders.Build(_world);
        _world.RunFrames(1, GameTime.FixedDeltaTime);
        _world.MakeCurrent();
        var rng = new Random(11);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(rng.NextSingle() * 88f, 0.3f + rng.NextSingle() * 2.5f, rng.NextSingle() * 88f);
            float yaw = rng.NextSingle() * MathF.Tau, pitch = (rng.NextSingle() - 0.5f) * 0.6f;
            // Yaw and pitch give a unit vector, so Range is in metres; pitch stays within 0.3 rad
            // of level.
            _directions[i] = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// The mask replaces a modulo and needs Rays to be a power of two: 1025 &amp; 1023 gives 1. It
    /// also keeps the index in range after _next overflows to a negative number.
    /// </summary>
    int Next() => _next++ & (Rays - 1);

    [Benchmark]
    public bool RayNearest()
    {
        int i = Next();
        return Physics.Raycast(_origins[i], _directions[i], out _, Range);
    }

    [Benchmark]
    public int RayAll()
    {
        int i = Next();
        return Physics.RaycastNonAlloc(_origins[i], _directions[i], _hits, Range);
    }

    [Benchmark]
    public bool SphereCast()
    {
        int i = Next();
        return Physics.SphereCast(_origins[i], 0.3f, _directions[i], out _, Range);
    }

    /// <summary>A 1.5 m sphere (a melee reach) at the ray's origin.</summary>
    [Benchmark]
    public int Overlap()
    {
        int i = Next();
        return Physics.OverlapSphereNonAlloc(_origins[i], 1.5f, _overlaps);
    }
}
