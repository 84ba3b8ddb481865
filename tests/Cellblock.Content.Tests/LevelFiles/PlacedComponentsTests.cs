/*
 * Follows the "components" list of a level file from text to live objects. The first test writes
 * one level with an entry of each kind it covers, loads it, starts it in a world and checks that
 * each component sits on the right object and refers to the NPCs its entry names. The second loads
 * files with one bad entry and checks which field is blamed, without starting a world. Starting a
 * level fills static game state, so the class shares a collection with other tests that use it.
 */
using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Physics2D;
using Cellblock.Game.core;
using Cellblock.Game.npc;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Tests.LevelFiles;

/// <summary>The components no scene placed, each placed by a level file and wired to the objects it names.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlacedComponentsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblock-placed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The three rivals have distinct names because entries refer to NPCs by name and the test
    /// looks them up the same way. Some entries give a name or place of their own, one uses "on",
    /// and one has neither, which exercises the different ways of choosing the object that carries
    /// the component.
    /// </summary>
    const string Level = """
    {
      "mode": 0, "number": 1, "rig": "thirdPerson", "spawn": "yard.gate",
      "npcs": [
        { "name": "Rival 1", "tag": "Enemy_Asian", "brain": "melee", "at": "yard.east" },
        { "name": "Rival 2", "tag": "Enemy_Blacks", "brain": "melee", "at": "yard.west" },
        { "name": "Rival 3", "tag": "Enemy_Nazi", "brain": "melee", "at": "yard.north" }
      ],
      "components": [
        { "kind": "instantiateSceneObjects", "name": "Copier", "objects": ["Rival 1"] },
        { "kind": "insideCellBlocksRemoveNonUsed", "at": "yard.gate", "objects": ["Rival 2"] },
        { "kind": "detectingImageEffects", "at": "yard.gate", "size": [4, 2, 1] },
        { "kind": "removeLookAtTriggerEvent", "at": "yard.gate", "objects": ["Rival 1", "Rival 3"] },
        { "kind": "setObjectActivity", "name": "Switch", "show": ["Rival 2"], "hideOnDisable": ["Rival 3"] },
        { "kind": "npcWeaponsEnabler", "objects": ["Rival 3"] },
        { "kind": "randomFriendInDestressSpawner", "name": "Friends", "objects": ["Rival 1"], "others": ["Rival 2"] },
        { "kind": "level10CutSceneHandler", "on": "Rival 3", "objects": ["Rival 3"] },
        { "kind": "gameCurrenyCalculator", "minutes": 12 }
      ]
    }
    """;

    [Fact]
    public void EachKindIsPlacedAndGetsTheObjectsItsEntryNames()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "mode0"));
        File.WriteAllText(Path.Combine(_dir, "mode0", "level01.json"), Level);
        // Loading the folder by itself first makes a mistake in the text show up as its messages,
        // before a failed lookup in the world hides the cause.
        Assert.Empty(LevelLibrary.Load(_dir).Errors);
        using var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 1, levelFolder: _dir);
        var level = Gameplay_Script_Handler.gsh!.Modes[0].transform.GetChild(1);
        // Finds the component by type under the level and fails if it is missing or was placed
        // twice.
        T One<T>() where T : class => Assert.Single(level.gameObject.GetComponentsInChildren<T>(true));
        GameObject Npc(string name) => level.gameObject.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).gameObject;

        Assert.Same(Npc("Rival 1"), One<InstantiateSceneObjects>().LevelObj);
        var remover = One<Inside_CellBlocks_Remove_NonUsed>();
        Assert.Same(Npc("Rival 2"), remover.target);
        // The entry gives a place but no size, and still has to get a box that acts as a trigger.
        Assert.True(remover.GetComponent<BoxCollider>()!.isTrigger);
        // This kind needs a 2D collider, unlike the remover above.
        Assert.NotNull(One<Detecting_ImageEffects>().GetComponent<BoxCollider2D>());
        Assert.Equal(["Rival 1", "Rival 3"], One<Remove_LookAt_TriggerEvent>().characters.Select(t => t.gameObject.name));
        var activity = One<setObjectActivity>();
        // "show" ends up in the list set active, and "hideOnDisable" in the one set inactive on
        // disable; swapped lists would fail here.
        Assert.Equal((Npc("Rival 2"), Npc("Rival 3")), (activity.setObjectsActive.Single(), activity.setObjectsInactiveOnDisable.Single()));
        // With neither "on" nor a place, the component has to end up on or below the NPC it names.
        Assert.True(One<NPCWeapons_Enabler>().transform.IsChildOf(Npc("Rival 3").transform));
        var friends = One<RandomFriend_InDestress_Spawner>();
        // The NPC named in "objects" is moved under the spawner, so its parent is the spawner's
        // own transform; "others" are only referred to.
        Assert.Same(friends.transform, Npc("Rival 1").transform.parent);
        Assert.Same(Npc("Rival 2"), friends.otherEnemies.Single());
        // "on" puts the component straight onto the named NPC's object, not onto a child or a new
        // object.
        Assert.Same(Npc("Rival 3"), One<Level10CutSceneHandler>().gameObject);
        Assert.Equal(12, One<Game_CurrenyCalculator>().timeTaken_CompleteLevel);
    }

    /// <summary>
    /// Each row must give a single error, on the entry's own field: a missing or unknown place,
    /// missing objects, zero minutes, or a list of four objects for the friend spawner.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "removeLookAtTriggerEvent", "objects": ["Rival 1"] }""", "components[0].at")]
    [InlineData("""{ "kind": "insideCellBlocksRemoveNonUsed", "at": "yard.attic" }""", "components[0].at")]
    [InlineData("""{ "kind": "npcWeaponsEnabler" }""", "components[0].objects")]
    [InlineData("""{ "kind": "gameCurrenyCalculator", "minutes": 0 }""", "components[0].minutes")]
    [InlineData("""{ "kind": "randomFriendInDestressSpawner", "objects": ["a", "b", "c", "d"] }""", "components[0].objects")]
    public void ABadEntryIsNamedByItsField(string entry, string field)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "mode0"));
        File.WriteAllText(Path.Combine(_dir, "mode0", "level01.json"),
            $$"""{ "mode": 0, "number": 1, "rig": "thirdPerson", "spawn": "yard.gate", "components": [ {{entry}} ] }""");
        var error = Assert.Single(LevelLibrary.Load(_dir).Errors);
        Assert.Equal(field, error.Field);
    }
}
