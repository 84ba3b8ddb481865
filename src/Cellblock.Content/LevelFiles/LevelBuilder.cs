using System.Numerics;
using Cellblock.Content.Hud;
using Cellblock.Content.Prefabs;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;
using Cellblock.Game.scripting;

namespace Cellblock.Content.LevelFiles;

/// <summary>Builds one checked level file as the level object under its mode's container, with its <see cref="LevelHandler"/>.</summary>
public static class LevelBuilder
{
    static readonly Material PickupGlow = new("pickup glow", new Color(1f, 0.85f, 0.3f, 0.45f)) { unlit = true, transparent = true, emission = new Color(0.6f, 0.45f, 0.1f) };

    /// <summary>The melee kit's weapon for a file's pickup kind (a shank is the kit's knife, a chair its chair leg); −1 draws one at start.</summary>
    public static int PickupWeapon(PickupKind kind) => kind switch
    {
        PickupKind.Pipe => 1,
        PickupKind.Bat => 2,
        PickupKind.Knife or PickupKind.Shank => 3,
        PickupKind.Chair => 5,
        _ => -1,
    };

    /// <param name="headShotText">The on-screen "HEADSHOT!" the first-person NPCs flash when the player's shot to the head kills.</param>
    public static GameObject Build(GameWorld world, Transform container, LevelData d, FirstPersonPlayer? fpsPlayer, Text? headShotText = null)
    {
        var level = new GameObject(world, $"Level {d.Number}", container);
        level.SetActive(false);
        var spawn = new GameObject(world, "SpawnPoint", level.transform);
        spawn.transform.position = d.Spawn.Position;
        spawn.transform.eulerAngles = new Vector3(0f, d.Spawn.Yaw, 0f);

        var areas = new Dictionary<string, PatrolArea>(StringComparer.Ordinal);
        foreach (var a in d.PatrolAreas)
        {
            var areaObject = new GameObject(world, a.Name, level.transform);
            var area = areaObject.AddComponent<PatrolArea>();
            for (int i = 0; i < a.Points.Count; i++)
            {
                var wp = new GameObject(world, $"Waypoint {i}", areaObject.transform);
                wp.transform.position = a.Points[i].Position;
            }
            areas[a.Name] = area;
        }

        // The shooters' routes are the same patrol areas, walked as the first-person kit's routes.
        var routes = new Dictionary<string, PatrolRoute>(StringComparer.Ordinal);
        PatrolRoute? RouteOf(string? name)
        {
            if (name == null || !areas.TryGetValue(name, out var area)) return null;
            if (!routes.TryGetValue(name, out var route))
            {
                var go = new GameObject(world, name + " Route", level.transform);
                foreach (var wp in area.transform.Children) new GameObject(world, wp.gameObject.name, go.transform).transform.position = wp.position;
                routes[name] = route = go.AddComponent<PatrolRoute>();
            }
            return route;
        }

        GameObject? fpsEnemies = null;
        int melees = 0;
        foreach (var n in d.Npcs)
        {
            Transform parent = level.transform;
            if (n.Brain != NpcBrainKind.Melee)
            {
                fpsEnemies ??= new GameObject(world, "FpsEnemies", level.transform);
                fpsEnemies.SetActive(false);
                parent = fpsEnemies.transform;
            }
            if (n.Brain == NpcBrainKind.Melee)
            {
                var gang = n.Partner ? MeleeGang.JadeCobras : MeleeGang.ForTag(n.Tag) ?? (n.Tag.Contains("Guard") ? MeleeGang.Guards : MeleeGang.RustDogs);
                var fighter = MeleeFighterPrefab.Build(world, parent, gang, n.Name, n.At.Position, n.Yaw ?? n.At.Yaw, person: melees++, viewCone: n.ViewCone);
                fighter.tag = n.Partner ? ProtectedPartner.Tag : n.Tag;
                var brain = fighter.GetComponent<MeleeNpcBrain>()!;
                if (n.Health is { } hp) brain.maxHealth = hp;
                brain.SetPatrolArea(n.Route != null ? areas[n.Route] : null);
                if (n.Partner) MakePartner(fighter, brain);
                continue;
            }
            if (n.Brain == NpcBrainKind.Companion)
            {
                // The companion waits where he stands until the player tells him to follow (use key), unless told to follow from the start.
                var mate = FpsNpcPrefab.Build(world, FpsNpcPrefabKind.Companion, n.At.Position, n.Yaw ?? n.At.Yaw, parent, headShotText, name: n.Name,
                    configure: a =>
                    {
                        a.followPlayer = n.Start == NpcStart.Follow;
                        a.waypointGroup = RouteOf(n.Route);
                        a.standWatch = n.Start != NpcStart.Patrol;
                    });
                if (n.Tag != "Untagged") mate.gameObject.tag = n.Tag;
                continue;
            }
            // Shooters are the full first-person NPCs; each death counts toward the level's kills.
            var kind = n.Tag.Contains("Guard") ? FpsNpcPrefabKind.Guard : FpsNpcPrefabKind.Inmate;
            var shooter = FpsNpcPrefab.Build(world, kind, n.At.Position, n.Yaw ?? n.At.Yaw, parent, headShotText, name: n.Name, configure: a =>
            {
                a.huntPlayer = n.Start == NpcStart.Hunt;
                a.waypointGroup = RouteOf(n.Route);
                a.standWatch = n.Start == NpcStart.Watch;
            });
            shooter.gameObject.tag = n.Tag;
            if (n.Marksman) FpsNpcPrefab.MakeMarksman(world, shooter);
            if (shooter.GetComponent<NpcWeapon>() is { } gun) gun.damage *= d.ShooterDamage;
            shooter.GetComponent<NpcHealth>()?.deathEvent.AddListener(_ => Gameplay_Script_Handler.gsh?.EnemyKilled());
        }

        // Reinforcements come with the fight: their spawn points sit with the enemies and wake when those are switched on.
        if (d.Reinforcements.Count > 0)
        {
            fpsEnemies ??= new GameObject(world, "FpsEnemies", level.transform);
            fpsEnemies.SetActive(false);
            var templates = new GameObject(world, "Reinforcement Templates", level.transform);
            templates.SetActive(false);
            for (int i = 0; i < d.Reinforcements.Count; i++)
                ReinforcementBuilder.Build(world, fpsEnemies.transform, templates.transform, d.Reinforcements[i], i, RouteOf(d.Reinforcements[i].Route), fpsPlayer, headShotText, d.ShooterDamage);
        }

        if (d.Checkpoints.Count > 0)
        {
            var route = new GameObject(world, "Checkpoints", level.transform);
            var glow = new Material("checkpoint", new Color(0.3f, 0.9f, 1f, 0.35f)) { unlit = true, transparent = true, emission = new Color(0.2f, 0.6f, 0.8f) };
            for (int i = 0; i < d.Checkpoints.Count; i++)
            {
                var c = d.Checkpoints[i];
                var cp = new GameObject(world, c.Name, route.transform);
                cp.transform.position = c.At.Position + new Vector3(0f, 1.5f, 0f);
                cp.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(3f, 3f, 3f); });
                cp.AddComponent<MinimapMarker>();
                cp.AddComponent<Checkpoint_Event_Handler>();
                var beam = new GameObject(world, "Beam", cp.transform);
                beam.transform.localScale = new Vector3(1.6f, 3f, 1.6f);
                beam.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = glow; r.castShadows = false; });
                cp.SetActive(i == 0);
            }
            route.AddComponent<CheckpointSystem_Handler>();
        }

        foreach (var t in d.Triggers)
        {
            var size = new Vector3(t.Size[0], t.Size[1], t.Size[2]);
            var trigger = new GameObject(world, t.Kind == TriggerKind.Cutscene ? "Cutscene Trigger" : $"Trigger {t.Kind}", level.transform);
            trigger.transform.position = t.At.Position + new Vector3(0f, size.Y / 2f, 0f);
            trigger.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
            switch (t.Kind)
            {
                case TriggerKind.Complete: trigger.AddComponent<LevelComplete_Handler>(); break;
                case TriggerKind.LeaveArea: trigger.AddComponent<LevelFailTriggerHandler>(); trigger.AddComponent<LeaveAreaWarning>(); break;
                case TriggerKind.Objective: trigger.AddComponent<PlayerDetector_ObjectiveEvent>(); break;
                case TriggerKind.Cutscene: trigger.AddComponent<handleTrigger>(); break;
            }
        }

        foreach (var pickup in d.Pickups)
        {
            // A weapon spawner: the kit's display models as child 0, the file's weapon shown (or one drawn at start), a glow under it.
            var item = new GameObject(world, $"Pickup {pickup.Weapon}", level.transform);
            item.transform.position = pickup.At.Position + new Vector3(0f, 0.05f, 0f);
            var models = new GameObject(world, "Models", item.transform);
            for (int k = 0; k < MeleeWeaponPrefabs.Count; k++) MeleeWeaponPrefabs.BuildDisplayModel(world, k, models.transform);
            var glow = new GameObject(world, "Pickup Glow", item.transform);
            glow.transform.localScale = new Vector3(0.9f, 0.01f, 0.9f);
            glow.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cylinder; r.material = PickupGlow; r.castShadows = false; });
            item.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.9f; c.center = new Vector3(0f, 0.8f, 0f); });
            item.AddComponent<RandomWeapon_Spawner>(w => w.weaponNum = PickupWeapon(pickup.Weapon));
        }

        var shots = new GameObject[d.Cutscenes.Count];
        for (int i = 0; i < shots.Length; i++)
        {
            var c = d.Cutscenes[i];
            var shot = new GameObject(world, $"Cutscene {i}", level.transform) { tag = "MainCamera" };
            // A still camera stands where the file says; a directed one starts where its first shot does.
            var from = c.At?.Position ?? c.Shots[0].From.Position - new Vector3(0f, 1.7f, 0f);
            var look = c.LookAt?.Position ?? c.Shots[0].Look.Position - new Vector3(0f, 1.2f, 0f);
            shot.transform.position = from + new Vector3(0f, 1.7f, 0f);
            shot.transform.LookAt(look + new Vector3(0f, 1.2f, 0f));
            shot.AddComponent<Camera>(cam => cam.depth = 10f);
            shot.SetActive(false);
            shots[i] = shot;
        }

        LevelScriptBuilder.Build(world, level.transform, d, shots);
        // A sneaking level shows the player when he is seen; built before the components so a zone can sit on its slot.
        if (d.Rig == LevelRig.ThirdPerson && (d.SearchLights.Count > 0 || d.Npcs.Any(n => n is { ViewCone: true })))
            SeenScreenEffectHud.Build(world, level.transform);
        PlacedComponentsBuilder.Build(world, level.transform, d.Components);
        Strengthen(level, d);

        level.AddComponent<LevelHandler>(l =>
        {
            l.FirstWeapon = (LevelHandler.Weapons)(int)d.FirstWeapon;
            l.fpsEnemies = fpsEnemies;
            l.SpawnPoint = spawn.transform;
            // One count: on a first-person level it is the shooters (the checker holds the file to that).
            l.totalEnemies = d.Enemies;
            l.CutScenes = shots;
            l.CutSceneTimer = d.Cutscenes.Select(c => c.PlaySeconds).ToArray();
            l.RemainingNoEnemies = d.Rig == LevelRig.FirstPerson ? d.Enemies : 0;
            l.RewardedCoins = d.RewardedCoins;
            l.startCutscene = d.StartCutscene;
            l.endCutScene = d.EndCutscene;
            l.fpsLevel = d.Rig == LevelRig.FirstPerson;
            l.player = l.fpsLevel ? fpsPlayer : null;
            l.initialHealth = d.InitialHealth;
            l.healthRecovery = d.HealthRecovery;
            l.healthRecoveryDelay = d.HealthRecoveryDelay;
            l.healthRecoveryCap = d.HealthRecoveryCap / 100f;
            l.LevelScene = (LevelHandler.Time)(int)d.TimeOfDay;
        });
        if (d.Rig == LevelRig.FirstPerson) level.AddComponent<LastShootersOnMinimap>(m => m.level = level.GetComponent<LevelHandler>());
        return level;
    }

    /// <summary>He stands at his work: he targets no one and his blows hurt no one; his marker is a friend's.</summary>
    static void MakePartner(GameObject fighter, MeleeNpcBrain brain)
    {
        brain.sensor.detectionTags.Clear();
        brain.melee?.hitProperties.damageTags.Clear();
        if (fighter.GetComponentInChildren<MinimapMarker>(includeInactive: true) is { } marker) marker.iconColor = new Color(0.2f, 0.9f, 0.3f);
        fighter.AddComponent<ProtectedPartner>();
    }

    /// <summary>
    /// The level's factors on every melee enemy, those waves and spawners bring included (their templates are here);
    /// with a partner in the level, every enemy goes for him as well as for the player.
    /// </summary>
    static void Strengthen(GameObject level, LevelData d)
    {
        bool partner = d.Npcs.Any(n => n is { Partner: true });
        foreach (var brain in level.GetComponentsInChildren<MeleeNpcBrain>(includeInactive: true))
        {
            if (brain.GetComponent<ProtectedPartner>() != null) continue;
            brain.maxHealth *= d.MeleeHealth;
            if (brain.melee is { } melee) melee.damage *= d.MeleeDamage;
            if (!partner) continue;
            brain.sensor.detectionTags.Add(ProtectedPartner.Tag);
            brain.melee?.hitProperties.damageTags.Add(ProtectedPartner.Tag);
        }
    }
}
