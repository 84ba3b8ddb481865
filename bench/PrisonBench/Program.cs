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
// median and p95 frame time with culling by area and without it, and what the culling leaves out.
//   PrisonBench [--frames N] [--only PREFIX] [--quality 0-5] [--people N]
int frames = 120;
string? only = null;
int quality = 2;
int peopleCount = 40;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--only": only = args[++i]; break;
        case "--quality": quality = int.Parse(args[++i]); break;
        case "--people": peopleCount = int.Parse(args[++i]); break;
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
var renderer = new WorldRenderer(world.Log);
var areas = world.GetSystem<RenderRegistry>().Areas!;
var rng = new Random(5);
var sw = new Stopwatch();
// CPU time of every thread (llvmpipe's rasterisers included): steadier than wall time on a shared machine.
using var self = Process.GetCurrentProcess();

Console.WriteLine($"load average at start: {LoadAverage()}");
Console.WriteLine($"PrisonBench: {world.GetSystem<RenderRegistry>().Renderers.Count} renderers, {areas.Count} cull areas, {areas.Portals.Count} doorways, " +
    $"{People} people; prison built in {buildMs:F0} ms, navigation baked in {nav.LastBakeMilliseconds:F0} ms; {QualitySettings.Of(world).Current.Name}, 1280x720, {frames} frames a view");
Console.WriteLine($"{"view",-24} {"culled: median",14} {"p95",7} {"cpu",6} {"calls",6} {"tris",7}   {"all: median",11} {"p95",7} {"cpu",6} {"calls",6} {"tris",7}  {"batches off",11}");
var saved = (calls: 0, tris: 0, all: 0, ms: 0.0);
int within = 0;
var medians = new List<double>();
var p95s = new List<double>();
foreach (var shot in PrisonTour.Shots)
{
    if (only != null && !shot.Name.StartsWith(only, StringComparison.Ordinal)) continue;
    if (shot.Name.StartsWith("lineup", StringComparison.Ordinal)) continue;
    eye.transform.position = shot.Eye;
    eye.transform.LookAt(shot.Target);
    // People stand on the walkable floor around what the view looks at.
    for (int i = 0; i < People; i++)
    {
        var at = shot.Target + new Vector3((float)(rng.NextDouble() * 2 - 1) * 7f, 0f, (float)(rng.NextDouble() * 2 - 1) * 7f);
        people[i].transform.position = nav.SamplePosition(at with { Y = shot.Target.Y < 2.5f ? 0f : shot.Target.Y }, 6f, out var hit) ? hit.position : at;
    }
    var on = Measure(true);
    var off = Measure(false);
    medians.Add(on.median);
    p95s.Add(on.p95);
    Console.WriteLine($"{shot.Name,-24} {on.median,11:F2} ms {on.p95,7:F2} {on.cpu,6:F1} {on.calls,6} {on.tris,7}   {off.median,8:F2} ms {off.p95,7:F2} {off.cpu,6:F1} {off.calls,6} {off.tris,7}  {on.areaCulled,11}");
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
Console.WriteLine($"load average at the end: {LoadAverage()}");
renderer.Dispose();
Raylib.CloseWindow();
return 0;

(double median, double p95, double cpu, int calls, int tris, int areaCulled) Measure(bool cull)
{
    areas.Enabled = cull;
    var times = new List<double>();
    double cpuMs = 0;
    for (int f = 0; f < frames + 10; f++)
    {
        self.Refresh();
        var cpuBefore = self.TotalProcessorTime;
        sw.Restart();
        world.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(world, 1280, 720);
        Raylib.EndDrawing();
        if (f < 10) continue;
        times.Add(sw.Elapsed.TotalMilliseconds);
        self.Refresh();
        cpuMs += (self.TotalProcessorTime - cpuBefore).TotalMilliseconds;
    }
    times.Sort();
    return (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))], cpuMs / frames, renderer.DrawCalls, renderer.Triangles, renderer.Plan.AreaCulledCount);
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores" : "unknown";
