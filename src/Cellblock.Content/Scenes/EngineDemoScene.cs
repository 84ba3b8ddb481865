/*
 * Assembles the demo room in one call to Build: static geometry, the trigger pad and lamp, a
 * crate, two walkers, light and camera, sounds, and finally the control panel. The panel comes
 * last because it is handed the music source, the pad and the first crate, along with a callback
 * that drops more crates while the scene runs. Crate and Walker are the reusable parts. Crate
 * serves both the first drop and the callback, and Walker gives both characters the same
 * controller and body with different looks and routes.
 */
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Content.Demo;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Scenes;

/// <summary>
/// A walled room that shows every engine subsystem together: two characters walking on the
/// navigation surface, a falling crate they push, a trigger pad that recolours a lamp, positional
/// sounds and music, and a tweened interface panel with a volume slider, a toggle and a button.
/// </summary>
internal static class EngineDemoScene
{
    /// <summary>Half the room's size in metres (x, z).</summary>
    static readonly Vector2 Half = new(12f, 9f);

    public static void Build(GameWorld world)
    {
        var sounds = SoundBank.Shared;
        SceneSetup.Atmosphere(world, new Color(0.36f, 0.37f, 0.42f), fogStart: 30f, fogEnd: 90f);

        var concrete = new Material("concrete", Color.white, ProceduralTextures.Concrete(seed: 7)) { textureScale = new Vector2(4, 1) };
        var floor = new Material("floor tiles", Color.white, ProceduralTextures.FloorTiles(seed: 3)) { textureScale = new Vector2(12, 9) };
        var pillar = new Material("pillar", new Color(0.55f, 0.56f, 0.6f), ProceduralTextures.MetalPlate(seed: 5));
        var wood = new Material("crate", Color.white, ProceduralTextures.Wood(seed: 11));
        var stripe = new Material("hazard", Color.white, ProceduralTextures.HazardStripes()) { textureScale = new Vector2(3, 1) };

        var room = SceneSetup.WalledRoom(world, "Room", Vector2.Zero, Half, wallHeight: 3.5f, wallThickness: 0.4f, floor, concrete);
        // Obstacles the walkers have to route around.
        StaticBox.Add(world, room, "Pillar A", new Vector3(-4f, 1.5f, 1.5f), new Vector3(1.2f, 3f, 1.2f), pillar);
        StaticBox.Add(world, room, "Pillar B", new Vector3(3.5f, 1.5f, -2f), new Vector3(1.2f, 3f, 1.2f), pillar);
        // A low barrier 1.2 high, centred at 0.6 so that it stands on the floor.
        StaticBox.Add(world, room, "Divider", new Vector3(0f, 0.6f, 4f), new Vector3(6f, 1.2f, 0.5f), stripe);
        StaticBox.Add(world, room, "Bench", new Vector3(-8f, 0.35f, -5f), new Vector3(3f, 0.7f, 0.8f), wood);

        var nav = world.GetSystem<NavSystem>();
        // Baking is left to the scene load, so nothing in this method may rely on a finished
        // navigation surface.
        nav.BakeOnSceneLoad = true;

        // The trigger pad and its lamp.
        var padMat = new Material("pad", new Color(0.2f, 0.9f, 0.35f, 0.55f)) { transparent = true };
        var padGo = new GameObject(world, "Trigger Pad");
        padGo.transform.position = new Vector3(6.5f, 0.02f, 3.5f);
        // This scale also stretches the trigger below. Its height of 60 becomes 60 x 0.04 = 2.4
        // metres and its centre rises by 1.2, so it reaches from about 0.02 to 2.42. Changing the
        // slab's thickness changes the trigger's height as well.
        padGo.transform.localScale = new Vector3(3f, 0.04f, 3f);
        var padRenderer = padGo.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = padMat; r.castShadows = false; });
        // The volume is taller than the slab it draws, so a standing character is inside it.
        padGo.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1f, 60f, 1f); c.center = new Vector3(0, 30f, 0); });
        var lampGo = new GameObject(world, "Pad Lamp");
        lampGo.transform.position = new Vector3(6.5f, 2.8f, 3.5f);
        var lamp = lampGo.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 7f; l.intensity = 2.2f; });
        // Only the visible part of the lamp: it sits at the light's own position, is unlit so that
        // shading does not darken it, and casts no shadow.
        var bulb = new GameObject(world, "Bulb", lampGo.transform);
        bulb.transform.localScale = new Vector3(0.3f);
        bulb.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere; r.material = new Material("bulb", Color.white) { unlit = true }; r.castShadows = false; });
        var pad = padGo.AddComponent<DemoTriggerPad>(p => { p.lamp = lamp; p.pad = padRenderer; });

        // The crate drops from above a walker's route, so they push it about.
        var crate = Crate(world, wood, new Vector3(0.5f, 4.5f, -0.5f));

        // Two walkers whose routes cross in the middle of the room.
        var stepClips = Enumerable.Range(0, SoundBank.FootstepConcreteVariants)
            .Select(i => sounds.Get(SoundBank.VariantName(SoundBank.FootstepConcrete, i))).ToArray();
        // Each walker starts on his first waypoint. Both routes include (6.5, 3.5), the centre of
        // the pad, so both characters set it off.
        Walker(world, "Inmate", HumanoidLook.Inmate(), new Vector3(-9f, 0, -6f),
            [new Vector3(-9f, 0, -6f), new Vector3(6.5f, 0, 3.5f), new Vector3(9f, 0, -6f), new Vector3(0f, 0, -0.5f)], stepClips);
        Walker(world, "Guard", HumanoidLook.Guard(), new Vector3(9f, 0, 6.5f),
            [new Vector3(9f, 0, 6.5f), new Vector3(-9f, 0, 6.5f), new Vector3(-2f, 0, -6.5f), new Vector3(6.5f, 0, 3.5f)], stepClips);

        // Light and camera.
        SceneSetup.Sun(world, 55f, -35f, intensity: 1.05f);
        var cam = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.fieldOfView = 55f);
        // At 4 degrees per second a full circle takes 90 seconds. Radius 17 keeps the camera
        // outside the room, whose corners are 15 from the centre, and height 11 lets it look over
        // the 3.5 metre walls.
        cam.AddComponent<CameraOrbit>(o => { o.target = new Vector3(0, 0, 0); o.radius = 17f; o.height = 11f; o.speed = 4f; o.angle = 190f; });
        cam.AddComponent<AudioListener>();

        // A looping alarm in one corner and music everywhere.
        var alarm = new GameObject(world, "Alarm");
        // Half a metre in from two walls: (-12 + 0.5, 3, 9 - 0.5) gives (-11.5, 3, 8.5). Deriving
        // it from Half keeps it in the corner if the room is resized.
        alarm.transform.position = new Vector3(-Half.X + 0.5f, 3f, Half.Y - 0.5f);
        alarm.AddComponent<AudioSource>(a => { a.clip = sounds.Get(SoundBank.Alarm); a.loop = true; a.spatialBlend = 1f; a.minDistance = 2f; a.maxDistance = 18f; a.volume = 0.35f; });
        var music = new GameObject(world, "Music").AddComponent<AudioSource>(a => { a.clip = sounds.Get(SoundBank.MenuMusic); a.loop = true; a.volume = 0.45f; });

        // The callback runs after Build has returned, and uses the captured world and wood
        // material.
        DemoPanel.Build(world, music, () =>
        {
            // Lands within 3 metres of the centre on each axis. The returned body is dropped, so
            // the panel holds only the first crate.
            Crate(world, wood, new Vector3(world.Random.Range(-3f, 3f), 6f, world.Random.Range(-3f, 3f)));
            world.Log.Info("Demo: a crate dropped");
        }, pad, crate);
    }


    static Rigidbody Crate(GameWorld world, Material mat, Vector3 pos)
    {
        var go = new GameObject(world, "Crate");
        go.transform.position = pos;
        // A random yaw varies the crates, and the 12 degree tilt makes them land on an edge and
        // tumble instead of settling flat.
        go.transform.eulerAngles = new Vector3(0, world.Random.Range(0f, 90f), 12f);
        go.transform.localScale = new Vector3(0.9f);
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = mat; });
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>(b => b.mass = 8f);
    }

    /// <summary>
    /// Builds the body first, then the animator, collider, agent and sound, and adds DemoWalker
    /// last with the route and the audio source it uses.
    /// </summary>
    static void Walker(GameWorld world, string name, HumanoidLook look, Vector3 start, Vector3[] route, AudioClip[] steps)
    {
        var go = new GameObject(world, name);
        go.transform.position = start;
        HumanoidRig.Build(go, look);
        // AnimState 1 moves Idle to Walk and 0 moves it back; other values leave the current state
        // alone. Speed scales the walk's playback and starts at 1.
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorControllerBuilder("walker")
            .Int("AnimState").Float("Speed", 1f)
            .State("Idle").State("Walk", speedParameter: "Speed")
            .Transition("Idle", "Walk", AnimatorCondition.IntEquals("AnimState", 1))
            .Transition("Walk", "Idle", AnimatorCondition.IntEquals("AnimState", 0))
            .Build());
        // A kinematic capsule so the walker sets off triggers and shoves the crate.
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
        // Kinematic, so the crate is pushed by the walker but cannot push him back or knock him
        // over.
        go.AddComponent<Rigidbody>(b => b.isKinematic = true);
        // The agent's radius is 0.05 wider than the 0.35 capsule, which leaves a small gap between
        // the body and the obstacles it rounds.
        go.AddComponent<NavAgent>(a => { a.speed = 1.6f; a.acceleration = 6f; a.angularSpeed = 240f; a.stoppingDistance = 0.3f; a.radius = 0.4f; });
        var feet = go.AddComponent<AudioSource>(a => { a.spatialBlend = 1f; a.minDistance = 1.5f; a.maxDistance = 20f; a.playOnAwake = false; });
        go.AddComponent<DemoWalker>(w => { w.waypoints = route; w.footsteps = feet; w.stepClips = steps; });
    }
}
