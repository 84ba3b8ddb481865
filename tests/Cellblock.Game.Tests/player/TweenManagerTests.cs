/*
 * Checks the UI tween component: sliding, scaling, fading, turning and shaking, along with
 * restarts when the object is switched off and on. Each test adds a TweenManager with its settings
 * made in the AddComponent callback, so the tweens start from those values at once. It then runs
 * fixed frames with Seconds and compares the element with hand-computed values, while Tweens
 * counts the tweens still running on a target. The class holds one world and canvas per test,
 * since xUnit creates a new instance for each case.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.player;

public class TweenManagerTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so times such as 0.3125 s (5 frames) add up
    /// without drift. Keep the durations used here to multiples of it.
    /// </summary>
    const float Dt = 1f / 16f;
    readonly GameWorld _world = new(seed: 4);
    readonly GameObject _canvas;

    public TweenManagerTests()
    {
        _world.Log.EchoToConsole = false;
        _canvas = new GameObject(_world, "canvas", rect: true);
    }

    public void Dispose() => _world.Dispose();

    TweenSystem Tweens => _world.GetSystem<TweenSystem>();

    void Seconds(float s) => _world.RunFrames((int)MathF.Round(s / Dt), Dt);

    (GameObject go, RectTransform rect, TweenManager tm) Element(Action<TweenManager> setup)
    {
        var go = new GameObject(_world, "panel", _canvas.transform, rect: true);
        var tm = go.AddComponent(setup);
        return (go, (RectTransform)go.transform, tm);
    }

    [Fact]
    public void DefaultsSlideTheYAxisOnUnscaledTimeWithXLeftAlone()
    {
        var go = new GameObject(_world, "panel", _canvas.transform, rect: true);
        ((RectTransform)go.transform).anchoredPosition = new Vector2(30, 50);
        var tm = go.AddComponent<TweenManager>(t => t.startY = -200f);
        // The start value applies as soon as the component is added, before any frame. X keeps its
        // 30.
        Assert.Equal(new Vector2(30, -200), tm.rect!.anchoredPosition);

        // Under the pause scale the slide still takes 1 s of real time: -200 to 0 passes -100 at
        // the half.
        _world.Time.TimeScale = 1e-7f;
        Seconds(0.5f);
        Assert.Equal(new Vector2(30, -100), tm.rect.anchoredPosition);
        Seconds(0.5f);
        Assert.Equal(new Vector2(30, 0), tm.rect.anchoredPosition);
        Assert.False(Tweens.IsTweening(tm.rect));
    }

    [Fact]
    public void SwitchingOnAgainRestartsFromTheStartValuesAndStopsEarlierTweens()
    {
        var (go, rect, _) = Element(t =>
        {
            t.isLoopable = true; t.startY = -100f; t.endY = 100f;
            t.isScale = true; t.isScaleLoop = true;
            t.isFade = true; t.isLoop = true;
        });
        // The image is added after the manager, so the off and on below is what lets the fade find
        // it.
        var image = go.AddComponent<Image>();
        go.SetActive(false);
        go.SetActive(true);
        Seconds(0.75f);
        Assert.NotEqual(-100f, rect.anchoredPosition.Y);
        // The two tweens on the rect are the slide and the scale. The fade belongs to the image.
        Assert.Equal(2, Tweens.CountTweens(rect));
        Assert.Equal(1, Tweens.CountTweens(image));

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(-100f, rect.anchoredPosition.Y);
        Assert.Equal(new Vector3(2f), rect.localScale);
        Assert.Equal(1f, image.color.a);
        // The counts must be as before: if switching on did not stop the old loops, they would
        // pile up to 4 and 2.
        Assert.Equal(2, Tweens.CountTweens(rect));
        Assert.Equal(1, Tweens.CountTweens(image));
        Seconds(0.5f);
        // Half a second into a slide from -100 to 100 is 0, so the restarted slide has kept no
        // earlier progress.
        Assert.Equal(0f, rect.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(true, 0.5f)]     // the child fade, with the element's linear ease
    [InlineData(false, 0.35f)]   // the element's own fade, with the default ease (out-quad: 3/4 of the way at half time)
    public void FadeGivesTheOwnImageOneFadeAndChildrenTheirsOnlyWithIsChild(bool isChild, float ownHalfway)
    {
        // Halfway from 0.8 to 0.2 the linear ease gives 0.5, and the out-quad gives 0.8 - 0.75 *
        // 0.6 = 0.35, so the alpha at half time reveals which of the two fades ran on the
        // element's own image.
        var go = new GameObject(_world, "panel", _canvas.transform, rect: true);
        var own = go.AddComponent<Image>(i => i.color = new Color(1, 0, 0, 0.3f));
        var child = new GameObject(_world, "icon", go.transform, rect: true);
        var childImage = child.AddComponent<Image>();
        var hidden = new GameObject(_world, "badge", go.transform, rect: true);
        var hiddenImage = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var label = new GameObject(_world, "label", go.transform, rect: true).AddComponent<Text>();
        go.AddComponent<TweenManager>(t => { t.isPosition = false; t.isFade = true; t.isChild = isChild; t.startFadeVal = 0.8f; t.endFadeVal = 0.2f; });

        // With isChild the own image could be caught twice, as the element and again among its
        // children's graphics, so one fade is required in both cases.
        Assert.Equal(1, Tweens.CountTweens(own));
        int below = isChild ? 1 : 0;
        // The inactive badge counts too: the child fade has to reach graphics that are switched
        // off.
        foreach (var g in new Graphic[] { childImage, hiddenImage, label }) Assert.Equal(below, Tweens.CountTweens(g));
        Assert.Equal(new Color(1, 0, 0, 0.8f), own.color);

        _world.Time.TimeScale = 0f;
        Seconds(0.5f);
        Assert.Equal(ownHalfway, own.color.a, 3);
        Seconds(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.2f), own.color);
        foreach (var g in new Graphic[] { childImage, hiddenImage, label }) Assert.Equal(isChild ? 0.2f : 1f, g.color.a, 4);
    }

    [Fact]
    public void ALoopingScaleWithShakeShakesAfterEveryPass()
    {
        var (_, rect, _) = Element(t =>
        {
            t.isPosition = false;
            t.isScale = true; t.isScaleLoop = true; t.scaleLoopType = LoopType.Restart;
            t.duration = 0.5f;
            t.isShake = true; t.strength = 20f; t.shakeDuration = 0.25f;
        });
        var start = rect.anchoredPosition;
        Seconds(0.25f);
        Assert.Equal(start, rect.anchoredPosition);
        Assert.Equal(1, Tweens.CountTweens(rect));    // the switch-on shake is over, the scale goes on

        for (int pass = 1; pass <= 3; pass++)
        {
            // A pass ends at 0.5 s and this sample falls at 0.5625 s, one frame into the new
            // shake. The three waits add up to 0.5 s, so each round of the loop meets the next
            // pass at the same point.
            Seconds(0.3125f);                         // just past the end of this pass
            Assert.Equal(2, Tweens.CountTweens(rect));
            Seconds(0.0625f);
            Assert.NotEqual(start, rect.anchoredPosition);
            Seconds(0.125f);                          // shake over before the next pass ends
            Assert.Equal(1, Tweens.CountTweens(rect));
            // The shake must put the element back exactly, or the offsets would build up from pass
            // to pass.
            Assert.Equal(start, rect.anchoredPosition);
        }
    }

    [Fact]
    public void ShakeCallDoesNothingWithoutIsShake()
    {
        var (_, rect, tm) = Element(t => { t.isPosition = false; t.strength = 20f; t.shakeDuration = 0.5f; });
        tm.Shake();
        Assert.False(Tweens.IsTweening(rect));
        tm.isShake = true;
        tm.Shake();
        Assert.True(Tweens.IsTweening(rect));
    }

    [Theory]
    [InlineData(true, false, 0f, 0f, 40f, 10f)]
    [InlineData(false, true, 15f, 30f, 70f, 120f)]
    [InlineData(true, true, 20f, 10f, -30f, 80f)]
    public void TheTurnAlwaysLeavesZAtZero(bool isXr, bool isYr, float sx, float ex, float sy, float ey)
    {
        var go = new GameObject(_world, "card", _canvas.transform, rect: true);
        // All three angles start non-zero, so an axis that is not turned must show its old 5 or
        // 25, while Z has to be forced from 35 to 0.
        go.transform.localEulerAngles = new Vector3(5f, 25f, 35f);
        go.AddComponent<TweenManager>(t =>
        {
            t.isPosition = false; t.isRotate = true; t.isXr = isXr; t.isYr = isYr;
            t.startXr = sx; t.endXr = ex; t.startYr = sy; t.endYr = ey; t.duration = 0.5f;
        });
        var startAngles = go.transform.localEulerAngles;
        Assert.Equal(0f, MathUtil.Wrap180(startAngles.Z), 3);
        Assert.Equal(isXr ? sx : 5f, MathUtil.Wrap180(startAngles.X), 2);

        Seconds(0.5f);
        var target = MathUtil.FromEuler(isXr ? ex : 5f, isYr ? ey : 25f, 0f);
        // Compares the rotations by the angle between them, because different Euler triples can
        // describe the same rotation.
        Assert.True(MathUtil.Angle(go.transform.localRotation, target) < 0.05f);
        Assert.Equal(0f, MathUtil.Wrap180(go.transform.localEulerAngles.Z), 2);
    }
}
