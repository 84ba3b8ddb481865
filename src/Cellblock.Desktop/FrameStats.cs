/*
 * Keeps per-frame timings in parallel arrays used as one ring and turns them into log lines of
 * medians and 95th percentiles. FrameTime and Split each fill part of slot frame % capacity, so
 * both need the same frame number for their values to line up. Times go in as seconds and are
 * logged in milliseconds.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Desktop;

/// <summary>
/// A ring of the recent frames' times and their split (world step, 3D world, interface, present), summarised in the
/// log when the window closes; frames whose world was covered by an opaque layer are told apart from those in view.
/// </summary>
internal sealed class FrameStats
{
    readonly float[] _frame, _step, _world, _ui, _present;
    readonly bool[] _covered;

    public FrameStats(int capacity)
    {
        _frame = new float[capacity];
        _step = new float[capacity];
        _world = new float[capacity];
        _ui = new float[capacity];
        _present = new float[capacity];
        _covered = new bool[capacity];
    }

    /// <summary>Start-to-start time of frame <paramref name="frame"/>, in seconds.</summary>
    public void FrameTime(int frame, double seconds) => _frame[frame % _frame.Length] = (float)seconds;

    public void Split(int frame, bool covered, double step, double world, double ui, double present)
    {
        int k = frame % _frame.Length;
        _covered[k] = covered;
        _step[k] = (float)step;
        _world[k] = (float)world;
        _ui[k] = (float)ui;
        _present[k] = (float)present;
    }

    public void Log(GameWorld world, int frames, WorldRenderer renderer)
    {
        // The last frame has no start-to-start time.
        int count = Math.Min(frames - 1, _frame.Length);
        // Under ten frames the figures would say little; leaving here also keeps the lists handed
        // to Stats and MedianOfSum from being empty.
        if (count < 10) return;
        // With 1000 frames and 600 slots, count is 600 and first is 399, so frames 399 to 998 are
        // read.
        int first = frames - 1 - count;
        var all = new List<int>(count);
        var inView = new List<int>(count);
        for (int f = first; f < first + count; f++)
        {
            all.Add(f % _frame.Length);
            if (!_covered[f % _frame.Length]) inView.Add(f % _frame.Length);
        }
        var (median, p95) = Stats(_frame, all);
        world.Log.Info($"Frame time over the last {count} frames: median {median:F1} ms ({1000f / median:F0} fps), p95 {p95:F1} ms");
        var split = all;
        if (inView.Count < count)
        {
            string view = inView.Count >= 10 ? $"; with the world in view ({inView.Count} frames): median {Stats(_frame, inView).median:F1} ms, p95 {Stats(_frame, inView).p95:F1} ms" : "";
            world.Log.Info($"{count - inView.Count} of them had the world covered by an opaque layer and not drawn{view}");
            // Med and MedianOfSum below work on split, so it is chosen before them; with fewer
            // than ten frames in view it stays on all frames.
            if (inView.Count >= 10) split = inView;
        }
        float Med(float[] t) => Stats(t, split).median;
        float draw = MedianOfSum(split);
        world.Log.Info($"Of which world step median {Med(_step):F1} ms, drawing median {draw:F1} ms (3D world {Med(_world):F1} ms, interface {Med(_ui):F1} ms, present {Med(_present):F1} ms); " +
            $"the last frame had {renderer.DrawCalls} world draw calls and {renderer.Triangles} triangles; " +
            $"{renderer.StillPartReused} of {renderer.FramesDrawn} world frames copied their still part back instead of drawing it (kept {renderer.StillPartBuilt} times)");
    }

    /// <summary>
    /// Adds the parts up per frame before taking the median, because medians do not add: parts (1,
    /// 9), (9, 1) and (2, 2) have medians 2 and 2, but their sums have median 10.
    /// </summary>
    float MedianOfSum(List<int> frames)
    {
        var sums = new float[frames.Count];
        for (int i = 0; i < sums.Length; i++) { int k = frames[i]; sums[i] = _world[k] + _ui[k] + _present[k]; }
        Array.Sort(sums);
        return sums[sums.Length / 2] * 1000f;
    }

    /// <summary>
    /// Sorts a copy, so the ring keeps its order. For ten frames the median is index 5, the upper
    /// of the middle two, and p95 is index 9.
    /// </summary>
    static (float median, float p95) Stats(float[] times, List<int> frames)
    {
        var sorted = new float[frames.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = times[frames[i]];
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2] * 1000f, sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95f))] * 1000f);
    }
}
