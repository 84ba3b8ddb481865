/*
 * Steps two scenes without a display and prints the median and 95th-percentile step time and the
 * bytes allocated per frame. Each scene gets its own world with the same seed. Services, platform
 * and scenes are registered before the load, and a warm-up runs before the measured frames.
 */
using System.Diagnostics;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Storage;

// Headless simulation cost of whole scenes: time per frame and managed allocation per frame.
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
Console.WriteLine($"SimBench: {frames} frames per scene at 1/60 s, {Environment.ProcessorCount} cores");
foreach (var scene in new[] { SceneNames.Level1, SceneNames.EngineDemo })
{
    using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
    world.Services.Set(PrefsStore.InMemory(world.Log));
    HeadlessPlatform.Register(world);
    GameScenes.Register(world);
    world.LoadSceneNow(scene);
    world.RunFrames(240); // warm up: JIT, first paths, physics settling
    var times = new double[frames];
    // Read after the times array exists, so the array is not counted; only allocation on this
    // thread is.
    long allocBefore = GC.GetAllocatedBytesForCurrentThread();
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        world.Step(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
    Array.Sort(times);
    // With 1200 frames the sorted array is read at 600 and 1140.
    Console.WriteLine($"{scene,-12} median {times[frames / 2]:F3} ms  p95 {times[(int)(frames * 0.95)]:F3} ms  " +
                      $"alloc {alloc / (double)frames:F0} B/frame");
}
