/*
 * Checks the easing curves from three sides: their ends, known values in between, and the relation
 * between the In, Out and InOut form of a family. The first test takes its cases from the Ease
 * enum itself, so a new member is covered there at once, while the other two need a row added by
 * hand.
 */
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        // Compared without tolerance, so a finished tween lands exactly on its target.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Just inside the ends the curve must already be close to them (no jump at the clamp; Circ is steepest).
        Assert.InRange(Eases.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void MidpointsMatchTheCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void OutMirrorsInAndInOutJoinsThem(Ease @in, Ease @out, Ease inOut)
    {
        // Samples t at about 0.05, 0.15 and so on up to 0.95. The middle is not among them and is
        // checked after the loop.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            // Comes before the continue below, so Back and Elastic have to mirror as well.
            Assert.Equal(1f - Eases.Evaluate(@in, 1f - t), Eases.Evaluate(@out, t), 4);
            // The first half is the In curve at double speed and half height, the second the Out
            // curve on top of 0.5. For InOutCubic at 0.75 that is 0.5 + 0.875 / 2 = 0.9375, the
            // value listed above.
            float half = t < 0.5f ? Eases.Evaluate(@in, 2f * t) / 2f : 0.5f + Eases.Evaluate(@out, 2f * t - 1f) / 2f;
            // The standard in-out Back and Elastic use their own constants, so only their shape at the middle is pinned.
            if (@in is Ease.InBack or Ease.InElastic) continue;
            Assert.Equal(half, Eases.Evaluate(inOut, t), 4);
        }
        Assert.Equal(0.5f, Eases.Evaluate(inOut, 0.5f), 5);
    }
}
