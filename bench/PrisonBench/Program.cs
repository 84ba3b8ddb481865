using System.Diagnostics;
using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Content.Props;
using Cellblock.Content.Scenes;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using Color = Cellblock.Engine.Core.Color;

// The whole prison drawn from each area's view at Medium, 1280x720, with 40 people standing about in that area:
// median and p95 frame time with culling by area and without it, and what the culling leaves out; with culling, the
// medians of the frame's three parts (step, submit, finish) and the main thread's CPU time a frame.
//   PrisonBench [--frames N] [--only PREFIX] [--quality 0-5] [--people N] [--shots DIR] [--night] [--keep-still] [--meshes] [--no-flush]
//               [--no-merge] [--no-back-cull] [--warm-up FRAMES] [--lights] [--compare-flush]
// --shots writes each view's culled frame as DIR/<view>.png, to look at before and after a change; --night draws by night;
// --meshes lists per view the meshes moving things are drawn with (copies, triangles), the people's detail at a glance;
// --no-flush keeps the still part in the same batch for the rasteriser as the moving part (the renderer's old way);
// --no-merge draws small moving meshes instanced per mesh and material, as before they were merged per frame;
// --no-back-cull keeps the merged triangles that face away from the eye (the GPU culls them after their vertices);
// --warm-up draws that many frames over the views, untimed, before the first is measured (default 250, 0 for none);
// --lights prints per view the draw calls and triangles by how many point lights each took;
// --compare-flush times each view without and with the flush after the still part, in turns, instead of the table.
// The camera holds still in each view, so the renderer's kept still part is off unless --keep-still: a player walks,
// and a walking view draws the whole world every frame.
int frames = 120;
string? only = null;
string? shots = null;
bool night = false;
bool keepStill = false;
bool meshes = false;
bool merge = true;
bool backCull = true;
int quality = 2;
bool flush = true;
bool lights = false;
bool compareFlush = false;
int warmUp = 250;
int peopleCount = 40;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--only": only = args[++i]; break;
        case "--quality": quality = int.Parse(args[++i]); break;
        case "--people": peopleCount = int.Parse(args[++i]); break;
        case "--shots": shots = args[++i]; break;
        case "--night": night = true; break;
        case "--keep-still": keepStill = true; break;
        case "--meshes": meshes = true; break;
        case "--no-flush": flush = false; break;
        case "--no-merge": merge = false; break;
        case "--no-back-cull": backCull = false; break;
        case "--warm-up": warmUp = int.Parse(args[++i]); break;
        case "--lights": lights = true; break;
        case "--compare-flush": compareFlush = true; break;
    }
}
if (!DesktopHost.DisplayAvailable) { Console.Error.WriteLine("PrisonBench needs a display (use xvfb-run)."); return 2; }

using var world = new GameWorld(seed: 1);
world.Log.EchoToConsole = false;
world.MakeCurrent();
var buildClock = Stopwatch.StartNew();
Level1Scene.ApplyDayLook(world.GetSystem<RenderRegistry>().Settings);
PrisonBuilder.Build(world);
double buildMs = buildClock.Elapsed.TotalMilliseconds;
var nav = world.GetSystem<NavSystem>();
nav.Bake(new NavBakeSettings { CellSize = 0.35f });
var sun = new GameObject(world, "Sun");
sun.transform.eulerAngles = new Vector3(18f, -30f, 0f);
sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; l.color = new Color(1f, 0.96f, 0.88f); });
if (night)
{
    // The night the levels set: a low dim moon, dark ambient; the prison's lighting switches its night lamps on from that.
    sun.transform.eulerAngles = new Vector3(60f, -30f, 0f);
    sun.GetComponent<Light>()!.intensity = 0.15f;
    world.GetSystem<RenderRegistry>().Settings.ambientColor = new Color(0.2315227f, 0.2191616f, 0.2358491f, 1f);
}
var eye = new GameObject(world, "Bench Camera") { tag = "MainCamera" };
eye.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.nearClipPlane = 0.08f; });
QualitySettings.Of(world).SetLevel(quality);

// Forty people: inmates and guards at their pastimes, moved into each area in turn.
int People = peopleCount;
var people = new GameObject[People];
var kinds = Enum.GetValues<Repertoire>();
for (int i = 0; i < People; i++)
    people[i] = BackgroundCharacterPrefab.Build(world, null, $"Person {i}", kinds[i % kinds.Length], new Vector3(0f, 0f, 45f), i * 37f, person: i, guard: i % 5 == 0);
world.Step(1f / 60f);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "PrisonBench");
Raylib.SetTargetFPS(0);
var renderer = new WorldRenderer(world.Log) { KeepStillPart = keepStill, FlushAfterStill = flush };
if (!merge) renderer.Plan.MergeMaxVertices = 0;
renderer.Plan.CullMergedBackFaces = backCull;
var areas = world.GetSystem<RenderRegistry>().Areas!;
var rng = new Random(5);
var sw = new Stopwatch();
// CPU time of every thread (llvmpipe's rasterisers included): steadier than wall time on a shared machine.
using var self = Process.GetCurrentProcess();

