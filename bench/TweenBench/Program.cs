/*
 * Measures what running tweens add to a world step by timing two worlds with the same interface
 * elements. Run builds a world, optionally starts one looping tween or sequence per element, warms
 * up, then times each step and counts allocated bytes. The baseline and the tweened result are
 * printed one after the other for comparison.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

// Steady-state cost of running tweens: time and managed allocation per frame, against the same world without tweens.
const int Elements = 1000;
const int WarmupFrames = 120;
const int Frames = 600;
const float Dt = 1f / 60f;

Console.WriteLine($"TweenBench: {Elements} interface elements, {Frames} frames, ProcessorCount={Environment.ProcessorCount}");
var baseline = Run(withTweens: false);
var tweened = Run(withTweens: true);
Console.WriteLine($"without tweens: median {baseline.median:F3} ms, p95 {baseline.p95:F3} ms, {baseline.bytesPerFrame:F1} B/frame");
Console.WriteLine($"with {tweened.tweens} top-level tweens: median {tweened.median:F3} ms, p95 {tweened.p95:F3} ms, {tweened.bytesPerFrame:F1} B/frame");

static (double median, double p95, double bytesPerFrame, int tweens) Run(bool withTweens)
{
    using var world = new GameWorld(seed: 1);
    world.Log.EchoToConsole = false;
    var canvas = new GameObject(world, "canvas", rect: true);
    var system = world.GetSystem<TweenSystem>();
    for (int i = 0; i < Elements; i++)
    {
        var go = new GameObject(world, $"e{i}", canvas.transform, rect: true);
        var rect = (RectTransform)go.transform;
        var image = go.AddComponent<Image>();
        // The baseline has the same objects and images, so the two runs differ only in their
        // tweens.
        if (!withTweens) continue;
        // The remainder spreads five kinds of tween evenly, 200 elements each.
        switch (i % 5)
        {
            case 0: rect.TweenAnchorPos(new Vector2(100, 50), 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            case 1: image.TweenFade(0f, 0.9f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutSine); break;
            case 2: rect.TweenLocalRotate(new Vector3(0, 0, 90), 1.1f).SetLoops(-1, LoopType.Incremental); break;
            case 3: rect.TweenShakeAnchorPos(0.5f, 20f).SetLoops(-1, LoopType.Yoyo); break;
            default:
                // The longest single pass is this sequence, 1 + 0.7 = 1.7 s. Warm-up lasts 120 /
                // 60 = 2 s, so without looping the tweens would be over before measuring began.
                system.Sequence()
                    .Append(rect.TweenLocalRotate(new Vector3(0, 0, 10), 1f))
                    .Append(rect.TweenLocalRotate(new Vector3(0, 0, -10), 0.7f))
                    .AppendCallback(() => { })
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                break;
        }
    }
    world.RunFrames(WarmupFrames, Dt);
    var times = new double[Frames];
    // Read after warm-up and after the times array is allocated, so neither adds to the bytes per
    // frame.
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < Frames; f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Dt);
        times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    // Of 600 sorted times, index 300 is the median and 570 the 95th percentile.
    return (times[Frames / 2], times[(int)(Frames * 0.95)], (double)bytes / Frames, system.ActiveCount);
}
