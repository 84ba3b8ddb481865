/*
 * Follows a stored character choice into a started level and compares the player's materials,
 * height and head with that character's entry in the table. A second test builds characters
 * straight from the table, without a level, to show that the five differ from one another and that
 * a heavier build leaves the shoulder joint where it was. The choice has to be in the preference
 * store before the level starts, since the store is handed over at that point.
 */
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Content.Tests.Prefabs;

/// <summary>The character chosen on the character screen is the one that plays: body, build and head.</summary>
[Collection("GameStatics")]
public class PlayableCharactersTests
{
    /// <summary>
    /// Each body piece hangs under its bone as a child named after it, such as ChestMesh under
    /// Chest; a missing piece throws here and so fails the test.
    /// </summary>
    static Material PieceMaterial(GameObject root, HumanoidBone bone) =>
        root.GetComponent<HumanoidRig>()!.GetBone(bone).Find($"{bone}Mesh")!.GetComponent<MeshRenderer>()!.material!;

    /// <summary>
    /// Choices 0 to 4 stand for themselves. A stored 9 is out of range: clamping gives 4, which
    /// differs from 9, so character 0 and head material 0 are expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(9, 0)]
    public void TheLevelDressesThePlayerAsTheChosenCharacter(int stored, int shown)
    {
        // The handler is reached through a static, so what an earlier test left there is cleared
        // before the level is started.
        GameWorld.ResetGameStatics();
        var store = PrefsStore.InMemory(new EngineLog { EchoToConsole = false });
        store.SetInt(MyGameConstants.characterPrefs, stored);
        using var world = SceneWorld.StartLevel(seed: 2, mode: 0, level: 1, store: store);
        world.RunFrames(2);
        var gsh = Gameplay_Script_Handler.gsh!;
        var expected = PlayableCharacters.All[shown];
        var player = gsh.thirdPersonPlayer!;
        var rig = player.GetComponent<HumanoidRig>()!;
        Assert.Equal(expected.Look.shirt, PieceMaterial(player, HumanoidBone.Chest).color);
        Assert.Equal(expected.Look.trousers, PieceMaterial(player, HumanoidBone.LeftUpperLeg).color);
        Assert.Equal(expected.Height, rig.height, 3);
        // The controller's head swap lands on the head itself, with that character's own head material.
        Assert.Same(gsh.HeadMaterial[Math.Clamp(stored, 0, 4) == stored ? stored : 0], gsh.thirdPersonCharacterHead!.GetComponent<MeshRenderer>()!.material);
        Assert.Same(expected.Look.HeadMaterial, gsh.thirdPersonCharacterHead.GetComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void TheFiveLookUnlike()
    {
        // Tuples are equal only when all six parts match, so this count lets characters share some
        // traits; the shirts and head materials below must each be unique.
        var looks = PlayableCharacters.All.Select(c => (c.Look.shirt, c.Look.skin, c.Look.build, c.Height, c.Look.hasHair, c.Look.beard)).ToArray();
        Assert.Equal(5, looks.Distinct().Count());
        Assert.Equal(5, looks.Select(l => l.shirt).Distinct().Count());
        Assert.Equal(5, PlayableCharacters.HeadMaterials().Distinct().Count());
        // Builds run from slim to heavy: the chest is wider, the joints (and so every blow's reach) stay put.
        using var world = new GameWorld(seed: 1);
        HumanoidRig Rig(int i) => HumanoidRig.Build(new GameObject(world, $"c{i}"), PlayableCharacters.All[i].Look, addPoser: false);
        float Chest(HumanoidRig r) => r.GetBone(HumanoidBone.Chest).Find("ChestMesh")!.localScale.X;
        var (rookie, fixer, enforcer) = (Rig(0), Rig(2), Rig(3));
        // Read from the scale of the chest mesh, not the bone: the enforcer must be over a fifth
        // wider than the rookie, and the fixer narrower.
        Assert.True(Chest(enforcer) > Chest(rookie) * 1.2f && Chest(fixer) < Chest(rookie));
        Assert.Equal(rookie.GetRestPosition(HumanoidBone.RightUpperArm), enforcer.GetRestPosition(HumanoidBone.RightUpperArm));
    }
}
