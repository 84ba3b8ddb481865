/*
 * Turns a level's data into live objects parented to the level's transform. Build walks the lists
 * one after another and leaves most of the construction to the prefab classes, while CellDoor and
 * Spawner handle the two cases that need several linked objects. Enemies are created switched off,
 * to be brought in later by the wave or spawning component that is added after them. Cutscene
 * direction comes last and is attached to cutscene objects that the caller has already made.
 */
using System.Numerics;
using Cellblock.Content.Cutscenes;
using Cellblock.Content.LevelFiles;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Animation;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.npc;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Props;

/// <summary>Builds a level's scripted part under the level's object: doors, cells and alarms, fences, background characters, waves, cutscene volumes.</summary>
public static class LevelScriptBuilder
{
    /// <summary>The centre of cell <paramref name="cell"/>'s door gap in the block and the way its bars run.</summary>
    public static (Vector3 at, float yaw) CellDoorSpot(char block, int cell)
    {
        // The block letter may be in either case, since it is lowered before the place is looked
        // up. Only the entrance's X is used; the cell number settles the rest, and the yaw is the
        // same for each cell.
        float ox = Prison.PrisonPlaces.Get($"block_{char.ToLowerInvariant(block)}.entrance").Position.X;
        return (Prison.CellBlockBuilder.CellDoor(ox, cell), -90f);
    }

