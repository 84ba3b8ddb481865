/*
 * Checks when the children of a tween sequence run: their start times, backward and repeated
 * passes, nesting, and the refusal of late additions. The tests build a sequence with chained
 * calls on the fixture's tween system, advance the world in 1/16 s frames through Seconds, then
 * compare tweened values and logs with hand-computed ones. Successive Seconds calls add up, so an
 * expected value belongs to the running total.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksKeepTheirTimes()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        // Append puts a at 0 to 1 s and Join starts b with it; the interval moves the end to 1.5
        // s, where the callback sits. Insert places c at 0.25 to 0.75 s without moving that end.
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback a={a}"))
            .Insert(0.25f, f.Tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(1.5f, seq.Duration);

        f.Seconds(0.5f);
        Assert.Equal((0.5f, 1f, 0.5f), (a, b, c));
        f.Seconds(0.75f);
        Assert.Equal(1f, a);
        Assert.Empty(log);
        f.Seconds(0.25f);
        Assert.Equal(["callback a=1", "complete"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void YoyoSequencePlaysBackThroughItsChildren()
    {
        using var f = new TweenFixture();
        var go = new GameObject(f.World, "icon");
        f.Tweens.Sequence()
            .Append(go.transform.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(go.transform.TweenLocalMove(new Vector3(4, 2, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
        // Running totals are 1, 1.5, 1.75, 2, 3 and 3.5 s over a 1.5 s pass. At 1.75 s the
        // playhead is back at 1.25 s, halfway through the second move, so y is 1; at 3.5 s the
        // third pass is 0.5 s in, so x is 2.
        float[] times = [1f, 0.5f, 0.25f, 0.25f, 1f, 0.5f];
        Vector3[] expected = [new(4, 0, 0), new(4, 2, 0), new(4, 1, 0), new(4, 0, 0), new(0, 0, 0), new(2, 0, 0)];
        for (int i = 0; i < times.Length; i++)
        {
            f.Seconds(times[i]);
            Assert.True(Vector3.Distance(expected[i], go.transform.localPosition) < 1e-3f, $"step {i}: {go.transform.localPosition}");
        }
    }

    [Fact]
    public void RestartingSequenceReplaysChildrenAndCallbacks()
    {
        using var f = new TweenFixture();
        int calls = 0;
        f.Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(f.ValueTo(10f, 0.5f))
            .SetLoops(3, LoopType.Restart);
        f.Seconds(0.75f);
        // The total of 0.75 s lies 0.25 s into the second pass, so the callback at time zero has
        // run twice.
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(2, calls);
        f.Seconds(1f);
        Assert.Equal(10f, f.Value);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ASequenceRefusesChildrenOnceItPlays()
    {
        using var f = new TweenFixture();
        var seq = f.Tweens.Sequence().Append(f.ValueTo(1f, 1f));
        f.Seconds(0.25f);
        seq.Append(f.ValueTo(2f, 1f));
        // The refused child would have made this 2.
        Assert.Equal(1f, seq.Duration);
        Assert.True(f.World.Log.Contains("already started"));
    }

    [Fact]
    public void NestedSequencesAndDelayedChildrenKeepTheirPlace()
    {
        using var f = new TweenFixture();
        float b = 0f;
        var inner = f.Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(f.ValueTo(4f, 0.5f));
        f.Tweens.Sequence()
            .Append(inner)
            .Append(f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f))
            .SetLoops(2, LoopType.Yoyo);
        // The inner sequence fills 0 to 0.75 s; b waits until 1 s and moves until 1.5 s, because a
        // child's delay counts towards its length.
        f.Seconds(0.5f);
        Assert.Equal((2f, 0f), (f.Value, b));
        f.Seconds(0.5f);
        Assert.Equal((4f, 0f), (f.Value, b));
        f.Seconds(0.25f);
        Assert.Equal((4f, 0.5f), (f.Value, b));
        f.Seconds(1.25f);    // 1 s into the backward pass: b is back before its delay, the inner sequence halfway back
        Assert.Equal(0f, b);
        Assert.Equal(2f, f.Value, 4);
        f.Seconds(0.5f);
        Assert.Equal((0f, 0f), (f.Value, b));
        Assert.Equal(0, f.Tweens.ActiveCount);
    }
}
