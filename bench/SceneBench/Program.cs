using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

// Scene-object bookkeeping: look-ups in a 5,000-object scene (against walking every object, the
// reference), and destroying / unloading 1k, 5k and 10k objects, which should grow linearly.
Console.WriteLine($"SceneBench: {Environment.ProcessorCount} cores");
Lookups();
Teardown();

static void Lookups()
{
    using var world = NewWorld();
    world.Scenes.Register("lookup", _ => LookupScene.Build(world, 5000));
    world.LoadSceneNow("lookup");
    world.RunFrames(2);
    Console.WriteLine($"look-ups in a {LookupScene.Count(world)}-object scene (median of 2,000, µs):");
    Row("by name \"NPC Manager\"", () => GameObject.Find("NPC Manager"), () => Walk.Find(world, "NPC Manager"));
    Row("by tag \"Player\"", () => GameObject.FindWithTag("Player"), () => Walk.FindWithTag(world, "Player"));
    Row($"all of a type ({GameObject.FindObjectsOfType<Marker>().Length} found)", () => GameObject.FindObjectsOfType<Marker>(), () => Walk.FindObjectsOfType<Marker>(world));
}

static void Row(string what, Func<object?> indexed, Func<object?> walked)
{
    if (!SameResult(indexed(), walked())) throw new InvalidOperationException($"{what}: indexed and walked results differ");
    double a = Median(2000, () => indexed()), b = Median(2000, () => walked());
    Console.WriteLine($"  {what,-28} indexed {a,9:F2}   walk every object {b,9:F2}   ({b / a:F0}x)");
}

static bool SameResult(object? a, object? b) =>
    a is Array x && b is Array y ? x.Length == y.Length && x.Cast<object>().SequenceEqual(y.Cast<object>()) : ReferenceEquals(a, b);

static void Teardown()
{
    Console.WriteLine("tear-down (median of 5, ms; each object has a renderer and an updating behaviour):");
    DestroyAll(1000, false); DestroyAll(1000, true); Unload(1000); // warm up the JIT
    foreach (int n in new[] { 1000, 5000, 10000 })
    {
        double roots = Median(5, () => DestroyAll(n, underOneParent: false), setupEach: true);
        double children = Median(5, () => DestroyAll(n, underOneParent: true), setupEach: true);
        double unload = Median(5, () => Unload(n), setupEach: true);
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
    var sw = Stopwatch.StartNew();
    world.LoadSceneNow("empty");
    double ms = sw.Elapsed.TotalMilliseconds;
    if (world.GetSystem<RenderRegistry>().Renderers.Count != 0) throw new InvalidOperationException("renderers left after unload");
    return ms;
}

static GameWorld NewWorld() => new(seed: 1, log: new EngineLog { EchoToConsole = false });

// Median in microseconds for look-ups (many fast runs), in milliseconds for tear-downs (each run timed inside).
static double Median(int runs, Func<object?> body, bool setupEach = false)
{
    var times = new double[runs];
    var sw = new Stopwatch();
    for (int i = 0; i < runs; i++)
    {
        if (setupEach) { times[i] = (double)body()!; continue; }
        sw.Restart();
        body();
        times[i] = sw.Elapsed.TotalMicroseconds;
    }
    Array.Sort(times);
    return times[runs / 2];
}
