/*
 * Runs two independent benches, each in its own world. RayBench sends one fixed set of rays
 * through three kinds of query and times whole passes with Measure. TriggerBench moves kinematic
 * bodies in circles through trigger volumes and times the physics system's fixed step directly,
 * without the rest of the frame. TriggerCounter components on both sides report to one shared
 * CallbackCounter, whose totals are printed to show that callbacks really were delivered.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

// Physics costs on a prison-sized level: ray queries against ~2,000 static boxes, and a fixed step
// with 1,000 trigger volumes crossed by 100 moving bodies (callbacks included).
Console.WriteLine($"PhysicsBench  cores={Environment.ProcessorCount}  {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");
RayBench();
TriggerBench();

static void RayBench()
{
    using var world = new GameWorld(seed: 7, log: new EngineLog { EchoToConsole = false });
    int boxes = PrisonColliders.Build(world);
    var physics = world.GetSystem<PhysicsWorld>();
    // One frame runs before the queries, so first-step work on the new colliders stays out of the
    // timings.
    world.RunFrames(1, GameTime.FixedDeltaTime);

    var rng = new Random(11);
    const int Rays = 10_000;
    var origins = new Vector3[Rays];
    var dirs = new Vector3[Rays];
    for (int i = 0; i < Rays; i++)
    {
        origins[i] = new Vector3(rng.NextSingle() * 88f, 0.3f + rng.NextSingle() * 2.5f, rng.NextSingle() * 88f);
        float yaw = rng.NextSingle() * MathF.Tau, pitch = (rng.NextSingle() - 0.5f) * 0.6f;
        // Unit length by construction, so Range is the true ray length in metres.
        dirs[i] = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
    }
    const float Range = 40f;
    var results = new RaycastHit[256];
    long hitsNearest = 0, hitsAll = 0;

    var nearest = Measure(15, () =>
    {
        // Reset on each pass, so the printed count describes one pass and not the sum of all
        // sixteen. Using the count also gives the query results a visible effect.
        hitsNearest = 0;
        for (int i = 0; i < Rays; i++)
            if (Physics.Raycast(origins[i], dirs[i], out _, Range)) hitsNearest++;
    });
    var all = Measure(15, () =>
    {
        hitsAll = 0;
        for (int i = 0; i < Rays; i++) hitsAll += Physics.RaycastNonAlloc(origins[i], dirs[i], results, Range);
    });
    var allArrays = Measure(15, () =>
    {
        for (int i = 0; i < Rays; i++) Physics.RaycastAll(origins[i], dirs[i], Range);
    });

    Console.WriteLine($"level: {boxes} static box colliders, {physics.BodyCount} bodies; {Rays} rays of {Range} m");
    // A pass holds 10,000 rays, so milliseconds times 0.1 gives microseconds per ray: 5 ms is 0.5
    // us. Changing Rays means changing this factor and the label.
    Console.WriteLine($"  Raycast (nearest)          median {nearest.median:F2} ms per 10k = {nearest.median * 0.1:F2} us/ray   p95 {nearest.p95:F2} ms   ({hitsNearest} rays hit)");
    Console.WriteLine($"  RaycastNonAlloc (all hits) median {all.median:F2} ms per 10k = {all.median * 0.1:F2} us/ray   p95 {all.p95:F2} ms   ({hitsAll / (double)Rays:F1} hits/ray)");
    Console.WriteLine($"  RaycastAll (new array)     median {allArrays.median:F2} ms per 10k = {allArrays.median * 0.1:F2} us/ray   p95 {allArrays.p95:F2} ms");
}

static void TriggerBench()
{
    using var world = new GameWorld(seed: 7, log: new EngineLog { EchoToConsole = false });
    var floor = new GameObject(world, "floor");
    floor.transform.position = new Vector3(50, -0.5f, 50);
    floor.AddComponent<BoxCollider>(c => c.size = new Vector3(120, 1, 120));
    var rng = new Random(5);
    var counter = new CallbackCounter();
    for (int i = 0; i < 1000; i++)
    {
        var zone = new GameObject(world, "zone" + i);
        zone.transform.position = new Vector3(rng.NextSingle() * 100f, 1f, rng.NextSingle() * 100f);
        zone.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.5f, 2f, 2.5f); });
        // Zones and runners all carry a counter, so one crossing can be counted once on either
        // side.
        zone.AddComponent<TriggerCounter>(t => t.counter = counter);
    }
    var movers = new List<(Rigidbody rb, Vector3 centre, float radius, float phase)>();
    for (int i = 0; i < 100; i++)
    {
        var go = new GameObject(world, "runner" + i);
        var centre = new Vector3(10 + rng.NextSingle() * 80f, 1f, 10 + rng.NextSingle() * 80f);
        go.transform.position = centre;
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 1.8f; });
        var rb = go.AddComponent<Rigidbody>(r => r.isKinematic = true);
        go.AddComponent<TriggerCounter>(t => t.counter = counter);
        // Centres lie between 10 and 90 m and radii between 4 and 10 m, so the circles stay within
        // the 100 m square of zones and above the floor.
        movers.Add((rb, centre, 4f + rng.NextSingle() * 6f, rng.NextSingle() * MathF.Tau));
    }
    IWorldSystem physics = world.GetSystem<PhysicsWorld>();
    var watch = new Stopwatch();
    var samples = new List<double>();
    float t = 0f;
    for (int step = 0; step < 1700; step++)
    {
        t += GameTime.FixedDeltaTime;
        foreach (var (rb, centre, radius, phase) in movers)
        {
            // 5 m/s around a circle: each runner crosses several volumes a lap.
            float angle = phase + t * 5f / radius;
            // Dividing by the radius keeps the speed along the arc at 5 m/s: at radius 5 the angle
            // grows by 1 rad per second, a lap of about 6.3 s. The first move jumps from the
            // centre to the circle, well inside the discarded steps.
            rb.MovePosition(centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius);
        }
        // Only the fixed step is timed; setting the targets above is left out.
        watch.Restart();
        physics.FixedStep(GameTime.FixedDeltaTime);
        watch.Stop();
        // The first 200 steps are warm-up, leaving 1,500 samples: median at rank 750, p95 at rank
        // 1,425. The callback totals still include the warm-up.
        if (step >= 200) samples.Add(watch.Elapsed.TotalMilliseconds);
    }
    samples.Sort();
    int steps = samples.Count;
    Console.WriteLine($"triggers: 1000 static trigger volumes, 100 kinematic runners at 5 m/s, {steps} measured steps");
    Console.WriteLine($"  fixed step incl. callbacks  median {samples[steps / 2]:F3} ms   p95 {samples[(int)(steps * 0.95)]:F3} ms   ({counter.enters} enters, {counter.exits} exits delivered in all, both sides)");
}

// Runs body once untimed, then times it runs times and picks ranks from the sorted list. With 15
// runs the median is index 7 and the p95 is index 14, the slowest run. At least one run is needed.
static (double median, double p95) Measure(int runs, Action body)
{
    body(); // warm-up
    var times = new List<double>();
    var sw = new Stopwatch();
    for (int i = 0; i < runs; i++)
    {
        sw.Restart();
        body();
        sw.Stop();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    return (times[runs / 2], times[Math.Min(runs - 1, (int)(runs * 0.95))]);
}

/// <summary>
/// A class and not a struct, so that all the components add to the same totals.
/// </summary>
sealed class CallbackCounter
{
    public long enters, exits;
}

sealed class TriggerCounter : Behaviour
{
    /// <summary>
    /// Set in the AddComponent callback; it must be there before the first trigger callback, which
    /// uses it without a null check.
    /// </summary>
    public CallbackCounter counter = null!;
    protected override void OnTriggerEnter(Collider other) => counter.enters++;
    protected override void OnTriggerExit(Collider other) => counter.exits++;
}
