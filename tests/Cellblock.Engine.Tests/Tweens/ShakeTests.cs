/*
 * Checks that shakes repeat for a given world seed, stay within their strength and end on the pose
 * they started from. ShakePath records one panel position per frame in a fresh world, and the
 * anchored-position tests compare or inspect those paths; the last test shakes a transform's
 * position and rotation directly.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.Tweens;

public class ShakeTests
{
    static List<Vector2> ShakePath(int seed, bool snapping = false)
    {
        using var f = new TweenFixture(seed);
        var go = new GameObject(f.World, "panel", rect: true);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = new Vector2(40, -20);
        rect.TweenShakeAnchorPos(1f, 30f, snapping: snapping);
        var path = new List<Vector2>();
        // Twenty frames of 1/16 s make 1.25 s, so the 1 s shake is over before the last entries
        // and path[^1] holds the resting position.
        for (int i = 0; i < 20; i++) { f.World.Step(TweenFixture.Dt); path.Add(rect.anchoredPosition); }
        return path;
    }

    [Fact]
    public void ShakeIsTheSameForASeedAndDiffersAcrossSeeds()
    {
        var a = ShakePath(7);
        // A second world with the same seed has to give an identical list, so the shake may draw
        // only on randomness that the seed determines.
        Assert.Equal(a, ShakePath(7));
        Assert.NotEqual(a, ShakePath(8));
    }

    [Fact]
    public void ShakeStaysWithinStrengthMovesAndReturnsToTheStart()
    {
        var path = ShakePath(3);
        var start = new Vector2(40, -20);
        Assert.All(path, p => Assert.True(Vector2.Distance(p, start) <= 30.001f, $"{p} is too far"));
        // Without this lower bound a shake that never moved would pass the other two checks.
        Assert.Contains(path, p => Vector2.Distance(p, start) > 5f);
        Assert.Equal(start, path[^1]);
    }

    [Fact]
    public void SnappedShakeLandsOnWholeUnits()
    {
        Assert.All(ShakePath(5, snapping: true), p =>
        {
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        });
    }

    [Fact]
    public void PositionAndRotationShakesComeBackToTheirPose()
    {
        using var f = new TweenFixture();
        var go = new GameObject(f.World, "cam");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localEulerAngles = new Vector3(0, 45, 0);
        go.transform.TweenShakePosition(0.5f, 0.3f);
        go.transform.TweenShakeRotation(0.5f, 10f);
        f.Seconds(0.25f);
        Assert.NotEqual(new Vector3(1, 2, 3), go.transform.position);
        f.Seconds(0.25f);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
        // The rotation is compared by angle with a small tolerance, while the position must return
        // exactly.
        Assert.True(MathUtil.Angle(go.transform.localRotation, MathUtil.FromEuler(0, 45, 0)) < 0.01f);
    }
}
