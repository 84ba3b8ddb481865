/*
 * Tests Transform and the Euler helpers in MathUtil: rotation conventions, how a child's pose
 * follows from its parent's, and what changing the parent does. Most tests build one or two
 * objects in a fresh world, set a pose and compare the result with hand-worked values through
 * Near. No test steps the world, so poses and active states must be right as soon as they are set.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 350)]
    [InlineData(0, 0, 10)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var back = MathUtil.FromEuler(e);
        // Compares rotations instead of the three angles, because different angles can describe
        // the same turn: -20 and 340 are equal here. Only Z is also checked as a number, wrapped
        // to 0..360.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(x, y, z), back) < 0.01f);
        Assert.Equal(MathUtil.Wrap360(z), e.Z, 2);
    }

    [Fact]
    public void YawNinetyTurnsForwardToPlusX()
    {
        using var world = new GameWorld();
        var t = new GameObject(world, "t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        // Fixes the direction of a positive yaw: forward goes from +Z to +X, and right from +X to
        // -Z.
        Near(-Vector3.UnitZ, t.right);
    }

    [Fact]
    public void ChildWorldPoseComposesParent()
    {
        using var world = new GameWorld();
        var parent = new GameObject(world, "p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject(world, "c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: local (0, 0, 1) doubles to 2, the yaw turns it onto
        // +X, and the parent adds 10, giving 12.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        child.position = new Vector3(10, 4, 0);
        // The way back undoes the parent: (10, 4, 0) less its position is (0, 4, 0), which the
        // turn about Y leaves alone and the scale halves to 2.
        Near(new Vector3(0, 2, 0), child.localPosition);
        // The point (1, 0, 0) doubles, the yaw turns +X to -Z, and the parent's position is added.
        Near(new Vector3(10, 0, -2), parent.TransformPoint(new Vector3(1, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentKeepsWorldOrLocalPoseAsAsked(bool keepWorld)
    {
        using var world = new GameWorld();
        var parent = new GameObject(world, "p").transform;
        parent.position = new Vector3(5, 0, 0);
        var t = new GameObject(world, "t").transform;
        t.position = new Vector3(1, 2, 3);
        t.SetParent(parent, keepWorld);
        // Keeping the world pose means the local position has to become (-4, 2, 3). Otherwise the
        // local (1, 2, 3) stays and the parent's 5 is added to X.
        if (keepWorld) Near(new Vector3(1, 2, 3), t.position);
        else Near(new Vector3(6, 2, 3), t.position);
        Assert.Same(parent, t.parent);
        Assert.Equal(1, parent.childCount);
    }

    [Fact]
    public void LookAtPointsForwardAtTarget()
    {
        using var world = new GameWorld();
        var t = new GameObject(world, "t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        // The target is 10 units along +Z from the object. The second target is 10 units along -X,
        // so LookAt must work from the object's position and not from the origin.
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.forward);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        using var world = new GameWorld();
        var a = new GameObject(world, "a").transform;
        var b = new GameObject(world, "b", a).transform;
        // b is already a child of a, so this would close a loop in which neither has a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void MovingParentDeactivatesChildUnderInactiveParent()
    {
        using var world = new GameWorld();
        var off = new GameObject(world, "off");
        off.SetActive(false);
        var c = new GameObject(world, "c");
        c.transform.SetParent(off.transform);
        Assert.False(c.activeInHierarchy);
        // The child's own switch stays on; only its state in the hierarchy follows the inactive
        // parent.
        Assert.True(c.activeSelf);
    }
}
