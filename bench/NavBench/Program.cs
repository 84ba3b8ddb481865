/*
 * Measures navigation in stages that build on one another: baking from a box list, baking the same
 * boxes as scene colliders, single path queries, an obstacle being switched, and a crowd of
 * agents. The second bake leaves its result in the world's NavSystem, and the later stages query
 * that. The point pairs in from and to are drawn once and reused as query ends, agent starts and
 * destinations. Fixed seeds keep the map and the pairs the same between runs with the same cell
 * size.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;

// Navigation on a prison-sized map: 200 x 200 m, a maze of 10 m rooms with doorways, ~2,000 walls and props.
// Usage: NavBench [cellSize]
float cell = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var c) ? c : new NavBakeSettings().CellSize;
var settings = new NavBakeSettings { CellSize = cell };
var boxes = NavPrison.Build(new Random(7));
Console.WriteLine($"cores {Environment.ProcessorCount}, map 200 x 200 m, {boxes.Count} boxes, cell {cell} m, agent radius {settings.AgentRadius} m");

// Bake from boxes directly.
var bakeTimes = new List<double>();
NavSurface surface = null!;
for (int i = 0; i < 6; i++)
{
    var sw = Stopwatch.StartNew();
    surface = NavSurface.Bake(boxes, settings);
    sw.Stop();
    // The first bake also pays for JIT compilation, so it is dropped and the median is taken over
    // five.
    if (i > 0) bakeTimes.Add(sw.Elapsed.TotalMilliseconds);
}
Console.WriteLine($"bake from boxes: median {Median(bakeTimes):0.0} ms, {surface.Width} x {surface.Depth} columns, {surface.NodeCount} nodes, {surface.WalkableCount} walkable");

// Bake from the scene's static colliders, as a level does.
using var world = new GameWorld(1);
world.Log.EchoToConsole = false;
foreach (var b in boxes)
{
    var go = new GameObject(world, "solid") { isStatic = true };
    go.transform.position = b.Center;
    go.transform.rotation = b.Rotation;
    // HalfExtents is doubled because the collider takes a full size.
    go.AddComponent<BoxCollider>(bc => bc.size = b.HalfExtents * 2f);
}
var nav = world.GetSystem<NavSystem>();
nav.BakeSettings = settings;
var sceneBake = new List<double>();
for (int i = 0; i < 6; i++)
{
    var sw = Stopwatch.StartNew();
    nav.Bake();
    sw.Stop();
    if (i > 0) sceneBake.Add(sw.Elapsed.TotalMilliseconds);
}
Console.WriteLine($"bake from {boxes.Count} scene colliders: median {Median(sceneBake):0.0} ms");

// Single re-plans across the map.
var rng = new Random(11);
// Draws points until one lies within 1 m of the baked surface and returns the snapped position. It
// needs a finished bake with walkable ground, or the loop would not end.
Vector3 RandomPoint()
{
    while (true)
    {
        var p = new Vector3((float)rng.NextDouble() * 196f - 98f, 0f, (float)rng.NextDouble() * 196f - 98f);
        if (nav.SamplePosition(p, 1f, out var hit)) return hit.position;
    }
}
var path = new NavPath();
var from = new Vector3[2000];
var to = new Vector3[2000];
for (int i = 0; i < from.Length; i++) { from[i] = RandomPoint(); to[i] = RandomPoint(); }
for (int i = 0; i < 200; i++) nav.CalculatePath(from[i], to[i], path); // warm-up
var times = new double[from.Length];
int complete = 0, corners = 0;
// Counts this thread only. The path object is reused across queries and the times array already
// exists, so the loop itself adds nothing to the figure.
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < from.Length; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    nav.CalculatePath(from[i], to[i], path);
    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    if (path.status == NavPathStatus.PathComplete) complete++;
    corners += path.corners.Count;
}
long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
Array.Sort(times);
Console.WriteLine($"re-plan across the map ({from.Length} queries): median {times[times.Length / 2]:0.000} ms, p95 {times[(int)(times.Length * 0.95)]:0.000} ms, max {times[^1]:0.000} ms; " +
    $"{complete} complete, {corners / (float)from.Length:0.0} corners per path, {alloc / (double)from.Length:0} bytes allocated per query");

// A door (obstacle) switching: carve or uncarve its cells, then the first path after it.
var door = new GameObject(world, "door");
door.transform.position = new Vector3(-45f, 1.5f, -45f);
var obstacle = door.AddComponent<NavObstacle>(o => o.size = new Vector3(1.6f, 3f, 0.3f));
var toggles = new List<double>();
var firstPaths = new List<double>();
for (int i = 0; i < 20; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    // Flips the state on each pass, so the median mixes switching on with switching off. The path
    // query is timed separately, to show any cost that the switch leaves to the next query.
    obstacle.enabled = !obstacle.enabled;
    toggles.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    t0 = Stopwatch.GetTimestamp();
    nav.CalculatePath(from[i], to[i], path);
    firstPaths.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
}
Console.WriteLine($"door obstacle switch: median {Median(toggles):0.000} ms to carve, first path after it median {Median(firstPaths):0.00} ms");
// The door is removed before the agents start, so they walk the map as it was baked.
GameObject.DestroyImmediate(door);

// 200 agents all re-planning in the same frame, then walking.
nav.MaxPathRequestsPerFrame = 0;
var agents = new List<NavAgent>();
for (int i = 0; i < 200; i++)
{
    var go = new GameObject(world, $"npc{i}");
    go.transform.position = from[i];
    agents.Add(go.AddComponent<NavAgent>(a => { a.radius = 0.4f; a.speed = 3.5f; }));
}
// One untimed step lets the new agents enter the world before they receive destinations.
world.Step(1f / 60f);
var burst = new List<double>();
long walkAlloc = 0, burstAlloc = 0;
var steady = new List<double>();
for (int round = 0; round < 12; round++)
{
    // Each round takes the next 200 destinations, and the modulo wraps after ten: round 10 starts
    // again at to[0].
    for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(to[(round * 200 + i) % to.Length]);
    // All threads: the burst is served on the planner threads too.
    long b0 = GC.GetTotalAllocatedBytes(true);
    long t0 = Stopwatch.GetTimestamp();
    world.Step(1f / 60f);
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    // Rounds 0 and 1 are warm-up for the burst figures, leaving ten samples. The allocation
    // counter is read outside the timed span, so its own cost is not in ms.
    if (round > 1) { burst.Add(ms); burstAlloc += GC.GetTotalAllocatedBytes(true) - b0; }
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < 30; f++)
    {
        long t1 = Stopwatch.GetTimestamp();
        world.Step(1f / 60f);
        steady.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
    }
    // Covers ten rounds of 30 frames, which is the divisor used in the report; the steady times
    // keep all twelve rounds, 360 samples.
    if (round > 1) walkAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
}
burst.Sort();
steady.Sort();
Console.WriteLine($"frame with all 200 agents re-planning: median {Median(burst):0.0} ms, max {burst[^1]:0.0} ms, {burstAlloc / burst.Count} bytes allocated per frame (all threads)");
Console.WriteLine($"frame with 200 agents walking (no re-plans): median {Median(steady):0.00} ms, p95 {steady[(int)(steady.Count * 0.95)]:0.00} ms, {walkAlloc / (10.0 * 30):0} bytes allocated per frame");
// Read from a fresh NavSystem because the one in this world had its budget changed above.
int budget = new NavSystem().MaxPathRequestsPerFrame;
// Integer division rounded up: a budget of 30 would give 229 / 30 = 7 frames.
Console.WriteLine($"default budget of {budget} requests per frame spreads a 200-agent burst over {(200 + budget - 1) / budget} frames");

// Sorts a copy, so the caller's order is kept. An even count yields the upper of the two middle
// values, index 10 of 20, and an empty list throws.
static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s[s.Count / 2];
}
