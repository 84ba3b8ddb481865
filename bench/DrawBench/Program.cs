using System.Diagnostics;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;

// Drawing benchmark: the engine's WorldRenderer against the floor, the best plain raylib program drawing the same
// picture (same visible meshes, the very same texture copies and sampling, shader and lights, same camera path, culled
// the same way).
//   DrawBench [--frames N] [--walk | --prison] [--quality 0-5] [--shots DIR] [--facing-split]
//                                     first writes both pictures at a fixed frame (engine.png, floor.png, diff.png in
//                                     DIR, default the temp folder) and prints their difference; then times both, and
//                                     the naive one DrawMesh per object, along the same camera path. The world is
//                                     stepped between frames, outside the timing.
//                                     --walk: the bench scene at walking height; --prison: the real prison (level 1);
//                                     --self-check adds a second engine and floor, to show the run's noise
//   DrawBench --fixed-costs [--frames N] [--quality N] [--only TEXT]  what a nearly empty frame costs: present, clear,
//                                     sky, render-scale blit, the menu's 3D part, the level's interface (--only: the
//                                     variants whose names hold TEXT, besides the present and the clear)
//   DrawBench --still-check [--shots DIR]  the menu drawn keeping its still part and drawn whole, frame by frame, while
//                                     quality, render scale, dim, lamp and camera change: exit 1 if any frame differs
//   DrawBench --floor-shot out.png [--walk]  what the floor draws, screenshot
//   DrawBench --orient out.png        orientation check screenshot
//   DrawBench --room out.png [--quality 0-5]  lit room screenshot (4 and up draw sun shadows)
//   DrawBench --shot out.png [--walk] the bench scene, screenshot
//   DrawBench --input FRAMES          prints the input the world received (drive it with xdotool)
int frames = 300;
string? only = null, orient = null, room = null, shot = null, floorShot = null;
string shots = Path.Combine(Path.GetTempPath(), "drawbench");
int quality = 2;
bool stillCheck = false, fixedCosts = false, interfaceOnly = false, selfCheck = false, walk = false, prison = false, staticOnly = false, dynamicOnly = false, engineOnly = false, facingSplit = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--orient": orient = args[++i]; break;
        case "--room": room = args[++i]; break;
        case "--shot": shot = args[++i]; break;
        case "--floor-shot": floorShot = args[++i]; break;
        case "--shots": shots = args[++i]; break;
        case "--facing-split": facingSplit = true; break;
        case "--walk": walk = true; break;
        case "--prison": prison = true; break;
        case "--quality": quality = int.Parse(args[++i]); break;
        case "--static-only": staticOnly = true; break;
        case "--dynamic-only": dynamicOnly = true; break;
        case "--engine-only": engineOnly = true; break;
        case "--input": return InputProbe.Run(int.Parse(args[++i]));
        case "--fixed-costs": fixedCosts = true; break;
        case "--interface": interfaceOnly = true; break;
        case "--only": only = args[++i]; break;
        case "--self-check": selfCheck = true; break;
        case "--still-check": stillCheck = true; break;
    }
}
if (!DesktopHost.DisplayAvailable) { Console.Error.WriteLine("DrawBench needs a display (use xvfb-run)."); return 2; }
if (fixedCosts) return FixedCosts.Run(frames, quality, interfaceOnly, only);
if (stillCheck) return BackdropCheck.Run(args.Contains("--shots") ? shots : null);
if (orient != null) return VisualChecks.Orientation(orient);
if (room != null) return VisualChecks.Room(room, quality);
if (shot != null) return VisualChecks.BenchScene(shot, overview: !walk);

const int warmup = 20;
// Short blocks taking turns: a burst of load from other processes then falls on every variant nearly alike.
const int block = 5;
const float Dt = 1f / 60f;
using var world = prison ? PrisonView.Build() : new GameWorld(seed: 1);
world.Log.EchoToConsole = false;
if (!prison) BenchScene.Build(world, overview: !walk);
QualitySettings.Of(world).SetLevel(quality);
// Optional halves of the scene, to see which part costs what.
foreach (var r in world.GetSystem<RenderRegistry>().Renderers.ToArray())
    if ((staticOnly && !r.gameObject.isStatic) || (dynamicOnly && r.gameObject.isStatic)) r.enabled = false;
