/*
 * Builds a complete world for a given number of brains, warms it up, times whole steps and reports
 * where the time went. Run does all of this and disposes its world at the end, so the two sizes do
 * not share state. Within it, the floor and walls go both into colliders and into the navigation
 * bake, which must come before Spot can find positions; the player rig and roster are created
 * before the brains. The per-frame samples are stored in parallel arrays that share an index until
 * they are sorted. The top-level code only picks the sizes and compares the returned medians.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

// 1,000 first-person NPC brains in one 160 x 160 m yard with a player: a quarter each hunting, patrolling,
// standing watch and following, stepping their routines, sight rays, roster queries and navigation.
// Usage: NpcBench [brains] [frames]; with no count it runs 1,000 and 4,000 (same yard) and prints their ratio,
// with navigation, the physics sync of moved colliders and Jitter's own step per fixed step beside it.
int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
const float Dt = 1f / 60f;
const float Half = 80f;
// A count on the command line gives a single run with no ratio; a first argument that is not a
// number falls through to the pair.
if (args.Length > 0 && int.TryParse(args[0], out var n)) { Run(n); return; }
var small = Run(1000);
var big = Run(4000);
Console.WriteLine($"ratio 4000/1000: median {big.median / small.median:0.00}, p95 {big.p95 / small.p95:0.00} (navigation in the step, median: {big.nav / small.nav:0.00}; physics sync: {big.sync / small.sync:0.00}, Jitter's step: {big.jitter / small.jitter:0.00})");

(double median, double p95, double nav, double sync, double jitter) Run(int count)
{
    using var world = new GameWorld(7);
    world.MakeCurrent();
    world.Log.EchoToConsole = false;
    var boxes = new List<NavBox> { NavBox.FromMinMax(new Vector3(-Half, -1f, -Half), new Vector3(Half, 0f, Half)) };
    var floor = new GameObject(world, "Floor") { isStatic = true };
    // Centred half a metre down with a height of 1, so the top of the floor is at y = 0, matching
    // the navigation box.
    floor.transform.position = new Vector3(0f, -0.5f, 0f);
    floor.transform.localScale = new Vector3(Half * 2f, 1f, Half * 2f);
    floor.AddComponent<BoxCollider>();
    // Low walls to see over and round: the sight rays have something to meet.
    var rng = new Random(3);
    for (int i = 0; i < 120; i++)
    {
        var c = new Vector3((float)rng.NextDouble() * 140f - 70f, 1f, (float)rng.NextDouble() * 140f - 70f);
        var size = new Vector3(4f, 2f, 0.5f);
        var wall = new GameObject(world, "wall") { isStatic = true };
        wall.transform.position = c;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
        // The same wall is given to navigation as minimum and maximum corners. Keep it in step
        // with the collider above, or agents would plan through walls that sight rays hit.
        boxes.Add(NavBox.FromMinMax(c - size * 0.5f, c + size * 0.5f));
    }
    world.GetSystem<NavSystem>().Bake(boxes, new NavBakeSettings { CellSize = 0.5f });

    var rig = FirstPersonRig.Assemble(world, null, Vector3.Zero, 0f);
    // The hunting brains may attack for the whole run; the player must not die and change the
    // load.
    rig.PlayerState.invulnerable = true;
    var manager = new GameObject(world, NpcRoster.ObjectName);
    manager.AddComponent<NpcRoster>(r => { r.playerTransform = rig.Player.transform; r.WalkerComponent = rig.Walker; });
    var controller = new AnimatorControllerBuilder("npc").Int("AnimState").Trigger("Attack").State("Idle").State("Walk").State("Run").State("Aim")
        .Transition("Idle", "Walk", AnimatorCondition.IntEquals("AnimState", 1)).Transition("Walk", "Idle", AnimatorCondition.IntEquals("AnimState", 0))
        .Transition("Idle", "Run", AnimatorCondition.IntEquals("AnimState", 2)).Transition("Run", "Idle", AnimatorCondition.IntEquals("AnimState", 0))
        .Transition("Idle", "Aim", AnimatorCondition.IntEquals("AnimState", 3)).Transition("Aim", "Idle", AnimatorCondition.IntEquals("AnimState", 0))
        .Build();

    // Returns a random point snapped to the baked surface, retrying while nothing lies within 0.5
    // m. It draws from the same generator as the walls, so changing the wall loop also moves the
    // routes and the brains.
    Vector3 Spot()
    {
        var nav = world.GetSystem<NavSystem>();
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 150f - 75f, 0f, (float)rng.NextDouble() * 150f - 75f);
            if (nav.SamplePosition(p, 0.5f, out var hit)) return hit.position;
        }
    }

    var routes = new List<PatrolRoute>();
    for (int r = 0; r < 25; r++)
    {
        var go = new GameObject(world, "route");
        for (int k = 0; k < 4; k++) new GameObject(world, "wp", go.transform).transform.position = Spot();
        routes.Add(go.AddComponent<PatrolRoute>());
    }

    for (int i = 0; i < count; i++)
    {
        // Cycles through the four behaviours, so any multiple of four splits evenly.
        int kind = i % 4;
        var go = new GameObject(world, "npc " + i);
        // Followers start within 10 m of the origin on each axis, near where the player rig is
        // assembled; the other kinds are spread over the yard.
        go.transform.position = kind == 3 ? new Vector3((float)rng.NextDouble() * 20f - 10f, 0f, (float)rng.NextDouble() * 20f - 10f) : Spot();
        go.transform.eulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
        go.AddComponent<NavAgent>(a => a.radius = 0.4f);
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        // Enough hit points that no brain should drop out and lighten the load during the run.
        var health = go.AddComponent<NpcHealth>(h => h.hitPoints = 1e9f);
        // The gun stays holstered: the brain's own work is what is measured, not the weapon's tracers.
        var gun = go.AddComponent<NpcWeapon>(w => w.enabled = false);
        var ai = go.AddComponent<AI>(a =>
        {
            a.eyeHeight = 1.5f;
            a.shotDuration = 0.5f;
            a.runSpeed = 4f;
            a.walkSpeed = 1.5f;
            switch (kind)
            {
                case 0: a.huntPlayer = true; break;
                // The index i takes the values 1, 5, 9 and so on. As 4 and 25 share no factor,
                // this reaches all routes: 1,000 brains put 10 patrollers on each.
                case 1: a.factionNum = 2; a.waypointGroup = routes[i % routes.Count]; break;
                case 2: a.factionNum = 3; break;
                default: a.factionNum = 1; a.followPlayer = true; break;
            }
        });
        // Health and weapon are added before the brain exists, so their links back to it are set
        // afterwards.
        health.AIComponent = ai;
        gun.AIComponent = ai;
    }

    int warm = 180;
    // Three simulated seconds, to get past start-up work such as first paths and JIT compilation.
    for (int i = 0; i < warm; i++) world.Step(Dt);
    var times = new double[frames];
    var navTimes = new double[frames];
    var physTimes = new double[frames];
    var nav = world.GetSystem<NavSystem>();
    var physics = world.GetSystem<PhysicsWorld>();
    // These counters run from the creation of the world, so their values after warm-up are kept
    // and subtracted later.
    double sync0 = physics.SyncMilliseconds, jitter0 = physics.EngineStepMilliseconds;
    int steps0 = physics.StepCount;
    long paths0 = nav.PathsServed;
    // Counts this thread only; the sample arrays are allocated above, so they stay out of the
    // figure.
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        double p0 = physics.SyncMilliseconds + physics.EngineStepMilliseconds;
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Dt);
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        navTimes[i] = nav.LastStepMilliseconds;
        // The physics counters are running totals, so one frame's share is the difference from p0.
        // A frame in which no fixed step ran adds little or nothing.
        physTimes[i] = physics.SyncMilliseconds + physics.EngineStepMilliseconds - p0;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
    // Where the slowest 5 % of frames go, before the arrays are sorted.
    var slow = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(Math.Max(1, frames / 20)).ToArray();
    double slowFrame = slow.Average(i => times[i]), slowNav = slow.Average(i => navTimes[i]), slowPhys = slow.Average(i => physTimes[i]);
    double pathsPerFrame = (double)(nav.PathsServed - paths0) / frames;
    int waiting = nav.PathsQueued;
    // Physics costs are given per fixed step, not per frame. The floor of 1 avoids dividing by
    // zero when no fixed step ran.
    int steps = Math.Max(1, physics.StepCount - steps0);
    double sync = (physics.SyncMilliseconds - sync0) / steps, jitter = (physics.EngineStepMilliseconds - jitter0) / steps;
    // Each array is sorted on its own, so from here an index is a rank and no longer names one
    // frame across the arrays.
    Array.Sort(times);
    Array.Sort(navTimes);
    int shooting = 0, moving = 0;
    foreach (var ai in world.Scenes.FindObjectsOfType<AI>(false))
    {
        // Counts a brain that holds a target or is still in the middle of an attack.
        if (!ai.attackFinished || ai.target != null) shooting++;
        if (ai.stepInterval > 0f) moving++;
    }
    // Where a frame goes: each engine system stepped once more on its own (after the timed run, so it does not disturb it).
    var share = new List<string>();
    foreach (var sys in world.Systems)
    {
        long a = Stopwatch.GetTimestamp();
        // Twenty calls are averaged to steady the small times, and systems under 0.05 ms are left
        // out of the list. Only LateStep is covered, so these figures do not add up to a frame.
        for (int k = 0; k < 20; k++) sys.LateStep(world.Time);
        double ms = Stopwatch.GetElapsedTime(a).TotalMilliseconds / 20;
        if (ms >= 0.05) share.Add($"{sys.GetType().Name} {ms:0.00} ms");
    }
    Console.WriteLine($"cores {Environment.ProcessorCount}, {frames} frames after {warm} warm-up, {shooting} brains with a target, {moving} moving; late steps alone: {string.Join(", ", share)}");
    // The last figure is a remainder: whatever neither navigation nor physics reported for itself.
    Console.WriteLine($"slowest 5 % of frames, mean {slowFrame:0.00} ms: navigation {slowNav:0.00}, physics {slowPhys:0.00}, the rest (brains, routines, animation) {slowFrame - slowNav - slowPhys:0.00}");
    Console.WriteLine($"brains {count} median_ms {times[frames / 2]:0.00} p95_ms {times[(int)(frames * 0.95)]:0.00} alloc_bytes_per_frame {alloc / frames} navigation_median_ms {navTimes[frames / 2]:0.00} navigation_p95_ms {navTimes[(int)(frames * 0.95)]:0.00} paths_per_frame {pathsPerFrame:0.0} paths_waiting {waiting} physics_sync_ms {sync:0.00} physics_step_ms {jitter:0.00}");
    // With 600 frames the median is rank 300 and the p95 rank 570.
    return (times[frames / 2], times[(int)(frames * 0.95)], navTimes[frames / 2], sync, jitter);
}
