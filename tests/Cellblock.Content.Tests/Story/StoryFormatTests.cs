/*
 * Checks two features of the level format in running levels: pickups and the laser control. The
 * tests start a story level, let it run 900 frames, then put the player on the spot in question
 * and let a few more frames pass, so the game's own logic has to notice him. A theory beside them
 * pins the number LevelBuilder gives each pickup kind.
 */
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Game.core;
using Cellblock.Game.player;

namespace Cellblock.Content.Tests.Story;

/// <summary>What the story's levels ask of the format: real weapon pickups, and a component switching off a part of the prison.</summary>
[Collection("GameStatics")]
public class StoryFormatTests
{
    /// <summary>
    /// Looked up at each use, since the handler is reached through a static and a world has to be
    /// started first.
    /// </summary>
    static Transform Player => Gameplay_Script_Handler.gsh!.playerTransform!;

    [Theory]
    [InlineData(PickupKind.Pipe, 1)]
    [InlineData(PickupKind.Shank, 3)]
    [InlineData(PickupKind.Chair, 5)]
    [InlineData(PickupKind.Random, -1)]
    public void EachPickupKindIsAKitWeapon(PickupKind kind, int weapon) => Assert.Equal(weapon, LevelBuilder.PickupWeapon(kind));

    [Fact]
    public void APickupIsAWeaponSpawnerThatTheWalkingPlayerTakes()
    {
        using var world = SceneWorld.StartLevel(seed: 5, mode: 0, level: 5);
        world.RunFrames(900);
        var spawners = Gameplay_Script_Handler.gsh!.levelHandler!.GetComponentsInChildren<RandomWeapon_Spawner>();
        Assert.True(spawners.Length >= 3, $"{spawners.Length} weapon spawners");
        var first = spawners[0];
        // Random maps to -1 in the table above, so a positive number here means a weapon has been
        // settled on by now.
        Assert.True(first.weaponNum > 0, "a drawn or given weapon is shown");
        Player.position = first.transform.position;
        // Nothing calls the pickup directly; standing on it for 10 frames must be enough, and the
        // object going inactive is the sign that it was taken.
        world.RunFrames(10);
        Assert.False(first.gameObject.activeSelf, "the weapon was not taken");
    }

    [Fact]
    public void ReachingTheLaserControlSwitchesThePrisonsWholeLaserFenceOff()
    {
        using var world = SceneWorld.StartLevel(seed: 5, mode: 0, level: 6);
        // Past the opening cutscene and the loading screen: the player stands at the spawn.
        world.RunFrames(900);
        // Both objects are looked up while the fence is on and kept, so the checks at the end look
        // at the same two.
        var gate = world.Scenes.Find("Laser Fence Gate")!;
        var power = world.Scenes.Find("Laser Fence Power")!;
        Assert.True(gate.activeInHierarchy);
        Player.position = PrisonPlaces.Get("computer_room.laser_control").Position;
        world.RunFrames(10);
        // The gate may be off by itself or through a parent, whereas the power object must have
        // been switched off itself.
        Assert.False(gate.activeInHierarchy, "the prison's laser gate is still on");
        Assert.False(power.activeSelf, "the fence's runs are still on");
    }
}
