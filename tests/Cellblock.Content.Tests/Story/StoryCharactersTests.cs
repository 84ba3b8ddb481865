using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Story;

/// <summary>The story's people as their level files place them: the partner to protect, the companion gang, the level's strength factors.</summary>
[Collection("GameStatics")]
public class StoryCharactersTests
{
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    static MeleeNpcBrain Brain(string name) =>
        Gsh.aiControllers.FirstOrDefault(b => b.gameObject.name == name)
        ?? throw new Xunit.Sdk.XunitException($"no melee NPC named {name} in the level: {string.Join(", ", Gsh.aiControllers.Select(b => b.gameObject.name))}");

    [Fact]
    public void TheRustDogsGoForSparksAndHisFallLosesLevelNineWithTheReason()
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 9);
        world.RunFrames(900);
        var sparks = Brain("Sparks");
        Assert.Equal(ProtectedPartner.Tag, sparks.tag);
        // The player's fists and lock-on never take him.
        Assert.DoesNotContain(ProtectedPartner.Tag, Gsh.playerTransform!.GetComponent<MeleeManager>()!.hitProperties.damageTags);

        // The player out in the yard, too far for anyone to keep after him; a Rust Dog next to Sparks goes for him and hurts him.
        Gsh.playerTransform!.position = sparks.transform.position + new Vector3(0f, 0f, -20f);
        var dog = Gsh.aiControllers.First(b => b.tag == "Enemy_Nazi" && !b.isDead);
        dog.transform.position = sparks.transform.position + new Vector3(1.2f, 0f, -0.5f);
        float before = sparks.currentHealth;
        world.RunFrames(600);
        Assert.Same(sparks.gameObject, dog.target);
        Assert.True(sparks.currentHealth < before, $"Sparks still has {sparks.currentHealth} of {before}");

        sparks.TakeHit(dog.melee!, 10_000f, Vector3.Zero, 0f);
        world.RunFrames(240);
        Assert.Equal("Sparks is down", Gsh.FailReason);
        Assert.Contains(world.Log.Recent, l => l == "Analytics:_LevelFailed_9");
        Assert.DoesNotContain(world.Log.Recent, l => l.Contains("LevelCompleted", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryRustDogOfLevelNineWavesIncludedHuntsThePartner()
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 9);
        world.RunFrames(5);
        var enemies = Gsh.levelHandler!.GetComponentsInChildren<MeleeNpcBrain>(includeInactive: true).Where(b => b.tag != ProtectedPartner.Tag).ToList();
        // Two placed, four in the first wave, two in the bosses' wave.
        Assert.Equal(8, enemies.Count);
        Assert.All(enemies, b =>
        {
            Assert.True(b.sensor.Detects(ProtectedPartner.Tag), $"{b.name} does not look for the partner");
            Assert.True(b.melee!.hitProperties.Damages(ProtectedPartner.Tag), $"{b.name}'s blows do not hurt the partner");
        });
    }

    [Fact]
    public void LevelThreesFactorReachesTheWavesRustDogsToo()
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 3);
        world.RunFrames(5);
        var dogs = Gsh.levelHandler!.GetComponentsInChildren<MeleeNpcBrain>(includeInactive: true);
        Assert.Equal(10, dogs.Length);
        // 5 a blow for an inmate, times the file's 0.85.
        Assert.All(dogs, b => Assert.Equal(4.25f, b.melee!.damage, 3));
    }

    /// <summary>Health back out of a fight is the level's: full on the first night, slower and capped by the last.</summary>
    [Fact]
    public void EachStoryLevelsHealthRecoveryReachesThePlayerAndItShrinksThroughTheMode()
    {
        var shipped = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        var first = shipped.Get(0, 1)!;
        var last = shipped.Get(0, 10)!;
        Assert.True(last.HealthRecoveryCap < first.HealthRecoveryCap && last.HealthRecovery < first.HealthRecovery,
            $"level 10 heals {last.HealthRecovery}/s up to {last.HealthRecoveryCap} %, level 1 {first.HealthRecovery}/s up to {first.HealthRecoveryCap} %");
        foreach (var (n, d) in new[] { (1, first), (10, last) })
        {
            using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: n);
            // Past the loading screen and the opening cutscene, to the objective the player takes over with.
            for (int i = 0; i < 60 * 30 && Gsh.Objective_Dialoug_Main is not { activeSelf: true }; i++) world.RunFrames(1);
            Assert.True(Gsh.Objective_Dialoug_Main!.activeSelf, $"level {n}: no objective dialog after 30 s");
            var rig = Gsh.playerTransform!.GetComponent<ThirdPersonRig>()!;
            Assert.Equal(d.HealthRecovery, rig.healthRecovery, 3);
            Assert.Equal(d.HealthRecoveryDelay, rig.healthRecoveryDelay, 3);
            Assert.Equal(d.HealthRecoveryCap / 100f, rig.healthRecoveryCap, 3);
        }
    }

    [Fact]
    public void LevelThreesFriendInDistressIsTheCompanionGangThatLevelFourMakesFriendly()
    {
        var store = PrefsStore.InMemory();
        int gang;
        using (var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 3, store: store))
        {
            world.RunFrames(5);
            var spawner = Gsh.levelHandler!.GetComponentsInChildren<RandomFriend_InDestress_Spawner>(includeInactive: true).Single();
            gang = spawner.randomFriend;
            Assert.InRange(gang, 1, 2);
            Assert.Equal(gang, Gsh.tempFaction);
            // Only the drawn gang's man stands by the kitchen.
            Assert.True(spawner.transform.GetChild(gang).gameObject.activeInHierarchy);
            Assert.False(spawner.transform.GetChild(3 - gang).gameObject.activeInHierarchy);
            Gsh.level_complete_dailoug();
        }
        Assert.Equal(gang, store.GetInt("Gang_selected", 0));

        // The next level is set up from the stored gang (a store of its own: the first world took its store with it).
        var next = PrefsStore.InMemory();
        next.SetInt("Gang_selected", gang);
        using (var world = SceneWorld.StartLevel(seed: 4, mode: 0, level: 4, store: next))
        {
            world.RunFrames(900);
            var (friend, foe) = gang == 1 ? (Brain("Cobra Hong"), Brain("Raven Deke")) : (Brain("Raven Deke"), Brain("Cobra Hong"));
            Assert.False(friend.sensor.Detects("Player"));
            Assert.False(friend.melee!.hitProperties.Damages("Player"));
            Assert.Equal(new Color(0f, 1f, 0f, 1f), friend.GetComponentInChildren<MinimapMarker>(includeInactive: true)!.iconColor);
            Assert.True(foe.sensor.Detects("Player"));
            var fists = Gsh.playerTransform!.GetComponent<MeleeManager>()!.hitProperties;
            Assert.False(fists.Damages(friend.tag));
            Assert.True(fists.Damages(foe.tag));
        }
    }

    [Theory]
    [InlineData("Warden Hayes")]
    [InlineData("Chief Doyle")]
    public void LevelTenEndsWhenTheWardenOrTheChiefFalls(string who)
    {
        using var world = SceneWorld.StartLevel(seed: 3, mode: 0, level: 10);
        world.RunFrames(900);
        var boss = Brain(who);
        var other = Gsh.aiControllers.First(b => b != boss);
        // The player's own blows must be able to fell him (they could not: his tag was not in the player's list).
        var fists = Gsh.playerTransform!.GetComponent<MeleeManager>()!;
        Assert.True(fists.hitProperties.Damages(boss.tag), $"the player's blows do not hurt the {boss.tag} tag");
        boss.TakeHit(fists, 10_000f, Vector3.Zero, 0f);
        world.RunFrames(600);
        Assert.Contains(world.Log.Recent, l => l == "Analytics:_LevelCompleted_10");
        Assert.False(other.isDead);
    }
}
