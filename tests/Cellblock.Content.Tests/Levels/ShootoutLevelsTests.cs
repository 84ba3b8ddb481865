using System.Numerics;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Props;
using Cellblock.Content.Scenes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Levels;

/// <summary>Mode 1's ten shooting levels as the game builds them in the whole prison.</summary>
[Collection("GameStatics")]
public class ShootoutLevelsTests
{
    const float Frame = 1f / 60f;
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 10).Select(n => new object[] { n });

    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    static GameWorld Start(int level, PrefsStore? store = null) => SceneWorld.StartLevel(seed: 5, mode: 1, level, store: store);

    static bool OnSurface(NavSystem nav, Vector3 at) => nav.SamplePosition(at, 0.8f, out var hit) && MathF.Abs(hit.position.Y - at.Y) < 0.5f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryNpcStandsOnTheSurfaceEveryRouteIsWalkableReinforcementsCanReachThePlayerAndEveryEnemyCanBeShot(int n)
    {
        using var world = Start(n);
        var level = Gsh.levelHandler!;
        var nav = world.GetSystem<NavSystem>();
        var path = new NavPath();
        var problems = new List<string>();
        Assert.True(level.fpsLevel);
        Assert.False(level.startCutscene);
        var brains = level.GetComponentsInChildren<AI>(true);
        Assert.NotEmpty(brains);
        foreach (var ai in brains)
            if (!OnSurface(nav, ai.transform.position)) problems.Add($"{ai.name} at {ai.transform.position} is off the surface");
        foreach (var route in level.GetComponentsInChildren<PatrolRoute>(true))
        {
            var points = route.transform.Children.Select(t => t.position).ToList();
            for (int i = 0; i < points.Count; i++)
            {
                if (!OnSurface(nav, points[i])) problems.Add($"{route.name} waypoint {i + 1} at {points[i]} is off the surface");
                var next = points[(i + 1) % points.Count];
                nav.CalculatePath(points[i], next, path);
                if (path.status != NavPathStatus.PathComplete) problems.Add($"{route.name}: waypoint {i + 1} to {(i + 1) % points.Count + 1}: {path.status}");
            }
        }
        var spawn = level.SpawnPoint!.position;
        if (!OnSurface(nav, spawn)) problems.Add($"the player's spawn {spawn} is off the surface");
        foreach (var point in level.GetComponentsInChildren<NpcSpawnPoint>(true))
        {
            nav.CalculatePath(point.transform.position, spawn, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"{point.name} cannot reach the player's spawn: {path.status}");
        }
        // Every enemy a hunter or the player must get to is reachable from the spawn; marksmen hold posts nobody walks to.
        foreach (var ai in brains.Where(a => a.GetComponent<ScopeGlint>() == null && a.transform.parent?.name != "Reinforcement Templates"))
        {
            nav.CalculatePath(spawn, ai.transform.position, path);
            if (path.status != NavPathStatus.PathComplete) problems.Add($"{ai.name} cannot be reached from the spawn: {path.status}");
        }
        // Every enemy at his post, marksmen too, shows his body to a shot from ground the player can walk to;
        // a hunter leaves his post for the player, so his way to the player counts instead.
        world.RunFrames((int)(5f / Frame));
        Gsh.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(2);
        foreach (var ai in level.fpsEnemies!.GetComponentsInChildren<AI>().Where(a => a.factionNum != 1))
        {
            if (ai.huntPlayer)
            {
                nav.CalculatePath(ai.transform.position, spawn, path);
                if (path.status != NavPathStatus.PathComplete) problems.Add($"the hunter {ai.name} cannot reach the player's spawn: {path.status}");
            }
            else if (ShotFrom(ai, level.player!.transform, nav, spawn) == null) problems.Add($"{ai.name} at {ai.transform.position} shows no body to a shot from ground the player can walk to within {Near} m");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Near enough to make a figure out at night and to hit his body with the level's gun; a guard whose body only shows
    // from farther away shows the player a head over a parapet.
    const float Near = 25f;

    /// <summary>
    /// The nearest spot within <see cref="Near"/> metres where a player standing on the floor has a clear shot at the torso of
    /// <paramref name="ai"/>, reached from <paramref name="spawn"/> without crossing a laser fence; null when there is none.
    /// </summary>
    static Vector3? ShotFrom(AI ai, Transform player, NavSystem nav, Vector3 spawn)
    {
        var torso = ai.GetComponentsInChildren<LocationDamage>().Where(d => d.name is "Chest" or "Spine" or "Hips").Select(d => d.transform.position).ToList();
        Assert.NotEmpty(torso);
        var at = ai.transform.position;
        var spots = new List<Vector3>();
        for (float x = -Near; x <= Near; x += 2f)
            for (float z = -Near; z <= Near; z += 2f)
                foreach (float y in new[] { 0f, at.Y })
                    if (x * x + z * z <= Near * Near && nav.SamplePosition(new Vector3(at.X + x, y, at.Z + z), 0.8f, out var hit)) spots.Add(hit.position);
        var hits = new RaycastHit[64];
        var path = new NavPath();
        foreach (var spot in spots.Distinct().OrderBy(p => Vector3.DistanceSquared(p, at)))
        {
            var eye = spot + new Vector3(0f, 1.6f, 0f);
            if (!torso.Any(t => FirstBodyHit(eye, t, player, hits)?.AIComponent == ai)) continue;
            nav.CalculatePath(spawn, spot, path);
            if (path.status != NavPathStatus.PathComplete) continue;
            // The navigation surface runs through the fence's crossing; the fence stops the player there.
            bool fenced = false;
            for (int i = 1; i < path.corners.Count && !fenced; i++)
                fenced = Physics.Linecast(path.corners[i - 1] + Vector3.UnitY, path.corners[i] + Vector3.UnitY, 1 << LaserFencePrefab.WalkBlockerLayer, QueryTriggerInteraction.Ignore);
            if (!fenced) return spot;
        }
        return null;
    }

    /// <summary>The body part a bullet from <paramref name="eye"/> aimed at <paramref name="target"/> hits first, past the player's own colliders.</summary>
    static LocationDamage? FirstBodyHit(Vector3 eye, Vector3 target, Transform player, RaycastHit[] hits)
    {
        var d = target - eye;
        float length = d.Length();
        int n = Physics.RaycastNonAlloc(eye, d / length, hits, length + 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        RaycastHit? first = null;
        for (int i = 0; i < n; i++)
            if (hits[i].collider != null && !hits[i].collider.transform.IsChildOf(player) && (first == null || hits[i].distance < first.Value.distance)) first = hits[i];
        return first?.collider.GetComponent<LocationDamage>();
    }

    [Fact]
    public void TheModeClimbsThroughTheGunsAndEveryLevelCountsItsEnemiesAndTheRackReachesItsGun()
    {
        var guns = new List<LevelHandler.Weapons>();
        var enemies = new List<int>();
        for (int n = 1; n <= 10; n++)
        {
            using var world = Start(n);
            var level = Gsh.levelHandler!;
            var asked = (LevelHandler.Weapons)(int)LevelLibrary.Load(LevelFolder.Of(world)).Get(1, n)!.FirstWeapon;
            guns.Add(asked);
            var rack = level.player!.weaponObj!.GetComponentInChildren<PlayerWeaponRack>(true)!;
            // The choice may visit every slot from the one asked for down to the knife.
            for (int slot = 1; slot <= (int)asked + 1; slot++)
                Assert.True(rack.weaponOrder.Length >= slot && rack.weaponOrder[slot - 1]?.GetComponent<WeaponProfile>() != null, $"level {n}: slot {slot}");
            Assert.True(level.TotalNoEnemies > 0, $"level {n} has no enemies");
            if (Gsh.Rules.CompletesByCount) Assert.True(Gsh.totalNumber_Enemies > 0, $"level {n} would complete at once");
            enemies.Add(level.TotalNoEnemies);
            // The level's shooter damage reaches every gun, the reinforcements' templates too.
            var factor = LevelLibrary.Load(LevelFolder.Of(world)).Get(1, n)!.ShooterDamage;
            foreach (var gun in level.GetComponentsInChildren<NpcWeapon>(true).Where(g => g.GetComponent<ScopeGlint>() == null && g.GetComponent<AI>()?.factionNum != 1))
                Assert.Equal(4f * factor, gun.damage, 3);
        }
        // Later levels bring more: none has fewer enemies than the first, and the last has the most.
        Assert.All(enemies, e => Assert.True(e >= enemies[0]));
        Assert.Equal(enemies.Max(), enemies[^1]);
        for (int i = 1; i < guns.Count; i++) Assert.True(guns[i] >= guns[i - 1], $"level {i + 1} starts with a smaller gun than level {i}");
        Assert.Equal(LevelHandler.Weapons.M1911, guns[0]);
        Assert.Equal(LevelHandler.Weapons.Sniper, guns[^1]);
        Assert.Equal(6, guns.Distinct().Count());
    }

    [Fact]
    public void OwnedGunsGrowWithProgressAndALevelStartedWithoutItsGunFallsBackToTheBestOwned()
    {
        PrefsStore Store(int unlocked, bool ownsMp5 = false)
        {
            var store = PrefsStore.InMemory(new EngineLog { EchoToConsole = false });
            store.SetInt(MyGameConstants.UnlockPref + "1", unlocked);
            if (ownsMp5) store.SetInt(OwnedGuns.Key(LevelHandler.Weapons.MP5), 1);
            return store;
        }
        PlayerWeaponRack Rack() => Gsh.levelHandler!.player!.weaponObj!.GetComponentInChildren<PlayerWeaponRack>(true)!;
        using (var world = Start(10, Store(1)))
        {
            // Only level 1 reached: the knife and the M1911; level 10 asks for the sniper rifle and gets the pistol.
            Assert.Equal(2, Rack().startSlot);
            Assert.Equal([true, true, false, false, false, false, false], Rack().weaponOrder.Take(7).Select(w => w!.GetComponent<WeaponProfile>()!.haveWeapon));
            Assert.Equal(0, world.Services.Get<PrefsStore>()!.GetInt(OwnedGuns.Key(LevelHandler.Weapons.Shotgun), 0));
        }
        using (var world = Start(5, Store(5)))
        {
            // Level 5 reached: the guns of levels 1 to 5 are his, and stay his in the store.
            Assert.Equal((int)LevelHandler.Weapons.MP5 + 1, Rack().startSlot);
            Assert.Equal(1, world.Services.Get<PrefsStore>()!.GetInt(OwnedGuns.Key(LevelHandler.Weapons.MP5), 0));
            Assert.Equal(1, world.Services.Get<PrefsStore>()!.GetInt(OwnedGuns.Key(LevelHandler.Weapons.Shotgun), 0));
            Assert.False(Rack().weaponOrder[(int)LevelHandler.Weapons.AK47]!.GetComponent<WeaponProfile>()!.haveWeapon);
        }
        // A gun once owned stays owned, whatever the unlock key says.
        using (var world = Start(5, Store(1, ownsMp5: true)))
            Assert.Equal((int)LevelHandler.Weapons.MP5 + 1, Rack().startSlot);
    }

    [Fact]
    public void LevelOneIsCompletedByShootingEveryGuardThroughThePlayersWeapon()
    {
        using var world = Start(1);
        var level = Gsh.levelHandler!;
        world.RunFrames((int)(5f / Frame));
        Gsh.ok_objective_Dialoug_Main_Handler();
        world.RunFrames(30);
        var rack = level.player!.weaponObj!.GetComponentInChildren<PlayerWeaponRack>(true)!;
        var camera = rack.cameraTransform!;
        var guards = level.fpsEnemies!.GetComponentsInChildren<AI>().ToList();
        Assert.Equal(3, guards.Count);
        foreach (var guard in guards)
        {
            var health = guard.GetComponent<NpcHealth>()!;
            for (int shot = 0; shot < 40 && !health.dead; shot++)
            {
                // Step up close, aim at the head and pull the trigger once the gun is ready again.
                var head = guard.GetComponentsInChildren<LocationDamage>().First(d => d.damageMultiplier > 1f).transform.position + new Vector3(0f, 0.1f, 0f);
                var flat = Vector3.Normalize(new Vector3(head.X - guard.transform.position.X + 0.01f, 0f, head.Z - guard.transform.position.Z - 3f));
                level.player.transform.position = guard.transform.position - flat * 3f;
                world.RunFrames(12);
                camera.LookAt(head);
                var gun = rack.CurrentWeaponComponent!;
                if (gun.bulletsLeft == 0) { gun.bulletsLeft = gun.bulletsPerClip; }
                gun.FireOneShot(world.Time.Time);
            }
            Assert.True(health.dead, $"{guard.name} survived 40 shots");
        }
        world.RunFrames(10);
        Assert.Equal("3 / 3", Gsh.TargetsKilled!.text);
        Assert.Equal(0, level.RemainingNoEnemies);
        // The last kill starts the completion; the dialog follows its short delay.
        world.RunFrames((int)(6f / Frame));
        Assert.True(Gsh.level_complete_or_fail_event);
        Assert.True(Gsh.level_complete!.activeSelf);
    }

    [Fact]
    public void TheTowerMarksmansScopeGlintsBeforeHisFirstShot()
    {
        using var world = Start(5);
        var level = Gsh.levelHandler!;
        world.RunFrames((int)(5f / Frame));
        Gsh.ok_objective_Dialoug_Main_Handler();
        var marksman = level.fpsEnemies!.GetComponentsInChildren<AI>().Single(a => a.name == "Tower B Marksman");
        var glint = marksman.GetComponent<ScopeGlint>()!;
        var weapon = marksman.GetComponent<NpcWeapon>()!;
        // Stand in the open under his tower, where he sees the player.
        var player = level.player!.transform;
        float litAt = -1f;
        for (int i = 0; i < 20 / Frame && weapon.shotsFired == 0; i++)
        {
            player.position = new Vector3(-12f, 0f, 50f);
            world.Step(Frame);
            if (glint.Lit && litAt < 0f) litAt = world.Time.Time;
        }
        Assert.True(weapon.shotsFired > 0, "the marksman never fired");
        Assert.True(litAt >= 0f, "no glint before the shot");
        Assert.True(world.Time.Time - litAt >= 1f, $"the glint showed only {world.Time.Time - litAt:F2} s before the shot");
    }

    [Fact]
    public void ReinforcementsComeThroughTheirSpawnPointCarryingANpcWeaponsEnablerAndCountAsKills()
    {
        using var world = Start(4);
        var level = Gsh.levelHandler!;
        world.RunFrames((int)(5f / Frame));
        Gsh.ok_objective_Dialoug_Main_Handler();
        var call = level.GetComponentsInChildren<ReinforcementSpawner>(true).Single();
        Assert.Equal(6, level.TotalNoEnemies);
        world.RunFrames((int)((call.after + call.gap + 1f) / Frame));
        Assert.Equal(2, call.brought);
        var arrived = level.fpsEnemies!.GetComponentsInChildren<AI>().Where(a => a.spawned && a.SpawnPointComponent != null).ToList();
        Assert.Equal(2, arrived.Count);
        Assert.All(arrived, a => Assert.NotNull(a.GetComponentInChildren<NPCWeapons_Enabler>(true)));
        int before = level.RemainingNoEnemies;
        arrived[0].GetComponent<NpcHealth>()!.ApplyDamage(1000f, Vector3.UnitZ, level.player!.transform.position, level.player.transform, true, false, null, 1f);
        world.RunFrames(2);
        Assert.Equal(before - 1, level.RemainingNoEnemies);
        // The companion is no enemy: he is not counted and waits for the use key.
        var mate = level.fpsEnemies.GetComponentsInChildren<AI>().Single(a => a.name == "Mendoza");
        Assert.True(mate.followOnUse);
        Assert.False(mate.followPlayer);
        Assert.Equal(1, mate.factionNum);
    }
}
