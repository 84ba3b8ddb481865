using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

// Scene-object bookkeeping: look-ups in a 5,000-object scene (against walking every object, the
// reference), and destroying / unloading 1k, 5k and 10k objects, which should grow linearly.
Console.WriteLine($"SceneBench: {Environment.ProcessorCount} cores");
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [1000, 5000, 10000];
Lookups();
Teardown(sizes);

static void Lookups()
{
    using var world = NewWorld();
    world.Scenes.Register("lookup", _ => LookupScene.Build(world, 5000));
    world.LoadSceneNow("lookup");
    world.RunFrames(2);
    Console.WriteLine($"look-ups in a {LookupScene.Count(world)}-object scene (µs per call, median of 200 batches; bytes allocated per call):");
    Row("by name \"NPC Manager\"", () => GameObject.Find("NPC Manager"), () => Walk.Find(world, "NPC Manager"));
    Row("by tag \"Player\"", () => GameObject.FindWithTag("Player"), () => Walk.FindWithTag(world, "Player"));
    Row($"all of a type ({GameObject.FindObjectsOfType<Marker>().Length} found)", () => GameObject.FindObjectsOfType<Marker>(), () => Walk.FindObjectsOfType<Marker>(world));
}

static void Row(string what, Func<object?> indexed, Func<object?> walked)
{
    if (!SameResult(indexed(), walked())) throw new InvalidOperationException($"{what}: indexed and walked results differ");
    for (int i = 0; i < 20000; i++) indexed();
    for (int i = 0; i < 200; i++) walked();
    double a = PerCall(indexed, 1000), b = PerCall(walked, 5);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 1000; i++) indexed();
    double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
    Console.WriteLine($"  {what,-28} indexed {a,9:F3} ({bytes,4:F0} B)   walk every object {b,9:F1}   ({b / a:F0}x)");
}

static double PerCall(Func<object?> body, int batch)
{
    var times = new double[200];
    var sw = new Stopwatch();
    for (int i = 0; i < times.Length; i++)
    {
        sw.Restart();
        for (int k = 0; k < batch; k++) body();
        times[i] = sw.Elapsed.TotalMicroseconds / batch;
    }
    Array.Sort(times);
    return times[times.Length / 2];
}

static bool SameResult(object? a, object? b) =>
    a is Array x && b is Array y ? x.Length == y.Length && x.Cast<object>().SequenceEqual(y.Cast<object>()) : ReferenceEquals(a, b);

static void Teardown(int[] sizes)
{
    Console.WriteLine("tear-down (ms, median of 9; each object has a renderer and an updating behaviour; the destroy frame includes its updates):");
    // Warm-up until the JIT has settled on optimised code, so the small sizes are not timed on early code.
    for (int i = 0; i < 3; i++) { DestroyAll(10000, false); DestroyAll(10000, true); Unload(10000); }
    foreach (int n in sizes)
    {
        double roots = Median(9, () => DestroyAll(n, underOneParent: false));
        double children = Median(9, () => DestroyAll(n, underOneParent: true));
        double unload = Median(9, () => Unload(n));
        Console.WriteLine($"  {n,6} objects   Destroy each root {roots,8:F2}   Destroy each child of one parent {children,8:F2}   scene unload {unload,8:F2}");
    }
}

// Returns the time of the frame that carries out the destroys, without the set-up.
static double DestroyAll(int n, bool underOneParent)
{
    using var world = NewWorld();
    var parent = underOneParent ? new GameObject(world, "parent") : null;
    var all = new GameObject[n];
    for (int i = 0; i < n; i++) all[i] = LookupScene.Prop(world, i, parent?.transform);
    world.Step(1f / 60f);
    foreach (var go in all) GameObject.Destroy(go);
    Settle();
    var sw = Stopwatch.StartNew();
    world.Step(1f / 60f);
    double ms = sw.Elapsed.TotalMilliseconds;
    if (world.GetSystem<RenderRegistry>().Renderers.Count != 0) throw new InvalidOperationException("renderers left after destroy");
    return ms;
}

static double Unload(int n)
{
    using var world = NewWorld();
    world.Scenes.Register("big", _ => { for (int i = 0; i < n; i++) LookupScene.Prop(world, i, null); });
    world.Scenes.Register("empty", _ => { });
    world.LoadSceneNow("big");
    world.Step(1f / 60f);
    Settle();
    var sw = Stopwatch.StartNew();
    world.LoadSceneNow("empty");
    double ms = sw.Elapsed.TotalMilliseconds;
    if (world.GetSystem<RenderRegistry>().Renderers.Count != 0) throw new InvalidOperationException("renderers left after unload");
    return ms;
}

// A collection before each timed tear-down, so one run's garbage is not charged to the next.
static void Settle()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
}

static GameWorld NewWorld() => new(seed: 1, log: new EngineLog { EchoToConsole = false });

// Median of runs that each time themselves (the set-up is not counted).
static double Median(int runs, Func<double> run)
{
    var times = new double[runs];
    for (int i = 0; i < runs; i++) times[i] = run();
    Array.Sort(times);
    return times[runs / 2];
}
