/*
 * Turns each component entry into engine objects in one pass. Build hands the entries to Place in
 * file order; Place resolves names through Find, picks or makes a host object, and a switch on the
 * kind attaches and fills the component. Check is a separate pass that places nothing and reports
 * problems through the callbacks it is given. Place indexes all three numbers of a size wherever
 * it needs a volume, so sizes must have the right length before Build runs.
 */
using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Physics2D;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.npc;
using Cellblock.Game.scripting;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Places a level file's <c>components</c> once the rest of the level stands, so they can name its objects.
/// A name that is not in the level is logged and left out; the component is placed without it.
/// </summary>
public static class PlacedComponentsBuilder
{
    public static void Build(GameWorld world, Transform level, IReadOnlyList<PlacedComponentData> components)
    {
        // Order matters: a new host goes under the level with its label as name, so a later entry
        // can refer to an object that an earlier one made.
        foreach (var c in components) Place(world, level, c);
    }

    static void Place(GameWorld world, Transform level, PlacedComponentData c)
    {
        string label = c.Name ?? c.Kind.ToString();
        // Returns null after logging, so callers must cope with a missing object.
        GameObject? Named(string name)
        {
            // The level's own objects first, then the prison's (the laser fence's gate a level switches off).
            var found = Find(level, name) ?? world.Scenes.Find(name)?.transform;
            if (found == null) world.Log.Error($"Level component {label}: no object named '{name}' in {level.gameObject.name}");
            return found?.gameObject;
        }
        // Names that were not found drop out, so the array can be shorter than the list and keeps
        // the order of those that remain.
        GameObject[] All(List<string> names) => names.Select(Named).OfType<GameObject>().ToArray();
        // An object found through On wins, and At is then ignored. If On names nothing in the
        // level, the error is logged and a new object is made as if On had been left out.
        GameObject Host()
        {
            if (c.On != null && Named(c.On) is { } on) return on;
            var go = new GameObject(world, label, level);
            // Places mark the bottom of a volume while a box is centred on its object, so the
            // object is raised by half the height: size [3, 3, 3] lifts it 1.5 m and the box
            // reaches from the place to 3 m above it.
            if (c.At != null) go.transform.position = c.At.Position + new Vector3(0f, c.Size[1] / 2f, 0f);
            return go;
        }
        Vector3 Size() => new(c.Size[0], c.Size[1], c.Size[2]);
        // Puts the trigger box on whatever Host gives, which may be an existing object of the
        // level.
        GameObject Volume()
        {
            var go = Host();
            go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = Size(); });
            return go;
        }

        switch (c.Kind)
        {
            case PlacedComponentKind.InstantiateSceneObjects:
            {
                // Looked up before Host runs, so a new host with the same name cannot be found in
                // place of the real object. An empty list leaves the template null, and names
                // after the first are not read.
                var template = c.Objects.Count > 0 ? Named(c.Objects[0]) : null;
                Host().AddComponent<InstantiateSceneObjects>(i => i.LevelObj = template);
                break;
            }
            case PlacedComponentKind.InsideCellBlocksRemoveNonUsed:
            {
                var target = c.Objects.Count > 0 ? Named(c.Objects[0]) : null;
                Volume().AddComponent<Inside_CellBlocks_Remove_NonUsed>(r => r.target = target);
                break;
            }
            case PlacedComponentKind.DetectingImageEffects:
            {
                // The host has a RectTransform when On names an interface element; the zone then
                // becomes a new child of it, and the collider goes on that child.
                var zone = Host();
                // On an interface element the zone is a rectangle of size[0] x size[1] canvas pixels centred on it.
                if (zone.transform is RectTransform)
                    zone = UiBuilder.Element(zone.transform, UiPlace.Center(0f, 0f, c.Size[0], c.Size[1]), label).gameObject;
                // The same two numbers size the box in both cases, as canvas pixels or as world
                // units; size[2] plays no part in the 2D collider.
                zone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(c.Size[0], c.Size[1]); });
                zone.AddComponent<Detecting_ImageEffects>();
                break;
            }
            case PlacedComponentKind.RemoveLookAtTriggerEvent:
            {
                var characters = All(c.Objects).Select(g => g.transform).ToArray();
                Volume().AddComponent<Remove_LookAt_TriggerEvent>(r => r.characters = characters);
                break;
            }
            case PlacedComponentKind.SetObjectActivity:
            {
                // The four lists are resolved before the host is made, so they refer to objects
                // that stood there already. An empty list gives an empty array.
                var (show, hide, showOff, hideOff) = (All(c.Show), All(c.Hide), All(c.ShowOnDisable), All(c.HideOnDisable));
                Host().AddComponent<setObjectActivity>(s =>
                {
                    s.setObjectsActive = show;
                    s.setObjectsInactive = hide;
                    s.setObjectsActiveOnDisable = showOff;
                    s.setObjectsInactiveOnDisable = hideOff;
                });
                break;
            }
            case PlacedComponentKind.NpcWeaponsEnabler:
                // This kind makes no host: each NPC found gets a holder of its own, so On and At
                // have no effect.
                foreach (var npc in All(c.Objects))
                {
                    // Child 0 stands for "no weapon"; the rest are the melee kit's weapon models, one shown at random.
                    var holder = new GameObject(world, "NPC Weapons", npc.transform);
                    holder.transform.localPosition = new Vector3(0.3f, 1f, 0.1f);
                    new GameObject(world, "None", holder.transform);
                    // Starts at 1 because "None" already holds child 0, which keeps child numbers
                    // in step with the indexes of Stats.
                    for (int k = 1; k < MeleeWeaponPrefabs.Stats.Length; k++) MeleeWeaponPrefabs.BuildDisplayModel(world, k, holder.transform);
                    // Added last, so the full set of children is there whenever the component
                    // looks at them.
                    holder.AddComponent<NPCWeapons_Enabler>();
                }
                break;
            case PlacedComponentKind.RandomFriendInDestressSpawner:
            {
                // The spawner's child n is gang n's friend group, switched on when that gang is drawn; child 0 is not a gang.
                var spawner = Host();
                // Must be made before the groups move in: on a host without children it takes
                // index 0, and objects[0] then becomes child 1, objects[1] child 2.
                new GameObject(world, "No Friend", spawner.transform);
                foreach (var group in All(c.Objects))
                {
                    // Switched off so that no group is active until its gang is drawn; the move
                    // below keeps the group where it stands in the world.
                    group.SetActive(false);
                    group.transform.SetParent(spawner.transform, true);
                }
                var others = All(c.Others);
                spawner.AddComponent<RandomFriend_InDestress_Spawner>(r => r.otherEnemies = others);
                break;
            }
            case PlacedComponentKind.Level10CutSceneHandler:
            {
                // The order of objects in the file decides each animator's index, which is what
                // the cutscene events refer to.
                var animators = All(c.Objects).Select(g => g.GetComponentInChildren<Animator>(true)).ToArray();
                Host().AddComponent<Level10CutSceneHandler>(h => h.animator = animators);
                break;
            }
            case PlacedComponentKind.FactionSelectorHandler:
                Host().AddComponent<FactionSelector_Handler>();
                break;
            case PlacedComponentKind.GameCurrenyCalculator:
            {
                // Kept in a variable because both components must share one object; without On, a
                // second call to Host would make another.
                var host = Host();
                // The count-up shows on the host's own label when it has one (a calculator placed on a sign).
                host.AddComponent<LetterTyping>(t => t.MyText = host.GetComponent<Text>());
                host.AddComponent<Game_CurrenyCalculator>(g => g.timeTaken_CompleteLevel = c.Minutes);
                break;
            }
        }
    }

    /// <summary>
    /// Searches depth first and tests a child before its descendants, but never the starting
    /// object. The first match wins, so a "door" inside the first child is found before a "door"
    /// that is the second child. The comparison is exact, including case.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Checks the entries a level file gives; each problem names its field under "components".</summary>
    public static void Check(IReadOnlyList<PlacedComponentData?> components, Action<string, string> error, Action<string, PlaceRef?, bool> place,
        Action<string, float[]> size)
    {
        for (int i = 0; i < components.Count; i++)
        {
            // A null in the JSON list arrives here as a null entry; it is reported and skipped, so
            // the remaining entries are still checked in the same pass.
            if (components[i] is not { } c)
            {
                error($"components[{i}]", "an empty entry; leave it out");
                continue;
            }
            string f = $"components[{i}]";
            bool volume = c.Kind is PlacedComponentKind.InsideCellBlocksRemoveNonUsed or PlacedComponentKind.RemoveLookAtTriggerEvent
                or PlacedComponentKind.DetectingImageEffects;
            place(f + ".at", c.At, false);
            // Giving On is enough here; whether that object exists is only found out when the
            // level is built.
            if (volume && c.At == null && c.On == null) error(f + ".at", "a volume needs a place (at) or an object to sit on (on)");
            size(f + ".size", c.Size);
            bool needsObjects = c.Kind is PlacedComponentKind.InstantiateSceneObjects or PlacedComponentKind.NpcWeaponsEnabler
                or PlacedComponentKind.RandomFriendInDestressSpawner or PlacedComponentKind.RemoveLookAtTriggerEvent or PlacedComponentKind.Level10CutSceneHandler;
            if (needsObjects && c.Objects.Count == 0) error(f + ".objects", $"{c.Kind} needs at least one object name");
            // Matches the spawner's layout, where child 0 is no gang and the groups take children
            // 1 to 3.
            if (c.Kind == PlacedComponentKind.RandomFriendInDestressSpawner && c.Objects.Count > 3) error(f + ".objects", "one friend group per gang, at most 3");
            // Both ends are allowed: 1 and 600 pass, 0 and 601 are reported. Other kinds do not
            // read the minutes, so theirs are not checked.
            if (c.Kind == PlacedComponentKind.GameCurrenyCalculator && c.Minutes is < 1 or > 600) error(f + ".minutes", "must be 1 to 600");
        }
    }
}
