using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Navigation;

public class NavSurfaceBakeTests
{
    [Theory]
    [InlineData(3f, 5f, true)]      // open floor
    [InlineData(-2f, 0f, false)]    // on the wall
    [InlineData(-2f, 0.45f, false)] // within the agent radius of the wall face (z = 0.2)
    [InlineData(-2f, 1.0f, true)]   // clear of it
    [InlineData(7.5f, 0f, true)]    // in the gap
    [InlineData(5.3f, 0f, false)]   // at the end of the wall
    [InlineData(9.8f, 5f, false)]   // within the radius of the floor's edge
    [InlineData(15f, 0f, false)]    // off the floor
    public void FloorIsWalkableAndWallsAreNotWithErosion(float x, float z, bool walkable)
    {
        var s = NavSurface.Bake(NavFixtures.WallWithGap(), NavFixtures.Settings());
        Assert.Equal(walkable, s.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void WallThinnerThanACellStillBlocks()
    {
        var boxes = new List<NavBox> { NavFixtures.Floor(), NavBox.FromMinMax(new Vector3(-10f, 0f, 0.27f), new Vector3(10f, 3f, 0.33f)) };
        var s = NavSurface.Bake(boxes, NavFixtures.Settings(cell: 0.5f));
        var path = new NavPath();
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        nav.SetSurface(s);
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path);
        Assert.Equal(NavPathStatus.PathPartial, path.status);
    }

    [Theory]
    // A platform at 3 m leaves 2.5 m beneath it: both floors stand; one at 1.2 m leaves too little head room.
    [InlineData(3f, true, true)]
    [InlineData(1.2f, false, true)]
    public void SeveralFloorHeights(float platformTop, bool groundBelowWalkable, bool platformWalkable)
    {
        var boxes = new List<NavBox>
        {
            NavFixtures.Floor(),
            NavBox.FromMinMax(new Vector3(-5f, platformTop - 0.5f, -5f), new Vector3(5f, platformTop, 5f)),
        };
        var s = NavSurface.Bake(boxes, NavFixtures.Settings());
        Assert.Equal(groundBelowWalkable, s.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.Equal(platformWalkable, s.IsWalkable(new Vector3(0f, platformTop, 0f)));
        Assert.Equal(platformTop, s.FloorHeight(new Vector3(0f, platformTop + 0.1f, 0f)), 3);
        Assert.True(s.IsWalkable(new Vector3(8f, 0f, 8f)));
    }

    [Theory]
    [InlineData(0.2f, NavPathStatus.PathComplete)] // a step: walked over
    [InlineData(1.0f, NavPathStatus.PathPartial)]  // a barrier
    public void LowSolidsAreStepsAndTallOnesBlock(float height, NavPathStatus expected)
    {
        var boxes = new List<NavBox> { NavFixtures.Floor(), NavBox.FromMinMax(new Vector3(-10f, 0f, -1f), new Vector3(10f, height, 1f)) };
        using var world = new GameWorld(1);
        var nav = world.GetSystem<NavSystem>();
        nav.Bake(boxes, NavFixtures.Settings());
        var path = new NavPath();
        nav.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path);
        Assert.Equal(expected, path.status);
    }

    [Theory]
    [InlineData("static wall", true, false, 0, false)]
    [InlineData("moving wall", false, false, 0, true)]
    [InlineData("trigger", true, true, 0, true)]
    [InlineData("masked layer", true, false, 5, true)]
    public void SceneBakeUsesStaticSolidCollidersOnTheMask(string what, bool isStatic, bool trigger, int layer, bool walkableAtWall)
    {
        using var world = new GameWorld(1);
        NavFixtures.Box(world, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var wall = NavFixtures.Box(world, what, new Vector3(0f, 1.5f, 0f), new Vector3(20f, 3f, 0.4f), isStatic);
        wall.layer = layer;
        wall.GetComponent<BoxCollider>()!.isTrigger = trigger;
        var settings = NavFixtures.Settings();
        settings.LayerMask = ~(1 << 5);
        var s = world.GetSystem<NavSystem>().Bake(settings);
        Assert.Equal(walkableAtWall, s.IsWalkable(new Vector3(3f, 0f, 0f)));
        Assert.True(s.IsWalkable(new Vector3(3f, 0f, 4f)));
    }

    [Fact]
    public void SceneBakeFollowsTransformsOfBoxesSpheresAndCapsules()
    {
        using var world = new GameWorld(1);
        NavFixtures.Box(world, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // A wall turned 45 degrees under a parent scaled by 2: 4 m long, 0.3 m thick in the world.
        var parent = new GameObject(world, "parent") { isStatic = true };
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var wall = NavFixtures.Box(world, "diagonal", Vector3.Zero, new Vector3(2f, 1.5f, 0.15f), euler: new Vector3(0f, 45f, 0f));
        wall.transform.SetParent(parent.transform, worldPositionStays: false);
        wall.transform.localPosition = new Vector3(-2.5f, 0.75f, -2.5f);
        var pillar = new GameObject(world, "pillar") { isStatic = true };
        pillar.transform.position = new Vector3(5f, 1f, 5f);
        pillar.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 2f; });
        var ball = new GameObject(world, "ball") { isStatic = true };
        ball.transform.position = new Vector3(5f, 0.5f, -5f);
        ball.AddComponent<SphereCollider>(c => c.radius = 1f);

        var s = world.GetSystem<NavSystem>().Bake(NavFixtures.Settings());

        var diagonalCentre = new Vector3(-5f, 0f, -5f);
        var alongWall = Vector3.Normalize(new Vector3(1f, 0f, -1f)); // the wall's local X after the turn
        var acrossWall = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.False(s.IsWalkable(diagonalCentre));
        Assert.False(s.IsWalkable(diagonalCentre + alongWall * 1.8f));
        Assert.True(s.IsWalkable(diagonalCentre + alongWall * 3.3f));
        Assert.True(s.IsWalkable(diagonalCentre + acrossWall * 1.2f));
        Assert.False(s.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.True(s.IsWalkable(new Vector3(5f, 0f, 6.5f)));
        Assert.False(s.IsWalkable(new Vector3(5f, 0f, -5f)));
    }
}
