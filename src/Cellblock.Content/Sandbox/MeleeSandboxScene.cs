/*
 * Builds the melee test room in one pass through Build: the static room first, then the level
 * controller, the player with his camera, the fighters and guard, the pickup, the faction selector
 * and finally the HUD. The order matters because later objects are handed references to earlier
 * ones. The camera needs the player's transform, the rig then needs the camera and its lock-on
 * component, and Hud needs all three. Pickup and Hud only assemble objects, and once Build
 * returns, play is driven by the components it attached.
 */
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.kits.touch;
using Cellblock.Game.player;
using Cellblock.Game.scripting;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Sandbox;

/// <summary>
/// The melee kit on its own: the prison gym with the player, two Night Ravens and a Jade Cobra, a guard walking
/// his round with a view cone, a weapon on the floor, the minimap and the on-screen stick.
/// </summary>
public static class MeleeSandboxScene
{
    /// <summary>
    /// Hud hands this to MeleeSandboxHud as its scene. It is the same constant GameScenes registers
    /// the scene under, so the two names cannot drift apart.
    /// </summary>
    public const string Name = Scenes.SceneNames.SandboxMelee;

    /// <summary>
    /// Half extents in x and z, so the floor runs from -14 to 14 and from -11 to 11. Furniture,
    /// fighters and waypoints are placed by hand inside these bounds and must be moved too if the
    /// room shrinks.
    /// </summary>
    static readonly Vector2 Half = new(14f, 11f);