world.Step(Dt);
var path = new CameraPath(world.GetSystem<RenderRegistry>().MainCamera!);

Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("RAYLIB_INFO") != null ? TraceLogLevel.Info : TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "DrawBench");
Raylib.SetTargetFPS(0);

// The floor redraws every frame, as a walking player's view must: the engine keeps no still part either, or the
// counts printed after the still allocation frames below would be a kept frame's.
var engine = new WorldRenderer(world.Log) { KeepStillPart = false };
var floor = new FloorRenderer(world, t => engine.GpuTexture(t), engine.Plan.MergeMaxVertices);
if (floorShot != null)
{
    for (int f = 0; f < 3; f++) Frame(() => floor.Draw(1280, 720), 0, floorShot);
    floor.Dispose();
    Raylib.CloseWindow();
    return 0;
}
var engineSplit = new WorldRenderer(world.Log) { KeepStillPart = false };
engineSplit.Plan.SplitByFacing = true;
var bare = new BareRenderer(world);

// Blocks of frames take turns so that load from other processes falls on every variant alike.
var variants = new List<(string name, Action draw, List<double> times, double[] cpu)>
{
    ("engine WorldRenderer", () => engine.Draw(world, 1280, 720), new(), new double[1]),
    ("floor: same picture, bare", () => floor.Draw(1280, 720), new(), new double[1]),
    ("naive: DrawMesh each", () => bare.Draw(1280, 720), new(), new double[1]),
    ("empty frame", () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue), new(), new double[1]),
};
// A second engine and floor: how far two identical variants drift apart is the noise of this run. The second engine
// samples its own uploads of the textures (the floors share the first one's), so it also shows what an upload's luck costs.
if (selfCheck)
{
    var floor2 = new FloorRenderer(world, t => engine.GpuTexture(t), engine.Plan.MergeMaxVertices);
    var engine2 = new WorldRenderer(world.Log) { KeepStillPart = false };
    variants.Add(("floor again", () => floor2.Draw(1280, 720), new(), new double[1]));
    variants.Add(("engine again", () => engine2.Draw(world, 1280, 720), new(), new double[1]));
}
if (facingSplit) variants.Add(("engine, facing split", () => engineSplit.Draw(world, 1280, 720), new(), new double[1]));
// For profiling: only the engine variant runs, the others keep their slots with no frames.
if (engineOnly) variants.RemoveRange(1, variants.Count - 1);
foreach (var v in variants) for (int f = 0; f < warmup; f++) { world.Step(Dt); Frame(v.draw, f); }

// The same picture: both drawn at the same frame of the path, with no step between them.
if (!engineOnly)
{
    Directory.CreateDirectory(shots);
    path.Apply(0);
    var enginePicture = Capture(() => engine.Draw(world, 1280, 720));
    var floorPicture = Capture(() => floor.Draw(1280, 720));
    var diff = PictureDiff.Compare(enginePicture, floorPicture, Path.Combine(shots, "diff.png"));
    Raylib.ExportImage(enginePicture, Path.Combine(shots, "engine.png"));
    Raylib.ExportImage(floorPicture, Path.Combine(shots, "floor.png"));
    Raylib.UnloadImage(enginePicture);
    Raylib.UnloadImage(floorPicture);
    Console.WriteLine($"pictures: {shots}/engine.png and floor.png at path frame 0; difference: mean {diff.Mean:F2} of 255 per channel, " +
        $"{diff.Differing * 100:F2} % of pixels off by more than {PictureDiff.Threshold} (diff.png, 4x)");
}

