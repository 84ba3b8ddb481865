/*
 * Checks how single tweens play: delay, loops, callbacks, time scale, pausing, restarting and the
 * ways a tween can end early. The tests mostly animate the fixture's Value linearly, so an
 * expected number is start plus distance times the elapsed share of the pass. Seconds steps the
 * world by whole 1/16 s frames, and its calls accumulate within a test. IsActive, ActiveCount and
 * counters raised in callbacks show whether a tween has ended and how often it reported that.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Tests.Tweens;

public class TweenPlaybackTests
{
    [Fact]
    public void DurationAndDelayAreKeptAtFixedFrameSteps()
    {
        using var f = new TweenFixture();
        int completions = 0;
        var t = f.ValueTo(10f, 1f).SetDelay(0.5f).OnComplete(() => completions++);

        f.Seconds(0.5f);
        Assert.Equal(0f, f.Value);
        f.Seconds(0.5f);
        Assert.Equal(5f, f.Value, 4);
        // Seven frames bring the total to 1.4375 s, one frame short of delay plus duration (1.5
        // s). This pins completion to the exact frame, and the later extra second shows that it
        // fires only once.
        f.Seconds(0.4375f);
        Assert.True(t.IsActive);
        Assert.Equal(0, completions);
        f.Seconds(0.0625f);
        Assert.Equal(10f, f.Value);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        f.Seconds(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        using var f = new TweenFixture();
        f.ValueTo(10f, 1f).SetDelay(0.25f);
        // The value changes after the tween was created but before its delay ends. Starting from
        // 6, half of the pass gives 6 + 4 * 0.5 = 8; a start value read at creation would give 5.
        f.Value = 6f;
        f.Seconds(0.75f);
        Assert.Equal(8f, f.Value, 4);
    }

    /// <summary>
    /// With 1 s passes, the whole part of the time is the pass index and the fraction the progress.
    /// Yoyo runs odd passes backwards: 9.25 s is pass 9, a quarter of the way back, so 7.5.
    /// Incremental adds 10 per finished pass: 2.25 s gives 20 + 2.5. Times past the last pass hold
    /// the end value, which for Yoyo with two loops is the start, 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 3, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 3, 2.75f, 7.5f)]
    [InlineData(LoopType.Restart, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3, 2.25f, 22.5f)]
    [InlineData(LoopType.Incremental, 3, 3.5f, 30f)]
    [InlineData(LoopType.Yoyo, -1, 9.25f, 7.5f)]
    [InlineData(LoopType.Incremental, -1, 9.25f, 92.5f)]
    public void LoopsGiveTheirValuesAtKeyTimes(LoopType type, int loops, float at, float expected)
    {
        using var f = new TweenFixture();
        f.ValueTo(10f, 1f).SetLoops(loops, type);
        f.Seconds(at);
        Assert.Equal(expected, f.Value, 3);
    }

    [Fact]
    public void StepCompleteFiresEveryPassAndCompleteOnceAfterTheLast()
    {
        using var f = new TweenFixture();
        int steps = 0, done = 0;
        f.ValueTo(1f, 0.5f).SetLoops(4, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => done++);
        f.Seconds(1.0f);
        Assert.Equal((2, 0), (steps, done));
        // The total is now 2.5 s, beyond the four 0.5 s passes, so neither counter may rise
        // further after 2 s.
        f.Seconds(1.5f);
        Assert.Equal((4, 1), (steps, done));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    public void UnscaledTweensPlayDuringAPauseAndScaledOnesWait(float timeScale)
    {
        using var f = new TweenFixture();
        float scaled = 0f;
        f.ValueTo(10f, 1f).SetUpdate(unscaled: true);
        f.Tweens.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear);
        f.World.Time.TimeScale = timeScale;
        f.Seconds(0.5f);
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(0f, scaled, 4);
        f.World.Time.TimeScale = 1f;
        f.Seconds(0.5f);
        Assert.Equal(10f, f.Value);
        Assert.Equal(5f, scaled, 3);
    }

    [Fact]
    public void CallbacksRunInOrderOnTheLastFrame()
    {
        using var f = new TweenFixture();
        var calls = new List<string>();
        // The tween lasts two frames while four are run, so the expected list also shows that
        // nothing is called after the kill.
        f.ValueTo(1f, 0.125f)
            .OnUpdate(() => calls.Add($"update {f.Value}"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add($"complete {f.Value}"))
            .OnKill(() => calls.Add("kill"));
        f.Seconds(0.25f);
        Assert.Equal(["update 0.5", "update 1", "step", "complete 1", "kill"], calls);
    }

    [Fact]
    public void KillStopsInPlaceAndKillWithCompleteJumpsToTheEnd()
    {
        using var f = new TweenFixture();
        float other = 0f;
        var calls = new List<string>();
        var a = f.ValueTo(10f, 1f).OnComplete(() => calls.Add("a complete")).OnKill(() => calls.Add("a kill"));
        var b = f.Tweens.To(() => other, v => other = v, 10f, 1f).OnComplete(() => calls.Add("b complete"));
        f.Seconds(0.25f);
        a.Kill();
        // A plain kill leaves the value at 2.5 and reports only the kill; with complete, the value
        // jumps to 10 and OnComplete runs.
        b.Kill(complete: true);
        f.Seconds(1f);
        Assert.Equal(2.5f, f.Value, 4);
        Assert.Equal(10f, other);
        Assert.Equal(["a kill", "b complete"], calls);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var f = new TweenFixture();
        var a = new GameObject(f.World, "a");
        var b = new GameObject(f.World, "b");
        a.transform.TweenLocalMove(new(1, 0, 0), 1f);
        a.transform.TweenScale(2f, 1f);
        b.transform.TweenLocalMove(new(1, 0, 0), 1f).SetEase(Ease.Linear);
        f.Seconds(0.25f);

        // The return value is the number of tweens stopped, here the move and the scale.
        Assert.Equal(2, f.Tweens.Kill(a.transform));
        var frozen = a.transform.localPosition;
        f.Seconds(0.25f);
        Assert.Equal(frozen, a.transform.localPosition);
        Assert.Equal(0, f.Tweens.CountTweens(a.transform));
        Assert.Equal(1, f.Tweens.CountTweens(b.transform));
        Assert.Equal(0.5f, b.transform.localPosition.X, 4);
    }

    [Fact]
    public void TweensOfADestroyedTargetStopQuietly()
    {
        using var f = new TweenFixture();
        var go = new GameObject(f.World, "crate");
        int callbacks = 0;
        // Both callbacks raise the same counter, so zero proves that neither completion nor kill
        // is reported for a destroyed target.
        var t = go.transform.TweenLocalMove(new(5, 0, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var seq = f.Tweens.Sequence().Append(go.transform.TweenScale(3f, 1f));
        f.Seconds(0.25f);
        GameObject.Destroy(go);
        // Running well past the 1 s durations gives a leftover tween the chance to touch the
        // destroyed transform and log an exception.
        f.Seconds(1.5f);
        Assert.False(t.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, f.Tweens.ActiveCount);
        // Leaving out the first letter matches both "Exception" and "exception".
        Assert.DoesNotContain(f.World.Log.Recent, l => l.Contains("xception"));
    }

    [Fact]
    public void PausedTweensHoldAndResume()
    {
        using var f = new TweenFixture();
        var t = f.ValueTo(10f, 1f);
        f.Seconds(0.25f);
        t.Pause();
        f.Seconds(0.5f);
        Assert.Equal(2.5f, f.Value, 4);
        t.Play();
        f.Seconds(0.25f);
        Assert.Equal(5f, f.Value, 4);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var f = new TweenFixture();
        var t = f.ValueTo(1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        float other = 0f;
        // This tween runs on after the throwing one has ended at 0.125 s, so it reaches 1 only if
        // the exception does not stop the tween updates.
        f.Tweens.To(() => other, v => other = v, 1f, 0.25f);
        f.Seconds(0.5f);
        Assert.True(f.World.Log.Contains("boom"));
        Assert.False(t.IsActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void RestartPlaysAgainFromTheFirstStartValue()
    {
        using var f = new TweenFixture();
        f.Value = 2f;
        var t = f.ValueTo(10f, 1f);
        f.Seconds(0.5f);
        t.Restart();
        // Restart writes the start value back at once, before another frame runs. A quarter pass
        // then gives 2 + 8 * 0.25 = 4; reading the start anew from the interrupted value 6 would
        // give 7.
        Assert.Equal(2f, f.Value);
        f.Seconds(0.25f);
        Assert.Equal(4f, f.Value, 4);
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsItsCurrentPass()
    {
        using var f = new TweenFixture();
        int done = 0;
        var t = f.ValueTo(10f, 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => done++);
        f.Seconds(2.5f);
        t.Complete();
        // At 2.5 s the value is 25, in the third pass. Endless loops have no final value, so
        // Complete goes to the end of that pass, 30.
        Assert.Equal(30f, f.Value, 3);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
    }
}
