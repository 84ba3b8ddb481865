/*
 * Tests that destroying objects leaves the lists of scene roots and of a parent's children in
 * order and without gaps. The theory removes several roots and children in one frame through the
 * deferred Destroy, then checks lists, indices and a newly added root. The second test uses
 * DestroyImmediate and expects the parent's list to be right with no Step in between.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Tests.Core;

public class TeardownTests
{
    /// <summary>
    /// The cases cover scattered and neighbouring indices, removal from the back in falling order,
    /// removal of all ten, and none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 5, 8 })]
    [InlineData(new[] { 9, 8, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new int[0])]
    public void DestroyingManyRootsOrSiblingsInOneFrameKeepsTheRestInOrder(int[] doomed)
    {
        using var world = new GameWorld();
        var parent = new GameObject(world, "cells");
        var roots = Enumerable.Range(0, 10).Select(i => new GameObject(world, $"r{i}")).ToArray();
        var children = Enumerable.Range(0, 10).Select(i => new GameObject(world, $"c{i}", parent.transform)).ToArray();
        world.Step(1f / 60f);

        foreach (int i in doomed) { GameObject.Destroy(roots[i]); GameObject.Destroy(children[i]); }
        world.Step(1f / 60f);

        var keptRoots = roots.Where((_, i) => !doomed.Contains(i)).ToArray();
        var keptChildren = children.Where((_, i) => !doomed.Contains(i)).Select(c => c.transform).ToArray();
        Assert.Equal([parent, .. keptRoots], world.Scenes.ActiveScene.RootObjects);
        Assert.Equal(keptChildren, parent.transform.Children);
        // The parent is itself a root and holds index 0, so the kept roots start at 1. With 1, 4,
        // 5 and 8 gone, r2 moves from index 3 to 2, and the late object gets 7.
        for (int i = 0; i < keptRoots.Length; i++) Assert.Equal(i + 1, keptRoots[i].transform.GetSiblingIndex());
        for (int i = 0; i < keptChildren.Length; i++) Assert.Same(keptChildren[i], parent.transform.GetChild(i));

        var late = new GameObject(world, "late");
        Assert.Same(late, world.Scenes.ActiveScene.RootObjects[^1]);
        Assert.Equal(keptRoots.Length + 1, late.transform.GetSiblingIndex());
    }

    [Fact]
    public void ADestroyedChildLeavesItsParentAtOnceWhenDestroyedImmediately()
    {
        using var world = new GameWorld();
        var parent = new GameObject(world, "p");
        var a = new GameObject(world, "a", parent.transform);
        var b = new GameObject(world, "b", parent.transform);
        GameObject.DestroyImmediate(a);
        Assert.Equal([b.transform], parent.transform.Children);
        Assert.Equal(0, b.transform.GetSiblingIndex());
    }
}
