using System.Diagnostics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

// Scene-object bookkeeping: look-ups in a 5,000-object scene (against walking every object, the
// reference), and destroying / unloading 1k, 5k and 10k objects (bare props, then NPCs carrying a collider,
// an animator, an audio source, a nav agent and a health bar), which should grow linearly.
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
    Console.WriteLine("tear-down (ms, median of 9, 3 above 10k; each object has a renderer and an updating behaviour; the destroy frame includes its updates):");
    // Warm-up until the JIT has settled on optimised code, so the small sizes are not timed on early code.
    for (int i = 0; i < 3; i++)
        foreach (var kind in Kinds())
        {
            DestroyAll(kind, 2000, false); DestroyAll(kind, 2000, true); Unload(kind, 2000);
        }
    foreach (var kind in Kinds())
    {
        Console.WriteLine($" {kind.Name}:");
        foreach (int n in sizes)
        {
            int runs = n > 10000 ? 3 : 9;
            double roots = Median(runs, () => DestroyAll(kind, n, underOneParent: false));
            double children = Median(runs, () => DestroyAll(kind, n, underOneParent: true));
            double unload = Median(runs, () => Unload(kind, n));
            Console.WriteLine($"  {n,6} {kind.Unit,-7} ({n * kind.ObjectsEach,6} objects)   Destroy each root {roots,8:F2}   Destroy each child of one parent {children,8:F2}   scene unload {unload,8:F2}");
        }
    }
}

static Kind[] Kinds() => [
    new("props", "props", 1, LookupScene.Prop),
    new("NPCs (collider, animator, audio source, nav agent, health bar)", "NPCs", LookupScene.ObjectsPerNpc, LookupScene.Npc)];

// Returns the time of the frame that carries out the destroys, without the set-up.
static double DestroyAll(Kind kind, int n, bool underOneParent)
{
    using var world = NewWorld();
    var parent = underOneParent ? new GameObject(world, "parent") : null;
    var all = new GameObject[n];
    for (int i = 0; i < n; i++) all[i] = kind.Make(world, i, parent?.transform);
    SetUp(world, kind, n);
    foreach (var go in all) GameObject.Destroy(go);
    Settle();
    var sw = Stopwatch.StartNew();
    world.Step(1f / 60f);
    double ms = sw.Elapsed.TotalMilliseconds;
    CheckEmpty(world, "destroy");
    return ms;
}

static double Unload(Kind kind, int n)
{
    using var world = NewWorld();
    world.Scenes.Register("big", _ => { for (int i = 0; i < n; i++) kind.Make(world, i, null); });
    world.Scenes.Register("empty", _ => { });
    world.LoadSceneNow("big");
    SetUp(world, kind, n);
    Settle();
    var sw = Stopwatch.StartNew();
    world.LoadSceneNow("empty");
    double ms = sw.Elapsed.TotalMilliseconds;
    CheckEmpty(world, "unload");
    return ms;
}

// Jitter keeps one body of its own in every world.
static int EmptyBodyCount()
{
    using var w = NewWorld();
    return w.GetSystem<PhysicsWorld>().BodyCount;
}

static int Registrations(GameWorld world) =>
    world.GetSystem<RenderRegistry>().Renderers.Count + world.GetSystem<AnimationSystem>().Animators.Count
    + world.GetSystem<AudioMixer>().Sources.Count + world.GetSystem<NavSystem>().Agents.Count
    + world.GetSystem<UiSystem>().Canvases.Count + world.GetSystem<PhysicsWorld>().BodyCount - EmptyBodyCount();

// Two frames, so the fixed step has run and every collider has its body before the tear-down is timed.
static void SetUp(GameWorld world, Kind kind, int n)
{
    world.Step(1f / 60f);
    world.Step(1f / 60f);
    // A renderer each, and an NPC's animator, audio source, nav agent, canvas and physics body.
    int expected = kind.ObjectsEach == 1 ? n : 6 * n;
    if (Registrations(world) != expected) throw new InvalidOperationException($"{Registrations(world)} registrations for {n} {kind.Unit}, not {expected}");
}

static void CheckEmpty(GameWorld world, string after)
{
    int left = Registrations(world);
    if (left != 0) throw new InvalidOperationException($"{left} registrations left after {after}");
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

sealed record Kind(string Name, string Unit, int ObjectsEach, Func<GameWorld, int, Transform?, GameObject> Make);
