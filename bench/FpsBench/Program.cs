/*
 * Times three workloads one after another, each in a fresh world that is disposed before the next
 * begins: single hitscan shots at a crowd, the frame of a complete first-person rig, and the frame
 * of a world without the rig. Game statics are reset before each world is created, so state from
 * one section does not reach the next. Every section warms up untimed, stores one time per shot or
 * frame in a preallocated array, then sorts it to read the median by index. Floor gives all three
 * the same scenery, and Npc builds the targets for the first.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Storage;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

// The shooter rig's costs: one hitscan shot through a crowd of body-part NPCs, and the whole rig's frame.
// FPSBENCH_NOFIRE, FPSBENCH_NOINPUT, FPSBENCH_NOHUD, FPSBENCH_NOWALK leave one part out, to see where time and allocation go.
int shots = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
int frames = args.Length > 1 && int.TryParse(args[1], out var m) ? m : 3000;
Console.WriteLine($"FpsBench: {shots} shots, {frames} rig frames, {Environment.ProcessorCount} cores");

GameWorld.ResetGameStatics();
using (var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false }))
{
    Floor(world);
    // 40 NPCs of 11 body parts each, in five rows across the line of fire: the ray crosses a row of parts
    // and the nearest has to be found among them.
    var shooter = new GameObject(world, "Shooter").transform;
    // Kept so the shot loop can restore hit points without searching the world.
    var healths = new List<NpcHealth>();
    for (int i = 0; i < 40; i++)
    {
        // Eight columns 1.2 m apart and five rows 3 m apart: i = 12 is column 4, row 1, so it
        // stands at x = 0.6, z = 9. Column 4 shares its x with the shot origin below, so a
        // straight shot passes through all five rows.
        var at = new Vector3((i % 8 - 3.5f) * 1.2f, 0f, 6f + (i / 8) * 3f);
        healths.Add(Npc(world, at));
    }
    world.RunFrames(5);
    // One buffer serves all shots, so the caller adds no array allocation to the measured cost.
    var buffer = new RaycastHit[64];
    var origin = new Vector3(0.6f, 1.3f, 0f);
    var times = new double[shots];
    var sw = new Stopwatch();
    int hits = 0;
    // These 2000 shots are not timed; they let the JIT compile the shooting path before the first
    // recorded sample.
    for (int i = 0; i < 2000; i++) Hitscan.Shoot(origin, Vector3.UnitZ, 200f, Physics.DefaultRaycastLayers, 1f, shooter, shooter, true, buffer, out _, out _);
    for (int i = 0; i < shots; i++)
    {
        // The aim cycles through 9 sideways and 5 vertical slopes, 45 directions before it
        // repeats. The widest sideways slope, 0.04, is 0.24 m off at the first row and 0.72 m at
        // the last, so shots meet different parts.
        var dir = Vector3.Normalize(new Vector3((i % 9 - 4) * 0.01f, (i % 5 - 2) * 0.01f, 1f));
        sw.Restart();
        if (Hitscan.Shoot(origin, dir, 200f, Physics.DefaultRaycastLayers, 1f, shooter, shooter, true, buffer, out _, out var part) && part != null) hits++;
        times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        // Restoring hit points keeps the targets alive for the whole run. It happens after the
        // sample is stored, so it costs no measured time.
        if (i % 1000 == 0) foreach (var h in healths) h.hitPoints = 1e9f;
    }
    Array.Sort(times);
    Console.WriteLine($"hitscan shot (40 NPCs, 440 parts)   median {times[shots / 2]:F2} us  p95 {times[(int)(shots * 0.95)]:F2} us  body-part hits {hits}/{shots}");
}

GameWorld.ResetGameStatics();
using (var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false }))
{
    // The preferences live in memory and are registered before the rig is assembled, so the rig's
    // frames involve no preference file on disk.
    world.Services.Set(PrefsStore.InMemory(world.Log));
    var script = new ScriptedInput();
    world.Input.Source = script;
    Floor(world);
    var rig = FirstPersonRig.Assemble(world, null, Vector3.Zero, 0f);
    rig.Rack.startSlot = 4;
    // Walk in circles while turning, with the trigger held for a second of every four.
    int total = frames + 300;
    // A cycle is 240 frames, 4 s at 60 frames a second, and the trigger is down for frames 20 to
    // 80 of it. The cycles run to total, which covers the 300 warm-up frames as well as the timed
    // ones. With FPSBENCH_NOINPUT set the limit is 0, so the loop body never runs and the script
    // stays empty.
    for (int f = 10; f < (Environment.GetEnvironmentVariable("FPSBENCH_NOINPUT") == null ? total : 0); f += 240)
    {
        script.KeyDown(f, Key.W).KeyUp(f + 200, Key.W).KeyDown(f + 100, Key.D).KeyUp(f + 160, Key.D);
        if (Environment.GetEnvironmentVariable("FPSBENCH_NOFIRE") == null) script.MouseDown(f + 20, MouseButton.Left).MouseUp(f + 80, MouseButton.Left);
        // The sideways delta is constant, which keeps the view turning. The vertical one climbs
        // from -1 to 0.9 every 40 frames, so the view swings back instead of drifting steadily to
        // one end.
        for (int k = 0; k < 240; k += 2) script.MouseDelta(f + k, 3f, (k % 40 - 20) * 0.05f);
    }
    var mp5 = rig.Weapons[3];
    // Parts are switched off before the warm-up, so they are absent from both the settling frames
    // and the timed ones.
    if (Environment.GetEnvironmentVariable("FPSBENCH_NOHUD") != null) rig.Hud.enabled = false;
    if (Environment.GetEnvironmentVariable("FPSBENCH_NOWALK") != null) rig.Walker.enabled = false;
    world.RunFrames(300);
    var times = new double[frames];
    var sw = new Stopwatch();
    // Read after the array and stopwatch exist, so their own bytes are not charged to the frames.
    // Only allocation on this thread is counted.
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        // Refilled every frame, outside the timed span, so the held trigger is never cut short by
        // an empty magazine or a reload.
        mp5.bulletsLeft = 30; mp5.ammo = 90;
        sw.Restart();
        world.Step(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    Console.WriteLine($"full rig frame (walk, look, fire)   median {times[frames / 2]:F3} ms  p95 {times[(int)(frames * 0.95)]:F3} ms  alloc {alloc / (double)frames:F0} B/frame  shots {mp5.shotsFired}");
}

// The same world and input without the rig: what the engine's own frame costs and allocates.
GameWorld.ResetGameStatics();
using (var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false }))
{
    var script = new ScriptedInput();
    world.Input.Source = script;
    for (int f = 10; f < frames + 300; f += 240)
    {
        script.KeyDown(f, Key.W).KeyUp(f + 200, Key.W).MouseDown(f + 20, MouseButton.Left).MouseUp(f + 80, MouseButton.Left);
        for (int k = 0; k < 240; k += 2) script.MouseDelta(f + k, 3f, 0f);
    }
    // No rig queries the actions here, so Look is read once before the warm-up and its value
    // dropped; only the access itself matters.
    _ = InputActions.Of(world)[ActionNames.Look].Vector;
    Floor(world);
    world.RunFrames(300);
    var times = new double[frames];
    var sw = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        world.Step(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    Console.WriteLine($"same input, no rig (baseline)       median {times[frames / 2]:F3} ms  alloc {alloc / (double)frames:F0} B/frame");
}

// Builds static scenery shared by all sections: a slab whose top lies at y = 0, and 30 walls on a
// ring of radius 40. The index is used as an angle in radians, so neighbours in the loop are about
// 57 degrees apart and no two walls coincide.
static void Floor(GameWorld world)
{
    var floor = new GameObject(world, "Floor") { isStatic = true };
    floor.transform.position = new Vector3(0f, -0.5f, 0f);
    floor.transform.localScale = new Vector3(200f, 1f, 200f);
    floor.AddComponent<BoxCollider>();
    for (int i = 0; i < 30; i++)
    {
        var wall = new GameObject(world, "Wall") { isStatic = true };
        wall.transform.position = new Vector3(MathF.Sin(i) * 40f, 1.5f, MathF.Cos(i) * 40f);
        wall.transform.localScale = new Vector3(4f, 3f, 0.4f);
        wall.AddComponent<BoxCollider>();
    }
}

// Builds one target standing at the given point: a root with brain and health, and eleven child
// boxes that carry the damage multipliers. Returns the health component so the caller can keep it
// topped up.
static NpcHealth Npc(GameWorld world, Vector3 at)
{
    var go = new GameObject(world, "NPC");
    go.transform.position = at;
    // The brain is disabled as it is added, so NPC thinking stays out of the shot timings, yet
    // health and parts can still refer to it.
    var brain = go.AddComponent<AI>(a => a.enabled = false);
    var health = go.AddComponent<NpcHealth>(h => { h.AIComponent = brain; h.hitPoints = 1e9f; });
    // Brain and health point at each other; this half of the link has to wait until the health
    // component exists.
    brain.HealthComponent = health;
    (Vector3 c, Vector3 s, float mult)[] parts =
    [
        (new(0, 1.62f, 0), new(0.24f, 0.26f, 0.24f), 3f), (new(0, 1.3f, 0), new(0.44f, 0.34f, 0.24f), 1f), (new(0, 1.05f, 0), new(0.34f, 0.22f, 0.2f), 1f),
        (new(0, 0.92f, 0), new(0.36f, 0.2f, 0.22f), 0.9f), (new(-0.1f, 0.65f, 0), new(0.16f, 0.44f, 0.16f), 0.6f), (new(0.1f, 0.65f, 0), new(0.16f, 0.44f, 0.16f), 0.6f),
        (new(-0.1f, 0.22f, 0), new(0.14f, 0.42f, 0.14f), 0.5f), (new(0.1f, 0.22f, 0), new(0.14f, 0.42f, 0.14f), 0.5f), (new(-0.27f, 1.3f, 0), new(0.1f, 0.3f, 0.1f), 0.6f),
        (new(0.27f, 1.3f, 0), new(0.1f, 0.3f, 0.1f), 0.6f), (new(0, 1.45f, 0.05f), new(0.1f, 0.1f, 0.1f), 1f),
    ];
    foreach (var (c, s, mult) in parts)
    {
        // Parented to the root, so the offsets in the table are relative to the NPC's feet. The
        // first part, centred at 1.62 and 0.26 tall, spans 1.49 to 1.75 m.
        var p = new GameObject(world, "Part", go.transform);
        p.transform.localPosition = c;
        p.transform.localScale = s;
        p.AddComponent<BoxCollider>();
        p.AddComponent<LocationDamage>(d => { d.AIComponent = brain; d.damageMultiplier = mult; });
    }
    return health;
}