Console.WriteLine($"load average at start: {LoadAverage()}");
Console.WriteLine($"PrisonBench: {world.GetSystem<RenderRegistry>().Renderers.Count} renderers, {areas.Count} cull areas, {areas.Portals.Count} doorways, " +
    $"{People} people, {warmUp} frames of warm-up; prison built in {buildMs:F0} ms, navigation baked in {nav.LastBakeMilliseconds:F0} ms; {QualitySettings.Of(world).Current.Name}, 1280x720, {frames} frames a view");
Console.WriteLine($"{"view",-24} {"culled: median",14} {"p95",7} {"cpu",6} {"calls",6} {"tris",7}   {"all: median",11} {"p95",7} {"cpu",6} {"calls",6} {"tris",7}  {"batches off",11}   {"culled: step",12} {"submit",6} {"finish",6} {"main cpu",8}");
var saved = (calls: 0, tris: 0, all: 0, ms: 0.0);
int within = 0;
var medians = new List<double>();
var p95s = new List<double>();
var views = PrisonTour.Shots.Where(s => (only == null || s.Name.StartsWith(only, StringComparison.Ordinal)) && !s.Name.StartsWith("lineup", StringComparison.Ordinal)).ToList();
// A player's frame comes long after the first ones: run every view a little first, so the timed frames are not the
// ones the .NET JIT is still compiling and optimising (measured cold, the first view showed 1-2 ms more main thread).
if (warmUp > 0 && views.Count > 0)
{
    var warmRng = new Random(6);
    int each = Math.Max(5, warmUp / views.Count);
    foreach (var shot in views)
    {
        Place(shot, warmRng);
        for (int f = 0; f < each; f++) { world.Step(1f / 60f); Raylib.BeginDrawing(); renderer.Draw(world, 1280, 720); Raylib.EndDrawing(); }
    }
}
foreach (var shot in views)
{
    Place(shot, rng);
    if (compareFlush) { CompareFlush(shot.Name); continue; }
    var on = Measure(true);
    if (shots != null) Shoot(Path.Combine(shots, shot.Name + ".png"));
    if (meshes)
    {
        // What the moving things are drawn with in this view: copies and triangles per mesh, most triangles first.
        renderer.Draw(world, 1280, 720);
        var tally = new Dictionary<string, (int n, int tris)>();
        void Add(Cellblock.Engine.Rendering.Mesh m, int n) { var k = m.Name; tally.TryGetValue(k, out var t); tally[k] = (t.n + n, t.tris + n * m.Indices.Length / 3); }
        foreach (var g in renderer.Plan.Instanced) Add(g.Mesh, g.Transforms.Count);
        foreach (var d in renderer.Plan.Singles) Add(d.Mesh, 1);
        foreach (var kv in tally.OrderByDescending(k => k.Value.tris)) Console.WriteLine($"   {kv.Key,-28} {kv.Value.n,5} {kv.Value.tris,7}");
        // Merged batches: one draw call each, with how many pieces they hold.
        foreach (var b in renderer.Plan.Merged) Console.WriteLine($"   {b.Material.name,-28} {b.MemberCount,5} {b.TriangleCount,7}  one call");
        Console.WriteLine($"   moving draw calls: {renderer.Plan.Merged.Count + renderer.Plan.Instanced.Count + renderer.Plan.Singles.Count}");
    }
    var draws = renderer.DrawsByPointLights;
    var tris = renderer.TrianglesByPointLights;
    string byLights = "   point lights a draw (draws/triangles): " + string.Join("  ", Enumerable.Range(0, draws.Count).Select(k => $"{k}: {draws[k]}/{tris[k]}"));
    var off = Measure(false);
    medians.Add(on.median);
    p95s.Add(on.p95);
    Console.WriteLine($"{shot.Name,-24} {on.median,11:F2} ms {on.p95,7:F2} {on.cpu,6:F1} {on.calls,6} {on.tris,7}   {off.median,8:F2} ms {off.p95,7:F2} {off.cpu,6:F1} {off.calls,6} {off.tris,7}  {on.areaCulled,11}   {on.step,12:F2} {on.submit,6:F2} {on.finish,6:F2} {on.main,8:F2}");
    if (lights) Console.WriteLine(byLights);
    if (on.median <= 11.0 && on.p95 <= 16.7) within++;
    saved.calls += off.calls - on.calls;
    saved.tris += off.tris - on.tris;
    saved.all += off.tris;
    saved.ms += off.median - on.median;
}
medians.Sort();
p95s.Sort();
if (medians.Count > 0)
{
    Console.WriteLine($"culling by area saved {saved.calls} draw calls and {saved.tris} of {saved.all} triangles over the {medians.Count} views ({100.0 * saved.tris / Math.Max(1, saved.all):F0} %), {saved.ms / medians.Count:F2} ms a view on the median");
    Console.WriteLine($"over the views with culling: worst median {medians[^1]:F2} ms, worst p95 {p95s[^1]:F2} ms (budget 11 / 16.7); views within both: {within} of {medians.Count}");
}
self.Refresh();
Console.WriteLine($"peak resident memory {self.PeakWorkingSet64 / (1024 * 1024)} MB");
Console.WriteLine(renderer.MemoryReport(1280, 720, msaa: false));
Console.WriteLine($"load average at the end: {LoadAverage()}");
renderer.Dispose();
Raylib.CloseWindow();
return 0;

