/*
 * Measures two unrelated costs: querying all input actions once per frame, and single reads and
 * writes on a preferences store held on disk. The input half steps a world fed by a scripted
 * source and times only the queries after each step. The storage half works in a temporary folder
 * that is removed at the end. The loops in Queries return sums that get printed, so their reads
 * have a visible use and cannot be optimised away.
 */
using System.Diagnostics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;

// Input actions: every action queried every frame, as a busy frame would; prefs store: single writes.
Console.WriteLine($"ProcessorCount {Environment.ProcessorCount}");

var script = new ScriptedInput();
// The warm-up runs for a length of time, not a number of frames, so the script reaches far ahead
// to keep events coming through the measured frames too. The stick value stays between 0 and
// 12/13.
for (int f = 0; f < 2_000_000; f += 7) script.Tap(f, Key.W, 3).MouseDelta(f, 3, -2).PadAxis(f, GamepadAxis.LeftX, (f % 13) / 13f);
using var world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
world.Input.Source = script;
var actions = InputActions.Of(world);
var all = actions.All;
float sink = 0;
// Warm up on wall time, long enough for the tiered JIT to finish optimising the hot methods.
var warm = Stopwatch.StartNew();
// Both Queries methods are called here, so each is hot before its own measurement starts.
while (warm.Elapsed.TotalSeconds < 2) { world.Step(1f / 60f); sink += Queries.QueryAll(all); Queries.Reads(PrefsStore.InMemory(), 10); }

var times = new List<double>();
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
const int Frames = 5000;
for (int i = 0; i < Frames; i++)
{
    world.Step(1f / 60f);
    // The clock starts after the step, so the times cover the queries alone, while the allocation
    // count spans the step as well.
    long t0 = Stopwatch.GetTimestamp();
    sink += Queries.QueryAll(all);
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
}
// Integer division rounds down, so an average under one byte prints as 0.
long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Frames;
times.Sort();
Console.WriteLine($"input: {all.Count} actions x 4 queries per frame: median {times[times.Count / 2]:F1} us, p95 {times[(int)(times.Count * 0.95)]:F1} us; " +
                  $"allocation per frame (step + queries) {allocPerFrame} B (sink {sink:F0})");

// The random name gives each run its own empty database.
string dir = Path.Combine(Path.GetTempPath(), "cellblock-bench-" + Guid.NewGuid().ToString("N"));
try
{
    // Declared inside the try so the store is disposed before the finally block deletes its
    // folder.
    using var store = PrefsStore.Open(Path.Combine(dir, "prefs.db"), null);
    for (int i = 0; i < 50; i++) store.SetInt("warm", i);
    var writes = new List<double>();
    for (int i = 0; i < 1000; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        // Each key gets a different value every time, so no write repeats what is already stored.
        if (i % 2 == 0) store.SetInt("CoinsAvailable", i); else store.SetFloat("savedVolume", i / 1000f);
        writes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
    }
    writes.Sort();
    // An untimed pass warms the read path; the second pass is the one measured.
    int r = Queries.Reads(store, 100000);
    var reads = Stopwatch.StartNew();
    r += Queries.Reads(store, 100000);
    Console.WriteLine($"prefs store (WAL, synchronous=FULL): write median {writes[500]:F0} us, p95 {writes[950]:F0} us, max {writes[^1]:F0} us; " +
                      $"read {reads.Elapsed.TotalMicroseconds * 1000 / 100000:F0} ns ({r})");
}
finally { try { Directory.Delete(dir, true); } catch (IOException) { } }

static class Queries
{
    // Separate methods so the measured loops run fully optimised, not in the start-up tier.
    public static float QueryAll(IReadOnlyList<InputAction> all)
    {
        float sink = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.WasPressed) sink += 1;
            if (a.IsHeld) sink += 1;
            if (a.WasReleased) sink += 1;
            sink += a.Vector.X;
        }
        return sink;
    }

    /// <summary>
    /// A missing key counts as 0, which is what the warm-up's empty stores return.
    /// </summary>
    public static int Reads(PrefsStore store, int n)
    {
        int r = 0;
        for (int i = 0; i < n; i++) r += store.GetInt("CoinsAvailable", 0);
        return r;
    }
}
