/*
 * Runs rotation tweens on game objects in a TweenFixture, moves time forward with Seconds and
 * compares the resulting angles. Covered are the shortest way between Euler angles, a world target
 * below a turned parent, and loops that add up.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Tests.Tweens;

public class RotationTweenTests
{
    [Fact]
    public void EulerTargetsTurnTheShortestWay()
    {
        using var f = new TweenFixture();
        var go = new GameObject(f.World, "dial");
        go.transform.localEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees forward through 360, not 340 back. A quarter
        // of the time gives 355, which Wrap180 shows as -5.
        go.transform.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        f.Seconds(0.25f);
        Assert.Equal(-5f, MathUtil.Wrap180(go.transform.localEulerAngles.Y), 2);
        f.Seconds(0.25f);
        Assert.Equal(0f, MathUtil.Wrap180(go.transform.localEulerAngles.Y), 2);
        f.Seconds(0.5f);
        Assert.Equal(10f, go.transform.localEulerAngles.Y, 2);
        Assert.Equal(0f, MathUtil.Wrap180(go.transform.localEulerAngles.X), 3);
    }

    [Fact]
    public void WorldRotationTweenReachesTheTargetUnderARotatedParent()
    {
        using var f = new TweenFixture();
        var parent = new GameObject(f.World, "parent");
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject(f.World, "child", parent.transform);
        var target = MathUtil.FromEuler(30, 0, 0);
        child.transform.TweenRotate(target, 0.5f);
        f.Seconds(0.5f);
        // The parent is turned by 90 degrees, so writing the target as a local rotation would miss
        // it.
        Assert.True(MathUtil.Angle(child.transform.rotation, target) < 0.05f);
    }

    [Fact]
    public void IncrementalRotationKeepsTurning()
    {
        using var f = new TweenFixture();
        var go = new GameObject(f.World, "wheel");
        go.transform.TweenLocalRotate(new Vector3(0, 0, 90), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // 1.25 seconds are 2.5 loops of 0.5 seconds, and 2.5 times 90 is 225. If the loops did not
        // add up, the angle would be 45.
        f.Seconds(1.25f);
        Assert.Equal(225f, go.transform.localEulerAngles.Z, 1);
    }
}
