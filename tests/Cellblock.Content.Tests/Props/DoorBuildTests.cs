/*
 * Feeds small door lists through the real level file loader and level script builder, then looks
 * the finished doors up by name under the level. Each test supplies just the JSON of one door, and
 * a shared helper wraps it in a minimal level and runs a few frames. Together they cover the turn
 * of a locked door, what a cell door's open flag does to its leaf, volume and alarm, and where a
 * cell door stands.
 */
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prison;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.Props;

/// <summary>The doors list as the level builder makes it: the open flag of locked and cell doors.</summary>
[Collection("GameStatics")]
public class DoorBuildTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it at the end of the test through its own
    /// using.
    /// </summary>
    static (GameWorld world, Transform level) Build(string doors)
    {
        var errors = new List<LevelFileError>();
        var data = LevelFileLoader.Parse($$"""{ "mode": 0, "number": 6, "rig": "thirdPerson", "spawn": "corridor.start", "doors": [ {{doors}} ] }""",
            "mode0/level06.json", PrisonPlaces.Names, errors);
        // A door entry the loader rejects stops the test here, before a missing door could be
        // mistaken for a builder fault.
        Assert.Empty(errors);
        GameWorld.ResetGameStatics();
        var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        var level = new GameObject(world, "Level 6").transform;
        LevelScriptBuilder.Build(world, level, data!, []);
        // A few frames let the new components start up before their state is read.
        world.RunFrames(3, 1f / 60f);
        return (world, level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedDoorIsASolidSlabThatStandsTurnedAsideWhenOpen(bool open)
    {
        var (world, level) = Build($$"""{ "kind": "locked", "name": "Gate", "at": "yard.gate", "yaw": 30, "open": {{(open ? "true" : "false")}} }""");
        using var _ = world;
        var slab = level.Find("Gate")!;
        // Open adds a quarter turn to the yaw in the file: 30 becomes 120. It is the same solid
        // slab either way, so the collider is checked in both cases.
        Assert.Equal(open ? 120f : 30f, slab.eulerAngles.Y, 2);
        Assert.False(slab.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACellDoorThatStartsOpenStandsOpenWithNothingToSetTheAlarmOff(bool open)
    {
        var (world, level) = Build($$"""{ "kind": "cell", "cell": 4, "open": {{(open ? "true" : "false")}} }""");
        using var _ = world;
        var door = level.Find("Cell Door 4")!;
        Assert.Equal(open ? 1f : 0f, door.GetComponent<DoorLeaf>()!.openness);
        var volume = level.Find("Cell Door 4 Volume")!;
        // An open door keeps its volume and the opener on it, but the volume is switched off and
        // no Alarm object is made at all.
        Assert.Equal(!open, volume.gameObject.activeSelf);
        Assert.Equal(!open, level.Find("Alarm") != null);
        Assert.NotNull(volume.GetComponent<PlayerCell_DoorOpenner>());
    }

    [Theory]
    [InlineData("a", 4, "Cell Door 4")]
    [InlineData("b", 9, "Block B Cell Door 9")]
    public void ACellDoorStandsInItsBlocksDoorGap(string block, int cell, string name)
    {
        var (world, level) = Build($$"""{ "kind": "cell", "block": "{{block}}", "cell": {{cell}} }""");
        using var _ = world;
        // The X of the block's entrance serves as the block's origin, so the same door formula is
        // expected to hold in both blocks.
        float ox = PrisonPlaces.Get($"block_{block}.entrance").Position.X;
        Assert.Equal(Cellblock.Content.Prison.CellBlockBuilder.CellDoor(ox, cell), level.Find(name)!.position);
    }
}
