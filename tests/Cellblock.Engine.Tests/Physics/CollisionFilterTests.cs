using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using PhysicsApi = Cellblock.Engine.Physics.Physics;

namespace Cellblock.Engine.Tests.Physics;

public class CollisionFilterTests
{
    const int Crates = 8, Floors = 9;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoringDropsAResistingCrateAndAllowingAgainCatchesItLower(bool perPair)
    {
        using var world = new GameWorld(seed: 1);
        var upper = PhysicsScene.Floor(world, 0f, Floors, "upper");
        var lower = PhysicsScene.Floor(world, -10f, Floors, "lower");
        var crate = PhysicsScene.Crate(world, "crate", new Vector3(0, 0.6f, 0), 1f, Crates);
        var hull = crate.GetComponent<BoxCollider>()!;
        world.Steps(100);
        Assert.Equal(0.5f, crate.position.Y, 1);

        void Ignore(bool ignore)
        {
            if (perPair)
            {
                PhysicsApi.IgnoreCollision(hull, upper, ignore);
                PhysicsApi.IgnoreCollision(hull, lower, ignore);
            }
            else PhysicsApi.IgnoreLayerCollision(Crates, Floors, ignore);
        }

        Ignore(true);
        Assert.Equal(perPair, PhysicsApi.GetIgnoreCollision(hull, upper));
        Assert.Equal(!perPair, PhysicsApi.GetIgnoreLayerCollision(Floors, Crates));
        world.Steps(50);
        Assert.InRange(crate.position.Y, -9f, -1f);

        Ignore(false);
        world.Steps(150);
        Assert.Equal(-9.5f, crate.position.Y, 1);
    }

    [Fact]
    public void IgnoredLayersReportNoTriggersUntilAllowedAgain()
    {
        using var world = new GameWorld(seed: 1);
        var zone = PhysicsScene.Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: Floors);
        var log = zone.gameObject.AddComponent<CallbackLog>();
        var guest = PhysicsScene.Crate(world, "guest", Vector3.Zero, 0.5f, Crates);
        guest.isKinematic = true;
        PhysicsApi.IgnoreLayerCollision(Crates, Floors);

        world.Steps(5);
        Assert.Empty(log.events);

        PhysicsApi.IgnoreLayerCollision(Crates, Floors, false);
        world.Steps(5);
        Assert.Equal(new[] { "enter:guest" }, log.events);

        PhysicsApi.IgnoreCollision(guest.GetComponent<BoxCollider>()!, zone);
        world.Steps(5);
        Assert.Equal(new[] { "enter:guest", "exit:guest" }, log.events);
    }

    [Fact]
    public void LayerMaskNamesAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal("", LayerMask.LayerToName(40));
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "No Such Layer"));
    }
}