    public static void Build(GameWorld world)
    {
        var sounds = SoundBank.Shared;
        // Sun and ambient only: a point light over the whole gym cost more per pixel than it gave.
        SceneSetup.Atmosphere(world, new Color(0.5f, 0.49f, 0.52f), fogStart: 28f, fogEnd: 80f);

        var concrete = new Material("gym-wall", Color.white, ProceduralTextures.Concrete(tint: new Color(0.75f, 0.78f, 0.8f), seed: 21)) { textureScale = new Vector2(6, 1) };
        var floor = new Material("gym-floor", Color.white, ProceduralTextures.FloorTiles(seed: 13)) { textureScale = new Vector2(14, 11) };
        var metal = new Material("gym-metal", new Color(0.5f, 0.52f, 0.56f), ProceduralTextures.MetalPlate(seed: 9));
        var mat = new Material("gym-mat", new Color(0.22f, 0.3f, 0.55f));
        var wood = new Material("gym-bench", Color.white, ProceduralTextures.Wood(seed: 4));

        // The returned room is the parent passed to each box below.
        var room = SceneSetup.WalledRoom(world, "Gym", Vector2.Zero, Half, wallHeight: 4f, wallThickness: 0.4f, floor, concrete);
        // Each standing box has a centre y of half its height, so it rests on the floor: 4 high
        // centred at 2 spans 0 to 4, level with the top of the walls.
        StaticBox.Add(world, room, "Pillar A", new Vector3(-6f, 2f, -2f), new Vector3(1f, 4f, 1f), metal);
        StaticBox.Add(world, room, "Pillar B", new Vector3(6f, 2f, -2f), new Vector3(1f, 4f, 1f), metal);
        StaticBox.Add(world, room, "Pillar C", new Vector3(0f, 2f, 6f), new Vector3(1f, 4f, 1f), metal);
        StaticBox.Add(world, room, "Bench A", new Vector3(-10f, 0.25f, -7f), new Vector3(3f, 0.5f, 0.7f), wood);
        StaticBox.Add(world, room, "Bench B", new Vector3(10f, 0.25f, 7.5f), new Vector3(0.7f, 0.5f, 3f), wood);
        StaticBox.Add(world, room, "Weight rack", new Vector3(9.5f, 0.6f, -8.5f), new Vector3(3f, 1.2f, 0.8f), metal);
        // Only 2 cm thick and without a collider, so fighters cross it as if it were bare floor.
        StaticBox.Add(world, room, "Mat", new Vector3(-3f, 0.01f, 3f), new Vector3(6f, 0.02f, 5f), mat, collide: false, castShadows: false);
        // This only sets a flag. The bake is left to the scene load, unlike Level1Scene, which
        // calls Bake itself before placing anyone.
        world.GetSystem<NavSystem>().BakeOnSceneLoad = true;

        SceneSetup.Sun(world, 58f, -30f, intensity: 1f);

        // The level controller the kit's hooks report to.
        var controllerGo = new GameObject(world, "Level Controller");
        // Created before the player exists, so its player, camera and weapon fields are filled in
        // further down.
        var gsh = controllerGo.AddComponent<Gameplay_Script_Handler>(g => g.selectedLevel_Prefs = 3);
        controllerGo.AddComponent<ObjectiveList_Handler>();

        var player = ThirdPersonRigPrefab.Build(world, null);
        player.transform.position = new Vector3(0f, 0f, -7f);
        // The rig must sit on the prefab's root object; if it were moved to a child, this would be
        // null and the assignments below would throw.
        var rig = player.GetComponent<ThirdPersonRig>()!;

        var camGo = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 3f, -12f);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.08f; });
        camGo.AddComponent<AudioListener>();
        // One lock-on component is shared by the camera, the rig and the HUD, so all three work
        // from the same target.
        var lockOn = camGo.AddComponent<LockOnTargeting>(l => l.player = player.transform);
        camGo.AddComponent<ThirdPersonCamera>(c => { c.target = player.transform; c.lockOn = lockOn; });
        // The rig and the camera refer to each other, so this half of the link has to wait until
        // the camera has been made.
        rig.cameraTransform = camGo.transform;
        rig.lockOn = lockOn;
        gsh.playerTransform = player.transform;
        gsh.mainCamera = camGo;
        gsh.playerWeapon = ThirdPersonRigPrefab.PlayerWeapons(player);

        // Two rival gangs in the middle of the gym, and a guard on his round with a view cone.
        MeleeFighterPrefab.Build(world, null, MeleeGang.NightRavens, "EnemyAI Raven 1", new Vector3(-4f, 0f, 3f), 180f, person: 2);
        MeleeFighterPrefab.Build(world, null, MeleeGang.NightRavens, "EnemyAI Raven 2", new Vector3(-2f, 0f, 4.5f), 200f, person: 4);
        MeleeFighterPrefab.Build(world, null, MeleeGang.JadeCobras, "EnemyAI Cobra", new Vector3(5f, 0f, 4f), 160f, person: 1);
        var route = new GameObject(world, "WaypointArea_Guard");
        var area = route.AddComponent<PatrolArea>();
        // The corners of a 20 by 12 rectangle, made as children of the route in order around it.
        // The guard below starts on the first corner.
        foreach (var p in new[] { new Vector3(-10f, 0, 8f), new Vector3(10f, 0, 8f), new Vector3(10f, 0, -4f), new Vector3(-10f, 0, -4f) })
            new GameObject(world, "Waypoint", route.transform).transform.position = p;
        var guard = MeleeFighterPrefab.Build(world, null, MeleeGang.Guards, "Guard", new Vector3(-10f, 0f, 8f), 90f, person: 0, viewCone: true);
        // The route is assigned after the prefab is built, and the brain must be on the guard's
        // root object to be found here.
        guard.GetComponent<MeleeNpcBrain>()!.patrolArea = area;

        Pickup(world, sounds, new Vector3(2.5f, 0f, -4f));

        // Made after the NPCs, so they have registered when it sets up the player's gang.
        new GameObject(world, "Faction Selector").AddComponent<FactionSelector_Handler>();

        Hud(world, rig, lockOn, camGo.transform);
    }

    static void Pickup(GameWorld world, SoundBank sounds, Vector3 at)
    {
        var go = new GameObject(world, "WeaponPickup");
        go.transform.position = at;
        var models = new GameObject(world, "Models", go.transform);
        // Builds one display model for each weapon index, from 0 to Count - 1, all under the
        // Models child.
        for (int k = 0; k < MeleeWeaponPrefabs.Count; k++) MeleeWeaponPrefabs.BuildDisplayModel(world, k, models.transform);
        // A trigger detects bodies without blocking them. With radius 0.9 around a centre 0.8 up,
        // it reaches from -0.1 to 1.7, covering the floor and most of a standing body.
        go.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.9f; c.center = new Vector3(0f, 0.8f, 0f); });
        go.AddComponent<AudioSource>(a => { a.clip = sounds.Get(SoundBank.Reload); a.playOnAwake = false; });
        go.AddComponent<MinimapMarker>(m => { m.iconColor = new Color(1f, 0.85f, 0.2f); m.iconSize = 14f; });
        // -1 lies outside the indices 0 to Count - 1 used in the loop above, so it names none of
        // the models. The spawner is added once the models, trigger and sound are in place.
        go.AddComponent<RandomWeapon_Spawner>(s => s.weaponNum = -1);
    }

    static void Hud(GameWorld world, ThirdPersonRig rig, LockOnTargeting lockOn, Transform cam)
    {
        var canvas = UiBuilder.Canvas(world, "Sandbox HUD");
        canvas.focusable = false;
        var c = canvas.transform;
        // The first pair in UiPlace.At is the screen anchor, here the top left, and the second the
        // offset from it, so rows further down have a more negative y. Raycasts are off on the
        // plain labels so that they do not take touches or clicks.
        UiBuilder.Label(c, UiPlace.At(0f, 1f, 40f, -30f, 400f, 40f), "Health", 30, TextAnchor.MiddleLeft).raycastTarget = false;
        var health = UiBuilder.Bar(c, UiPlace.At(0f, 1f, 40f, -72f, 420f, 30f), 1f, new Color(0.85f, 0.18f, 0.15f));
        UiBuilder.Label(c, UiPlace.At(0f, 1f, 40f, -110f, 400f, 40f), "Stamina", 30, TextAnchor.MiddleLeft).raycastTarget = false;
        var stamina = UiBuilder.Bar(c, UiPlace.At(0f, 1f, 40f, -152f, 420f, 30f), 1f, new Color(0.95f, 0.75f, 0.2f));
        var target = UiBuilder.Label(c, UiPlace.At(0f, 1f, 40f, -200f, 600f, 44f), "", 34, TextAnchor.MiddleLeft, UiBuilder.AccentColor);
        target.raycastTarget = false;
        // A dark backing, so the white line reads over the gym's light walls.
        var backing = UiBuilder.Panel(c, UiPlace.Center(0f, 80f, 1200f, 110f), new Color(0f, 0f, 0f, 0.72f), "Message Backing");
        backing.raycastTarget = false;
        // The message label is a child of this panel, so it stays hidden until the panel is
        // activated, whatever its text. Keep that parenting if the layout changes.
        backing.gameObject.SetActive(false);
        var message = UiBuilder.Label(backing.transform, UiPlace.Fill(10f), "", 52, TextAnchor.MiddleCenter);
        message.raycastTarget = false;
        // Made before the hint text so that it is drawn behind it, and 60 wider and 10 taller so
        // that it shows around the edges.
        UiBuilder.Panel(c, UiPlace.At(0.5f, 0f, 0f, 40f, 1760f, 54f), new Color(0f, 0f, 0f, 0.5f), "Hint backdrop").raycastTarget = false;
        UiBuilder.Label(c, UiPlace.At(0.5f, 0f, 0f, 40f, 1700f, 44f),
            "WASD move   Shift sprint   LMB jab/combo   RMB heavy   X block   Space dodge   T lock on   Q/E switch target   C crouch",
            26, TextAnchor.MiddleCenter).raycastTarget = false;

        // Minimap in the top-right corner.
        var frame = UiBuilder.Panel(c, UiPlace.At(1f, 1f, -200f, -200f, 320f, 320f), new Color(0.05f, 0.07f, 0.08f, 0.8f), "Minimap");
        frame.raycastTarget = false;
        var area = UiBuilder.Element(frame.transform, UiPlace.Fill(10f), "Map Area");
        var you = UiBuilder.Image(area, UiPlace.Center(0f, 0f, 16f, 16f), color: new Color(0.3f, 0.75f, 1f), name: "You");
        you.raycastTarget = false;
        // Added after the map area and the player icon, because it is handed both.
        frame.gameObject.AddComponent<MinimapHud>(m => { m.player = rig.transform; m.cameraTransform = cam; m.mapArea = area; m.playerIcon = you.rectTransform; });

        // The on-screen stick, bottom left; the keyboard and the left stick move it too.
        var pad = UiBuilder.Image(c, UiPlace.At(0f, 0f, 210f, 230f, 240f, 240f), ProceduralTextures.RadialGradient(inner: new Color(0.05f, 0.05f, 0.08f, 0.55f), outer: new Color(0.05f, 0.05f, 0.08f, 0f)), name: "Joystick");
        // A child of the pad, so it moves with it. Its raycasts are off so that touches on it
        // reach the pad, which carries the TouchJoystick.
        var knob = UiBuilder.Image(pad.transform, UiPlace.Center(0f, 0f, 100f, 100f), ProceduralTextures.RadialGradient(inner: new Color(1f, 1f, 1f, 0.9f), outer: new Color(1f, 1f, 1f, 0f)), name: "Knob");
        knob.raycastTarget = false;
        rig.joystick = pad.gameObject.AddComponent<TouchJoystick>(j => { j.knob = knob.rectTransform; j.radius = 80f; });

        // Added last, since it takes the bars and labels made above together with the rig and
        // lock-on it reads from.
        canvas.gameObject.AddComponent<MeleeSandboxHud>(h =>
        {
            h.rig = rig; h.lockOn = lockOn; h.health = health; h.stamina = stamina; h.targetLabel = target; h.message = message; h.scene = Name;
        });
    }


}