var sw = new Stopwatch();
// CPU time of all threads (llvmpipe's rasterisers included) is steadier than wall time on a shared machine.
using var proc = Process.GetCurrentProcess();
for (int done = 0; done < frames; done += block)
{
    // The first variant of a round follows the last one's frames: rotate who goes first, so no variant always pays for another.
    for (int k = 0; k < variants.Count; k++)
    {
        var v = variants[(k + done / block) % variants.Count];
        for (int f = 0; f < block; f++)
        {
            // The world steps outside the timed frame; every variant walks the same camera path.
            world.Step(Dt);
            proc.Refresh();
            var cpuBefore = proc.TotalProcessorTime;
            sw.Restart();
            Frame(v.draw, done + f);
            v.times.Add(sw.Elapsed.TotalMilliseconds);
            proc.Refresh();
            v.cpu[0] += (proc.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        }
    }
}
// Managed allocation of the engine's drawing alone (the world step is measured by the simulation benches).
long before = GC.GetAllocatedBytesForCurrentThread();
for (int f = 0; f < 100; f++) { Raylib.BeginDrawing(); engine.Draw(world, 1280, 720); Raylib.EndDrawing(); }
double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
var reg = world.GetSystem<RenderRegistry>();
Console.WriteLine(prison
    ? $"scene: the prison (level 1), {reg.Renderers.Count} renderers, camera swaying about the player's view"
    : $"scene: {reg.Renderers.Count} renderers ({BenchScene.StaticBoxes} static boxes, {BenchScene.Props} props, {BenchScene.Characters}x{BenchScene.PartsPerCharacter} character parts), camera {(walk ? "walking height" : "overview")} on a path");
Console.WriteLine($"engine: {engine.DrawCalls} draw calls, {engine.Triangles} triangles, {engine.StaticBatchCount} merged static batches, {engine.Culled} culled, {engine.Plan.HiddenTrianglesRemoved} hidden static triangles dropped; lit shader {(engine.LitShaderActive ? "on" : "OFF")}");
if (facingSplit) Console.WriteLine($"facing split: {engineSplit.DrawCalls} calls, {engineSplit.StaticBatchCount} batches");
var level = QualitySettings.Of(world).Current;
Console.WriteLine($"floor: {floor.DrawCalls} draw calls, {floor.Triangles} triangles; naive: {bare.Count} DrawMesh calls; all at {level.Name}, render scale {level.RenderScale:F2}{(level.Shadows ? "; the floor draws no sun shadows, so at this level the pictures differ" : "")}");
Console.WriteLine($"engine drawing allocates {allocPerFrame:F0} bytes per frame");
Console.WriteLine($"frames per variant: {variants[0].times.Count} at 1280x720, cores: {Environment.ProcessorCount}");
foreach (var v in variants)
{
    var (m, p) = Stats(v.times);
    Console.WriteLine($"{v.name,-26} median {m,6:F2} ms  p95 {p,6:F2} ms  ({1000 / m:F0} fps)  cpu {v.cpu[0] / v.times.Count,6:F1} ms/frame");
}
var (em, ep) = Stats(variants[0].times);
if (!engineOnly)
{
    var (fm, fp) = Stats(variants[1].times);
    var (nm, np) = Stats(variants[2].times);
    Console.WriteLine($"ratio engine/floor: median {em / fm:F2}, p95 {ep / fp:F2}");
    Console.WriteLine($"ratio engine/floor cpu (all threads): {variants[0].cpu[0] / variants[1].cpu[0]:F2}");
    Console.WriteLine($"ratio engine/naive: median {em / nm:F2}, p95 {ep / np:F2}");
}
engine.Dispose();
engineSplit.Dispose();
bare.Dispose();
floor.Dispose();
Raylib.CloseWindow();
return 0;

void Frame(Action draw, int pathFrame, string? screenshot = null)
{
    path.Apply(pathFrame);
    Raylib.BeginDrawing();
    draw();
    if (screenshot != null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}

Raylib_cs.Image Capture(Action draw)
{
    Raylib.BeginDrawing();
    draw();
    Rlgl.DrawRenderBatchActive();
    var image = Raylib.LoadImageFromScreen();
    Raylib.EndDrawing();
    return image;
}

static (double median, double p95) Stats(List<double> v)
{
    var s = v.OrderBy(x => x).ToArray();
    return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))]);
}