(double median, double p95, double cpu, int calls, int tris, int areaCulled, double step, double submit, double finish, double main) Measure(bool cull)
{
    areas.Enabled = cull;
    var times = new List<double>();
    // Where a frame's wall time goes: the world's step, handing the draws to GL (llvmpipe shades vertices and bins
    // triangles on this thread), and the end of the frame (the rasterisers' pixel work, then the copy to the window).
    var steps = new List<double>();
    var submits = new List<double>();
    var finishes = new List<double>();
    double cpuMs = 0, mainMs = 0;
    for (int f = 0; f < frames + 10; f++)
    {
        self.Refresh();
        var cpuBefore = self.TotalProcessorTime;
        double mainBefore = ThreadCpuMs();
        sw.Restart();
        world.Step(1f / 60f);
        double t0 = sw.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        renderer.Draw(world, 1280, 720);
        double t1 = sw.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        if (f < 10) continue;
        double t2 = sw.Elapsed.TotalMilliseconds;
        times.Add(t2);
        steps.Add(t0);
        submits.Add(t1 - t0);
        finishes.Add(t2 - t1);
        self.Refresh();
        cpuMs += (self.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        mainMs += ThreadCpuMs() - mainBefore;
    }
    times.Sort();
    return (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))], cpuMs / frames, renderer.DrawCalls, renderer.Triangles, renderer.Plan.AreaCulledCount,
        Median(steps), Median(submits), Median(finishes), mainMs / frames);
}

void Place(PrisonTour.Shot shot, Random r)
{
    eye.transform.position = shot.Eye;
    eye.transform.LookAt(shot.Target);
    // People stand on the walkable floor around what the view looks at.
    for (int i = 0; i < People; i++)
    {
        var at = shot.Target + new Vector3((float)(r.NextDouble() * 2 - 1) * 7f, 0f, (float)(r.NextDouble() * 2 - 1) * 7f);
        people[i].transform.position = nav.SamplePosition(at with { Y = shot.Target.Y < 2.5f ? 0f : shot.Target.Y }, 6f, out var hit) ? hit.position : at;
    }
}

// Without and with the flush after the still part in turns of a third of the frames, six turns a view: the machine's
// drift falls on both alike. Frame by frame turns would mislead, since a frame pays for the batches the last one left.
void CompareFlush(string name)
{
    areas.Enabled = true;
    var t = new[] { new List<double>(), new List<double>() };
    var m = new[] { new List<double>(), new List<double>() };
    var c = new[] { new List<double>(), new List<double>() };
    for (int block = 0; block < 6; block++)
    {
        int k = block & 1;
        renderer.FlushAfterStill = k == 1;
        for (int f = 0; f < frames / 3 + 3; f++)
        {
            self.Refresh();
            var cpuBefore = self.TotalProcessorTime;
            double mainBefore = ThreadCpuMs();
            sw.Restart();
            world.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(world, 1280, 720);
            Raylib.EndDrawing();
            double wall = sw.Elapsed.TotalMilliseconds;
            if (f < 3) continue;
            self.Refresh();
            t[k].Add(wall); m[k].Add(ThreadCpuMs() - mainBefore); c[k].Add((self.TotalProcessorTime - cpuBefore).TotalMilliseconds);
        }
    }
    renderer.FlushAfterStill = true;
    t[0].Sort(); t[1].Sort();
    Console.WriteLine($"{name,-24} no flush: median {Median(t[0]),6:F2} p95 {t[0][(int)(t[0].Count * 0.95)],6:F2} main {m[0].Average(),5:F2} cpu {c[0].Average(),5:F1}   flush: median {Median(t[1]),6:F2} p95 {t[1][(int)(t[1].Count * 0.95)],6:F2} main {m[1].Average(),5:F2} cpu {c[1].Average(),5:F1}");
}

// CPU time of this (the main) thread: the serial part of a frame, which a busy machine stretches least.
static double ThreadCpuMs()
{
    Timespec t;
    return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0.0;
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, out Timespec time);

static double Median(List<double> v)
{
    v.Sort();
    return v[v.Count / 2];
}

void Shoot(string path)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    Raylib.BeginDrawing();
    renderer.Draw(world, 1280, 720);
    var image = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(image, path);
    Raylib.UnloadImage(image);
    Raylib.EndDrawing();
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores" : "unknown";

struct Timespec
{
    public long Seconds;
    public long Nanoseconds;
}
