/*
 * Exercises four spawning components: waves that switch on an object's children, a trigger volume
 * that spawns two patrolling NPCs, a spawner that picks a friend among gangs, and a weapon holder
 * that shows one child. The tests build a small scene, set the component's fields in the
 * AddComponent callback, step the world and look at which objects are active. Random picks are run
 * over several seeds and compared with the number the component itself exposes. Waves and
 * SpawningVolume build the scenes that more than one check needs, and Active and Spawned do the
 * counting.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;
using Cellblock.Game.Tests.kits.thirdperson;

namespace Cellblock.Game.Tests.npc;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. Without this, the class
/// could run beside the others that share the collection.
/// </summary>
[Collection("GameStatics")]
public class SpawningTests
{
    static handleEnemiesWave Waves(MeleeFixture f, int children, int total, int perWave, float initial = 1f, float gap = 5f)
    {
        var go = new GameObject(f.World, "Waves");
        // The children start switched off, so an active child can only be the work of the wave
        // component.
        for (int i = 0; i < children; i++) new GameObject(f.World, $"Enemy {i}", go.transform).SetActive(false);
        return go.AddComponent<handleEnemiesWave>(w => { w.totalEnemies = total; w.EnemiesPerWave = perWave; w.initialGapTimer = initial; w.gapTimer = gap; });
    }

    static int Active(handleEnemiesWave w)
    {
        int n = 0;
        for (int i = 0; i < w.transform.childCount; i++) if (w.transform.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Each array holds the active count at each sample. With 7 children in threes the last wave
    /// has only one left: 3, 6, 7. With 5 children but a total of 4, the fifth stays off. A wave
    /// size of 0 switches on none.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 3, new[] { 0, 3, 6, 7, 7 })]
    [InlineData(5, 4, 2, new[] { 0, 2, 4, 4, 4 })]
    [InlineData(4, 9, 3, new[] { 0, 3, 4, 4, 4 })]   // more asked for than placed: all children, no fault
    [InlineData(4, 4, 0, new[] { 0, 0, 0, 0, 0 })]
    public void WavesSwitchChildrenOnInOrderAGapApart(int children, int total, int perWave, int[] activeAfterEachGap)
    {
        using var f = new MeleeFixture();
        var waves = Waves(f, children, total, perWave);
        f.Step();
        // Starting half a second in keeps each sample midway clear of a wave: about 0.5 s, then
        // 1.5 s (first wave due at 1 s), then 6.5 s (second due at 6 s), so a frame of drift
        // cannot change a count.
        f.Run(0.5f);
        for (int i = 0; i < activeAfterEachGap.Length; i++)
        {
            Assert.Equal(activeAfterEachGap[i], Active(waves));
            f.Run(i == 0 ? 1f : 5f);
        }
        // With n children on, the first n must be the ones, which proves the order and not just
        // the count.
        for (int i = 0; i < Active(waves); i++) Assert.True(waves.transform.GetChild(i).gameObject.activeSelf);
    }

    // A level with no cutscene (or all of them played) waits for the initial gap alone.
    [Theory]
    [InlineData(new[] { 6f, 2f }, 1, 3.5f)]
    [InlineData(new float[0], 0, 1.5f)]
    [InlineData(new[] { 4f }, 1, 1.5f)]
    public void TheFirstWaveWaitsForTheCurrentCutsceneAndTheInitialGap(float[] timers, int counter, float startsAt)
    {
        // The counter indexes the timers. With { 6, 2 } and counter 1 the wait is 2 + 1.5 = 3.5 s.
        // With { 4 } the counter 1 lies past the end, so only the 1.5 s gap counts.
        using var f = new MeleeFixture();
        var gsh = f.Controller(3);
        gsh.levelHandler = new GameObject(f.World, "Level").AddComponent<LevelHandler>(l => { l.CutSceneTimer = timers; l.CutSceneCounter = counter; });
        var waves = Waves(f, 3, 3, 3, initial: 1.5f);
        f.Step();
        // Sampling 0.1 s before and 0.1 s after the expected start pins the moment from both
        // sides.
        f.Run(startsAt - 0.1f);
        Assert.Equal(0, Active(waves));
        f.Run(0.2f);
        Assert.Equal(3, Active(waves));
    }

    /// <summary>
    /// Sets up a 2 m wide trigger at the origin with the player 10 m to its left, so nothing fires
    /// until a test moves someone in. The caller must dispose the returned fixture.
    /// </summary>
    static (MeleeFixture f, Enemy_SpawningTrigger_Handler trigger, ThirdPersonRig player) SpawningVolume()
    {
        var f = new MeleeFixture();
        f.Controller(6);
        var player = f.Player(new Vector3(-10f, 0f, 0f));
        var template = f.Npc("Enemy_Nazi", new Vector3(40f, 0f, 40f), name: "Template");
        // The template is inactive so that Spawned does not count it. The copies have to come out
        // active to be counted.
        template.gameObject.SetActive(false);
        Transform Spot(string n, Vector3 at, float yaw)
        {
            var t = new GameObject(f.World, n).transform;
            t.position = at;
            t.rotation = MathUtil.FromEuler(0f, yaw, 0f);
            return t;
        }
        PatrolArea Area(string n)
        {
            var a = new GameObject(f.World, n);
            // The waypoints are created before PatrolArea is added, so they are already there
            // whenever the component looks for its children.
            for (int i = 0; i < 2; i++) new GameObject(f.World, $"wp{i}", a.transform).transform.position = new Vector3(i * 4f, 0f, 12f);
            return a.AddComponent<PatrolArea>();
        }
        var volume = new GameObject(f.World, "Spawn volume");
        volume.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2f, 3f, 2f); b.center = new Vector3(0f, 1.5f, 0f); });
        var trigger = volume.AddComponent<Enemy_SpawningTrigger_Handler>(t =>
        {
            t.spawningArea1 = Spot("Spawn 1", new Vector3(5f, 0f, 8f), 90f);
            t.spawningArea2 = Spot("Spawn 2", new Vector3(-5f, 0f, 8f), -90f);
            t.door1 = Spot("Door 1", new Vector3(5f, 0f, 9f), 0f);
            t.door2 = Spot("Door 2", new Vector3(-5f, 0f, 9f), 0f);
            t.npc1 = template.gameObject;
            t.npc2 = template.gameObject;
            t.area1 = Area("Area 1");
            t.area2 = Area("Area 2");
        });
        return (f, trigger, player);
    }

    /// <summary>
    /// The search includes inactive objects, and the filter then drops those that are off
    /// themselves or under an inactive parent, such as the template.
    /// </summary>
    static List<MeleeNpcBrain> Spawned(MeleeFixture f) =>
        f.World.Scenes.FindObjectsOfType<MeleeNpcBrain>(true).Where(b => b.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void ThePlayerWalkingInSpawnsTwoPatrollingNpcsAndSwingsTheDoorsOnlyOnce()
    {
        var (f, trigger, player) = SpawningVolume();
        using var _ = f;
        f.Run(0.1f);
        Assert.Empty(Spawned(f));

        player.transform.position = Vector3.Zero;
        f.Run(0.2f);
        var npcs = Spawned(f);
        Assert.Equal(2, npcs.Count);
        Assert.Contains(npcs, n => Vector3.Distance(n.transform.position, new Vector3(5f, 0f, 8f)) < 0.5f && n.patrolArea == trigger.area1);
        Assert.Contains(npcs, n => Vector3.Distance(n.transform.position, new Vector3(-5f, 0f, 8f)) < 0.5f && n.patrolArea == trigger.area2);
        // The doors were placed with no roll, so the 220 degrees about Z come wholly from the
        // trigger.
        Assert.Equal(220f, MathUtil.ToEuler(trigger.door1!.localRotation).Z, 0.5f);
        Assert.Equal(220f, MathUtil.ToEuler(trigger.door2!.localRotation).Z, 0.5f);

        // Leaving and coming back makes a second entry. The count must stay at 2, not rise to 4.
        player.transform.position = new Vector3(-10f, 0f, 0f);
        f.Run(0.2f);
        player.transform.position = Vector3.Zero;
        f.Run(0.2f);
        Assert.Equal(2, Spawned(f).Count);
    }

    [Fact]
    public void AnNpcWalkingInSpawnsNothing()
    {
        var (f, _, player) = SpawningVolume();
        using var __ = f;
        var walker = f.Npc("Enemy_Nazi", new Vector3(0f, 0f, 0f), thinking: false);
        f.Run(0.3f);
        // The walker stands in the volume from the start and must be the one active brain, which
        // shows that a body other than the player's does not set off the trigger.
        Assert.Equal(new[] { "EnemyAI" }, Spawned(f).Select(n => n.name));
        Assert.Same(walker, Spawned(f)[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheFriendIsNeverChildZeroAndItsGangIsSpared(int seed)
    {
        using var f = new MeleeFixture(seed);
        var gsh = f.Controller(5);
        var player = f.Player(Vector3.Zero);
        var camera = new GameObject(f.World, "Camera");
        var lockOn = camera.AddComponent<LockOnTargeting>();
        gsh.mainCamera = camera;
        var groups = Enumerable.Range(0, 4).Select(i => new GameObject(f.World, $"Group {i}")).ToArray();
        var spawner = new GameObject(f.World, "Friends");
        for (int i = 0; i < 4; i++) new GameObject(f.World, $"Gang {i}", spawner.transform).SetActive(false);
        var friend = spawner.AddComponent<RandomFriend_InDestress_Spawner>(s => s.otherEnemies = groups);
        // The pick and its effects on tags and lock-on slots are expected within this first step.
        f.Step();

        int n = friend.randomFriend;
        Assert.InRange(n, 1, 3);
        Assert.Equal(n, gsh.tempFaction);
        for (int i = 0; i < 4; i++) Assert.Equal(i == n, spawner.transform.GetChild(i).gameObject.activeSelf);
        // Maps the picked friend to its effects. For friend 1 the tag Enemy_Asian is spared,
        // lock-on slots 0 and 4 are blanked, and groups 0 and 1 are destroyed. The lists differ in
        // length by friend, so a change to the spawner's table has to be repeated here.
        var (spared, cleared, gone) = n switch
        {
            1 => ("Enemy_Asian", new[] { 0, 4 }, new[] { 0, 1 }),
            2 => ("Enemy_Blacks", new[] { 3, 6 }, new[] { 2 }),
            _ => ("Enemy_Nazi", new[] { 2, 5 }, new[] { 3 }),
        };
        Assert.DoesNotContain(spared, player.melee!.hitProperties.damageTags);
        // Just one hostile tag may be missing from the player's damage tags, so the other gangs
        // can still be hit.
        Assert.Equal(MeleeFixture.HostileTags.Length - 1, player.melee!.hitProperties.damageTags.Count(t => MeleeFixture.HostileTags.Contains(t)));
        for (int i = 0; i < lockOn.lockOnTags.Length; i++) Assert.Equal(cleared.Contains(i), lockOn.lockOnTags[i] == "");
        // Destruction is checked after a further step, which gives a destroy requested during the
        // first one time to take effect.
        f.Step();
        for (int i = 0; i < 4; i++) Assert.Equal(gone.Contains(i), groups[i].IsDestroyed);
    }

    [Fact]
    public void AWeaponHolderShowsOneOfItsLaterChildrenOrHidesItself()
    {
        var seen = new HashSet<int>();
        // Forty seeds are enough for 0, 1 and 2 all to turn up, which the last assertion demands.
        // Changing the random sequence or cutting the seeds could break that assertion without any
        // fault in the picker.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var world = new GameWorld(seed);
            var holder = new GameObject(world, "Weapons");
            foreach (var n in new[] { "A", "B", "C" }) new GameObject(world, n, holder.transform).SetActive(false);
            var picker = holder.AddComponent<NPCWeapons_Enabler>();
            world.Step(1f / 60f);
            var shown = Enumerable.Range(0, 3).Where(i => holder.transform.GetChild(i).gameObject.activeSelf).ToList();
            // A pick of 0 means no weapon: the holder hides itself and child 0 is not shown. Picks
            // 1 and 2 show the child of that index alone.
            if (picker.weaponNum == 0)
            {
                Assert.False(holder.activeSelf);
                Assert.Empty(shown);
            }
            else
            {
                Assert.True(holder.activeSelf);
                Assert.Equal(new[] { picker.weaponNum }, shown);
            }
            seen.Add(picker.weaponNum);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }
}
