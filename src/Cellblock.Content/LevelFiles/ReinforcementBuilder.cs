/*
 * Sets up one reinforcement entry in three linked steps. A template NPC is built under the
 * templates object, a spawn point that refers to it is placed under the enemies, and a
 * ReinforcementSpawner receives that point with the count and timings. The spawner sits on the
 * spawn point itself, or on a separate trigger volume when the entry says where the player must
 * walk in. The index only serves to number the object names, from 1.
 */
using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.LevelFiles;

/// <summary>Builds one reinforcement spawn point: the NPC template (with a random spare gun on its back), the kit's spawn point and the call.</summary>
public static class ReinforcementBuilder
{
    public static void Build(GameWorld world, Transform enemies, Transform templates, ReinforcementData r, int index, PatrolRoute? route,
        FirstPersonPlayer? player, Text? headShotText, float damage = 1f)
    {
        // The match is case-sensitive and looks anywhere in the tag; a tag without "Guard" gives
        // an inmate.
        var kind = r.Tag.Contains("Guard", StringComparison.Ordinal) ? FpsNpcPrefabKind.Guard : FpsNpcPrefabKind.Inmate;
        var template = FpsNpcPrefab.Build(world, kind, r.At.Position, r.At.Yaw, templates, headShotText, name: $"Reinforcement {index + 1}");
        template.gameObject.tag = r.Tag;
        // Scales the damage of the template's own gun, if it has one; the default factor of 1
        // leaves it as built.
        if (template.GetComponent<NpcWeapon>() is { } gun) gun.damage *= damage;
        // What each one carries on his back besides his gun is drawn when he arrives: nothing, a pistol, a shotgun or an SMG.
        var holder = new GameObject(world, "NPC Weapons", template.transform);
        holder.transform.localPosition = new Vector3(0.12f, 1.25f, -0.22f);
        holder.transform.localEulerAngles = new Vector3(0f, 90f, 70f);
        new GameObject(world, "None", holder.transform);
        // The models are built switched off, behind "None" as the first child, so none shows until
        // the enabler picks.
        for (int slot = 2; slot <= 4; slot++)
            FpsWeaponModels.Build(world, slot, holder.transform, withHands: false, out _, out _).SetActive(false);
        holder.AddComponent<NPCWeapons_Enabler>();

        var go = new GameObject(world, $"Reinforcements {index + 1}", enemies);
        go.transform.position = r.At.Position;
        go.transform.eulerAngles = new Vector3(0f, r.At.Yaw, 0f);
        var point = go.AddComponent<NpcSpawnPoint>(p =>
        {
            p.NPCPrefab = template.gameObject;
            p.huntPlayer = r.Hunt;
            p.waypointGroup = route;
            p.playerTransform = player?.transform;
        });
        // Without a volume the spawner shares the spawn point's object.
        var call = go;
        if (r.When != null)
        {
            call = new GameObject(world, $"Reinforcements {index + 1} Call", enemies);
            var size = new Vector3(r.Size[0], r.Size[1], r.Size[2]);
            // Raised by half the height so the box stands on the place: the default size [6, 3, 6]
            // lifts it 1.5 m.
            call.transform.position = r.When.Position + new Vector3(0f, size.Y / 2f, 0f);
            call.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
        }
        call.AddComponent<ReinforcementSpawner>(s =>
        {
            s.point = point;
            s.enemies = enemies;
            s.count = r.Count;
            s.after = r.After;
            s.gap = r.Gap;
            s.waitForPlayer = r.When != null;
        });
    }
}
