using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;

namespace Cellblock.Content.Tests.Prison;

/// <summary>The prison's laser fence: it stops walkers but not shots, and the computer room's console switches it off.</summary>
[Collection("GameStatics")]
public class LaserFenceTests
{
    const float Dt = 1f / 50f;
    // Halfway between two posts of the west run, and the gate unit at the crossing.
    const float BetweenPosts = -52.8f + 4.04f * 15.5f;

    static GameWorld Prison()
    {
        var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        world.MakeCurrent();
        PrisonBuilder.Build(world);
        world.Step(Dt);
        return world;
    }

    static CharacterMover Walker(GameWorld world, float x)
    {
        var go = new GameObject(world, "Walker");
        go.transform.position = new Vector3(x, 0.05f, GroundsBuilder.LaserZ - 2f);
        return go.AddComponent<CharacterMover>(m => { m.radius = 0.33f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
    }

    // Walks north for two seconds, through where the fence stands.
    static float WalkNorth(GameWorld world, CharacterMover walker)
    {
        for (int i = 0; i < 100; i++) { walker.Move(new Vector3(0f, -0.2f, 2f) * Dt); world.Step(Dt); }
        return walker.transform.position.Z;
    }

    static bool ShotHitsFence(float x)
    {
        // Beside the walker, which stands in the way itself.
        var from = new Vector3(x + 1f, 1.2f, GroundsBuilder.LaserZ - 3f);
        return Physics.Raycast(from, Vector3.UnitZ, out var hit, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.point.Z < GroundsBuilder.LaserZ + 0.5f;
    }

    [Theory]
    [InlineData(BetweenPosts)]
    [InlineData(GroundsBuilder.GateX)]
    public void AShotPassesWhileAWalkerIsStopped(float x)
    {
        using var world = Prison();
        var walker = Walker(world, x);

        Assert.True(WalkNorth(world, walker) < GroundsBuilder.LaserZ - 0.3f, "the walker went through the fence");
        Assert.False(ShotHitsFence(x), "a shot stopped at the fence");
        // The blocker is there for everything that asks for all layers; the guns' rays do not.
        Assert.True(Physics.Raycast(new Vector3(x + 1f, 1.2f, GroundsBuilder.LaserZ - 3f), Vector3.UnitZ, out _, 6f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, false)]
    public void UseAtTheConsoleSwitchesTheWholeFenceOff(float away, bool switchesOff)
    {
        using var world = Prison();
        var console = world.Scenes.FindObjectsOfType<LaserFenceControl>(false).Single();
        var player = new GameObject(world, "Player") { tag = "Player" };
        player.transform.position = PrisonPlaces.Get("computer_room.laser_control").Position + new Vector3(-away, 0f, 0f);
        // A level hooks the moment the power goes: a marker of its own shown then.
        var level = new GameObject(world, "Level");
        var marker = new GameObject(world, "Fence Down Marker", level.transform);
        marker.SetActive(false);
        PlacedComponentsBuilder.Build(world, level.transform,
            [new PlacedComponentData { Kind = PlacedComponentKind.SetObjectActivity, On = LaserFenceControl.PowerName, ShowOnDisable = ["Fence Down Marker"] }]);
        world.Input.Source = new ScriptedInput().Tap(world.Time.FrameCount + 2, Key.F);
        for (int i = 0; i < 6; i++) world.Step(Dt);

        Assert.Equal(!switchesOff, console.FenceOn);
        Assert.Equal(switchesOff, marker.activeSelf);
        Assert.Equal(!switchesOff, world.Scenes.Find("Laser Fence Gate") is { activeInHierarchy: true });
        Assert.Equal(!switchesOff, console.lamps.Single().activeSelf);
        var walker = Walker(world, BetweenPosts);
        Assert.Equal(switchesOff, WalkNorth(world, walker) > GroundsBuilder.LaserZ + 0.5f);
    }
}