    /// <summary>Builds the doors, fences, background characters, waves, spawners and cutscene direction of a level.</summary>
    public static void Build(GameWorld world, Transform level, LevelData s, IReadOnlyList<GameObject> cutscenes)
    {
        // One material shared by all the locked slabs of this level; the other kinds of door bring
        // their own.
        var steel = new Material("door", new Color(0.35f, 0.38f, 0.42f), ProceduralTextures.MetalPlate());
        foreach (var d in s.Doors)
        {
            switch (d.Kind)
            {
                case DoorKind.Sliding: DoorPrefabs.Sliding(world, level, d.SceneName, d.At!.Position, d.Yaw); break;
                case DoorKind.Swinging: DoorPrefabs.Swinging(world, level, d.SceneName, d.At!.Position, d.Yaw); break;
                case DoorKind.Cell: CellDoor(world, level, d); break;
                case DoorKind.Locked:
                {
                    // A plain slab with a collider: it never opens, and one that starts open stands turned aside.
                    var slab = new GameObject(world, d.SceneName, level);
                    // The slab is 2.6 tall and centred on its object, so raising it by half, 1.3,
                    // rests its lower edge on the door's spot.
                    slab.transform.position = d.At!.Position + new Vector3(0f, 1.3f, 0f);
                    slab.transform.eulerAngles = new Vector3(0f, d.Yaw + (d.Open ? 90f : 0f), 0f);
                    slab.transform.localScale = new Vector3(2f, 2.6f, 0.12f);
                    slab.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = steel; });
                    slab.AddComponent<BoxCollider>();
                    break;
                }
            }
        }
        foreach (var f in s.Fences) LaserFencePrefab.Build(world, level, f.At.Position, f.Yaw, f.Width);
        for (int i = 0; i < s.SearchLights.Count; i++)
            SearchLightPrefab.Build(world, level, s.SearchLights[i].At.Position, s.SearchLights[i].Radius, s.SearchLights[i].Speed, i);
        for (int i = 0; i < s.Extras.Count; i++)
        {
            var e = s.Extras[i];
            // The list index serves as the person number, so reordering the extras changes their
            // skin, hair and height.
            BackgroundCharacterPrefab.Build(world, level, e.Name, e.Repertoire, e.At.Position, e.Yaw, person: i, guard: e.Guard);
        }
        for (int i = 0; i < s.Waves.Count; i++)
        {
            var w = s.Waves[i];
            var holder = new GameObject(world, $"Waves {i}", level);
            // A tag that belongs to no gang falls back to the guards for looks and names, but the
            // fighters below still receive the tag as written.
            var gang = MeleeGang.ForTag(w.Tag) ?? MeleeGang.Guards;
            // Where a gang uses one tag for both boss and members, the second test makes its
            // fighters ordinary members.
            bool boss = w.Tag == gang.bossTag && w.Tag != gang.memberTag;
            for (int k = 0; k < w.Spots.Count; k++)
            {
                var enemy = MeleeFighterPrefab.Build(world, holder.transform, gang, $"{gang.displayName} {k + 1}", w.Spots[k].Position, 180f, person: k, boss: boss);
                enemy.tag = w.Tag;
                // The whole wave is built up front and left inactive under the holder, whose
                // component is added only once the fighters are there.
                enemy.SetActive(false);
            }
            holder.AddComponent<handleEnemiesWave>(h =>
            {
                h.totalEnemies = w.Spots.Count;
                h.EnemiesPerWave = w.PerWave;
                h.initialGapTimer = w.InitialGap;
                h.gapTimer = w.Gap;
            });
        }
        for (int i = 0; i < s.Spawners.Count; i++) Spawner(world, level, s.Spawners[i], i);
        // Directions and cutscene objects are paired by their position in the two lists, stopping
        // at the shorter one. A direction with no shots, lines or actors is skipped, which leaves
        // that cutscene undirected.
        for (int i = 0; i < s.Cutscenes.Count && i < cutscenes.Count; i++)
            if (s.Cutscenes[i].Shots.Count > 0 || s.Cutscenes[i].Lines.Count > 0 || s.Cutscenes[i].Actors.Count > 0)
                CutSceneDirector.Direct(world, cutscenes[i], s.Cutscenes[i]);
    }

    /// <summary>
    /// Builds one cell door at the spot computed from its block and cell, with cell 1 used when
    /// none is given. A closed door gets an alarm unless the data says false outright, so a missing
    /// value counts as yes.
    /// </summary>
    static void CellDoor(GameWorld world, Transform level, DoorData d)
    {
        int cell = d.Cell ?? 1;
        char block = d.BlockLetter;
        var (at, yaw) = CellDoorSpot(block, cell);
        var (door, volume) = DoorPrefabs.Cell(world, level, d.SceneName, at, yaw, new Vector3(1.6f, 2.4f, 2.2f));
        // The prison's closed bars in that gap make way for this level's door while the level is on.
        if (world.Scenes.Find(Prison.CellBlockBuilder.CellBarsName(char.ToUpperInvariant(block).ToString(), cell)) is { } bars)
            door.AddComponent<setObjectActivity>(a => { a.setObjectsInactive = [bars]; a.setObjectsActiveOnDisable = [bars]; });
        if (d.Open)
        {
            // Standing open from the start: nothing left to open, so no volume and no alarm.
            door.GetComponent<Animator>()?.SetBool("cellDoor_Open", true);
            // DoorLeaf follows the animator's state, so both calls are needed: the flag keeps the
            // door open, and StartOpen spares it the 1.1 second roll and the sound at the start of
            // the level.
            door.GetComponent<DoorLeaf>()?.StartOpen();
            volume.gameObject.SetActive(false);
        }
        else if (d.Alarm ?? true) AlarmPrefab.Build(world, level, new Vector3(Prison.PrisonPlaces.Get($"block_{block}.entrance").Position.X, at.Y + 3.95f, at.Z), volume);
    }

    static void Spawner(GameWorld world, Transform level, SpawnerData sp, int index)
    {
        var gang = MeleeGang.ForTag(sp.Tag) ?? MeleeGang.Guards;
        bool boss = sp.Tag == gang.bossTag && sp.Tag != gang.memberTag;
        // The templates wait switched off; the volume copies them in.
        var templates = new GameObject(world, $"Spawner {index} Templates", level);
        // A single template serves both spawn points, as npc1 and npc2 below; a change to it
        // therefore shows on both sides.
        var npc = MeleeFighterPrefab.Build(world, templates.transform, gang, gang.displayName, Vector3.Zero, 0f, person: index, boss: boss);
        npc.tag = sp.Tag;
        npc.SetActive(false);

        Transform Spot(string name, PlaceRef at, float yaw)
        {
            var t = new GameObject(world, name, level).transform;
            t.position = at.Position;
            t.rotation = MathUtil.FromEuler(0f, yaw, 0f);
            return t;
        }
        PatrolArea Route(string name, List<PlaceRef> points)
        {
            var area = new GameObject(world, name, level);
            // The waypoints are created in list order and before the PatrolArea is added, so the
            // component finds its children already in place.
            foreach (var p in points) new GameObject(world, "Waypoint", area.transform).transform.position = p.Position;
            return area.AddComponent<PatrolArea>();
        }
        var first = Spot($"Spawn {index}a", sp.First, sp.FirstYaw);
        var second = Spot($"Spawn {index}b", sp.Second, sp.SecondYaw);
        var volume = new GameObject(world, $"Spawning Volume {index}", level);
        // Needs at least three sizes, or the indexing throws; LevelScriptChecker reports any other
        // count.
        var size = new Vector3(sp.Size[0], sp.Size[1], sp.Size[2]);
        // The spot marks the floor, so the box is lifted by half its height: a size of 3 raises
        // its centre by 1.5.
        volume.transform.position = sp.At.Position + new Vector3(0f, size.Y / 2f, 0f);
        volume.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
        volume.AddComponent<Enemy_SpawningTrigger_Handler>(h =>
        {
            h.spawningArea1 = first;
            h.spawningArea2 = second;
            // Each door is placed from the same position and yaw as its spawn point, so the two
            // stay lined up when the level data moves them.
            h.door1 = DoorPrefabs.SpawnDoor(world, level, $"Spawn Door {index}a", sp.First.Position, sp.FirstYaw);
            h.door2 = DoorPrefabs.SpawnDoor(world, level, $"Spawn Door {index}b", sp.Second.Position, sp.SecondYaw);
            h.npc1 = npc;
            h.npc2 = npc;
            h.area1 = Route($"Spawn Route {index}a", sp.FirstRoute);
            h.area2 = Route($"Spawn Route {index}b", sp.SecondRoute);
        });
    }
}
