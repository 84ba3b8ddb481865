/*
 * Builds a walled shooting range with all that stands in it and hands back the player's rig. Build
 * works in a needed order: the room and cover, then the rig, then what refers to the rig (roster,
 * guards, grenade crate), and last FpsSandboxNpcs, which bakes the navigation. Target and Guard
 * share a pattern: a disabled AI component ties together the object's health and hit parts, and
 * RangeTarget or SandboxGuard is added at the end with references to the finished pieces. Guard
 * returns its AI so that Build can list it in the roster; Target returns nothing.
 */
using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;
using Cellblock.Content.Prison;

namespace Cellblock.Content.Sandbox;

/// <summary>
/// A shooting range for the shooter rig: static and moving targets, cover, a grenade crate and two
/// guards behind a wall at the far end who shoot back.
/// </summary>
public static class FpsSandboxScene
{
    static readonly Vector2 Half = new(15f, 35f);

    public static FirstPersonRig Build(GameWorld world)
    {
        var sounds = SoundBank.Shared;
        SceneSetup.Atmosphere(world, new Color(0.42f, 0.43f, 0.48f), fogStart: 40f, fogEnd: 110f);

        // Each material is made once and shared by the boxes that use it, so an edit shows on all
        // of them: stripe covers both the firing line and the band of the crate.
        var concrete = new Material("range concrete", Color.white, ProceduralTextures.Concrete(seed: 31)) { textureScale = new Vector2(6, 1) };
        var floor = new Material("range floor", Color.white, ProceduralTextures.Concrete(tint: new Color(0.62f, 0.62f, 0.6f), seed: 33)) { textureScale = new Vector2(8, 18) };
        var block = new Material("cover block", new Color(0.6f, 0.6f, 0.62f), ProceduralTextures.MetalPlate(seed: 35));
        var stripe = new Material("range stripe", Color.white, ProceduralTextures.HazardStripes()) { textureScale = new Vector2(6, 1) };
        var targetMat = new Material("target", Color.white, ProceduralTextures.Checker(cells: 4, a: new Color(0.92f, 0.9f, 0.85f), b: new Color(0.8f, 0.15f, 0.12f)));
        var post = new Material("target post", new Color(0.25f, 0.22f, 0.2f));
        var crateMat = new Material("grenade crate", Color.white, ProceduralTextures.Wood(seed: 37));

        // The range runs from behind the firing line (z -35.25) to the back wall (z 37.5).
        var room = SceneSetup.WalledRoom(world, "Range", new Vector2(0f, 1.125f), new Vector2(Half.X, 36.375f), wallHeight: 5f, wallThickness: 0.5f, floor, concrete);
        // The firing line: a counter to lean on and shoot over.
        StaticBox.Add(world, room, "Firing line", new Vector3(-3f, 0.45f, -20.5f), new Vector3(14f, 0.9f, 0.6f), stripe);
        // The y of each box is half its height, which stands it on the floor; change both numbers
        // together.
        StaticBox.Add(world, room, "Step", new Vector3(11f, 0.2f, -24f), new Vector3(3f, 0.4f, 3f), block);
        // Cover down range.
        StaticBox.Add(world, room, "Cover L", new Vector3(-9f, 0.7f, 2f), new Vector3(2.5f, 1.4f, 0.8f), block);
        StaticBox.Add(world, room, "Cover R", new Vector3(9f, 0.7f, 2f), new Vector3(2.5f, 1.4f, 0.8f), block);
        StaticBox.Add(world, room, "Pillar L", new Vector3(-6f, 2.5f, 18f), new Vector3(1.2f, 5f, 1.2f), block);
        StaticBox.Add(world, room, "Pillar R", new Vector3(6f, 2.5f, 18f), new Vector3(1.2f, 5f, 1.2f), block);
        // The top is at 1.2 m, so the guards 2 m behind it, with an eye height of 1.55 m, can look
        // over it.
        StaticBox.Add(world, room, "Guard wall", new Vector3(0f, 0.6f, 26f), new Vector3(16f, 1.2f, 0.6f), concrete);

        SceneSetup.Sun(world, 50f, -30f, intensity: 1.05f);

        // Must come before the roster, the guards and the crate, which take its player, walker and
        // rack. The start at z -24 is also the point the target distances are counted from: plates
        // at z -5 are 19 m away.
        var rig = FirstPersonRigPrefab.BuildRig(world, null, new Vector3(0f, 0.05f, -24f), 0f);
        // No level to fail on the range: after the fade it starts again.
        rig.PlayerState.onDeathFaded += () => world.Scenes.LoadScene(Scenes.SceneNames.SandboxFps);
        var headShot = sounds.Get(SoundBank.Headshot);

        var manager = new GameObject(world, NpcRoster.ObjectName);
        var roster = manager.AddComponent<NpcRoster>(r => { r.playerTransform = rig.Player.transform; r.WalkerComponent = rig.Walker; });

        // Static plates at 19 m and moving ones at 34 m.
        for (int i = 0; i < 5; i++) Target(world, new Vector3(-6f + i * 3f, 0f, -5f), targetMat, post, headShot, moving: false);
        for (int i = 0; i < 2; i++) Target(world, new Vector3(i == 0 ? -3f : 3f, 0f, 10f), targetMat, post, headShot, moving: true);

        var guardClip = sounds.Get(SoundBank.RifleShot);
        // The guards stand at x -4.5 and 4.5, behind the 16 m wide wall. They are the brains this
        // method adds to the roster; the targets carry an AI too but are not listed.
        for (int i = 0; i < 2; i++)
            roster.brains.Add(Guard(world, "Guard " + (i + 1), new Vector3(i == 0 ? -4.5f : 4.5f, 0f, 28f), guardClip, headShot, rig));

        // The root keeps a scale of 1 and the visible box is a scaled child, so the trigger on the
        // root can be sized in plain metres.
        var crate = new GameObject(world, "Grenade crate");
        crate.transform.position = new Vector3(5f, 0f, -23f);
        var crateBox = new GameObject(world, "Crate", crate.transform);
        crateBox.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        crateBox.transform.localScale = new Vector3(1.1f, 0.7f, 0.7f);
        crateBox.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = crateMat; });
        crateBox.AddComponent<BoxCollider>();
        var lid = new GameObject(world, "Crate band", crate.transform);
        // The band spans 0.69 to 0.75 m and is slightly wider than the box, whose top is at 0.7 m,
        // so their faces do not coincide and flicker.
        lid.transform.localPosition = new Vector3(0f, 0.72f, 0f);
        lid.transform.localScale = new Vector3(1.12f, 0.06f, 0.72f);
        lid.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = stripe; });
        // Covers x 3.5 to 6.5 and z -24.5 to -21.5, from the floor to 2 m. The player starts at x
        // 0, outside it, and so has to walk over to set it off.
        crate.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 2f, 3f); c.center = new Vector3(0f, 1f, 0f); });
        crate.AddComponent<GrenadeCrate>(g => g.rack = rig.Rack);

        var lamp = new GameObject(world, "Range lamp");
        lamp.transform.position = new Vector3(0f, 4.2f, -20f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 14f; l.intensity = 1.4f; l.shadows = false; });

        var canvas = UiBuilder.Canvas(world, "Sandbox help", sortingOrder: 4);
        var help = UiBuilder.Label(canvas.transform, UiPlace.At(0f, 1f, 30f, -30f, 900f, 150f),
            "WASD move  Shift sprint  C crouch  Z prone  Q/E lean  Space jump\nLMB fire  RMB aim  R reload  1-7 / wheel switch  G grenade  V camera  F use",
            24, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.8f));
        help.raycastTarget = false;
        // Runs last because it bakes the navigation before it makes its NPCs: cover and crate have
        // to be in place by then, and the companion is placed relative to the rig's player.
        FpsSandboxNpcs.Build(world, rig);
        return rig;
    }


    /// <summary>
    /// Makes one target with 60 hit points: a post fixed to the root, and a plate object that
    /// carries torso and head. RangeTarget receives the plate rather than the root, so the post can
    /// stay put when the plate is moved.
    /// </summary>
    static void Target(GameWorld world, Vector3 at, Material plateMat, Material postMat, AudioClip headShot, bool moving)
    {
        var root = new GameObject(world, moving ? "Moving target" : "Target");
        root.transform.position = at;
        if (moving)
        {
            // Kinematic, so gravity and impacts do not shift the target and its motion is left to
            // TargetMover.
            root.AddComponent<Rigidbody>(b => b.isKinematic = true);
            root.AddComponent<TargetMover>(m => { m.distance = 5f; m.speed = 2.5f; });
        }
        var brain = root.AddComponent<AI>(a => a.enabled = false);
        var health = root.AddComponent<NpcHealth>(h => { h.AIComponent = brain; h.hitPoints = 60f; });
        // Health and brain refer to each other, so this second link can only be set once both
        // exist.
        brain.HealthComponent = health;
        var stand = new GameObject(world, "Post", root.transform);
        stand.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        stand.transform.localScale = new Vector3(0.12f, 0.5f, 0.12f);
        stand.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = postMat; });
        var plate = new GameObject(world, "Plate", root.transform);
        // The pivot lies at the top of the 0.5 m post, and the torso's lower edge is exactly there
        // (centre 0.55, height 1.1), so a rotation of the plate hinges at its foot.
        plate.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var body = new GameObject(world, "Torso", plate.transform);
        body.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        body.transform.localScale = new Vector3(0.55f, 1.1f, 0.05f);
        body.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = plateMat; });
        body.AddComponent<BoxCollider>();
        body.AddComponent<LocationDamage>(d => { d.AIComponent = brain; d.damageMultiplier = 1f; });
        var head = new GameObject(world, "Head", plate.transform);
        head.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        head.transform.localScale = new Vector3(0.3f, 0.3f, 0.05f);
        head.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = plateMat; });
        head.AddComponent<BoxCollider>();
        head.AddComponent<LocationDamage>(d => { d.AIComponent = brain; d.damageMultiplier = 2.5f; d.headShot = headShot; });
        root.AddComponent<RangeTarget>(t => { t.health = health; t.plate = plate.transform; });
    }

    /// <summary>
    /// Makes an armed guard with 120 hit points, turned 180 degrees to face the firing line, and
    /// returns its brain with health, weapon and rack already linked.
    /// </summary>
    static AI Guard(GameWorld world, string name, Vector3 at, AudioClip shot, AudioClip headShot, FirstPersonRig rig)
    {
        var go = new GameObject(world, name) { tag = "Enemy" };
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        var humanoid = HumanoidRig.Build(go, HumanoidLook.Guard());
        var poser = go.GetComponent<HumanoidPoser>();
        // The idle pose is set by hand, so following the animator is switched off to keep it. A
        // figure without a poser is accepted, and SandboxGuard then gets null.
        if (poser != null) { poser.followAnimator = false; poser.SetPose(HumanoidPose.Idle); }
        // The stand-in has no brain routines yet; the brain only carries the fields the kit reads.
        var brain = go.AddComponent<AI>(a => { a.enabled = false; a.factionNum = 2; a.eyeHeight = 1.55f; });
        var health = go.AddComponent<NpcHealth>(h => { h.AIComponent = brain; h.hitPoints = 120f; });
        // Fully positional sound. The 80 m limit takes in the 52 m between a guard at z 28 and the
        // player's start at z -24.
        var audio = go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 3f; a.maxDistance = 80f; });
        // The gun has to be built before the NpcWeapon, which needs the muzzle and flash it hands
        // out.
        var gun = FpsWeaponModels.Build(world, 5, humanoid.weaponSocket, withHands: false, out var muzzle, out var flash);
        gun.transform.localEulerAngles = new Vector3(0f, 0f, 0f);
        var weapon = go.AddComponent<NpcWeapon>(w => { w.AIComponent = brain; w.muzzle = muzzle; w.fireSnd = shot; w.audioSource = audio; w.damage = 6f; w.spread = 0.7f; w.muzzleFlash = flash; });
        brain.HealthComponent = health;
        brain.NpcWeaponComponent = weapon;
        // This is the player's rack, the same one the grenade crate refills, not a rack of the
        // guard's own.
        brain.WeaponRackComponent = rig.Rack;

        // Puts a collider and its damage multiplier on a bone, so the hit area follows the pose.
        // For a sphere only size.X counts, and as the radius: 0.13 gives a ball 0.26 m across. For
        // a box, size is the full extent.
        void Part(HumanoidBone bone, Vector3 centre, Vector3 size, float mult, bool sphere = false)
        {
            var b = humanoid.GetBone(bone).gameObject;
            if (sphere) b.AddComponent<SphereCollider>(c => { c.center = centre; c.radius = size.X; });
            else b.AddComponent<BoxCollider>(c => { c.center = centre; c.size = size; });
            b.AddComponent<LocationDamage>(d => { d.AIComponent = brain; d.damageMultiplier = mult; if (bone == HumanoidBone.Head) d.headShot = headShot; });
        }
        Part(HumanoidBone.Head, new Vector3(0f, 0.11f, 0.01f), new Vector3(0.13f), 3f, sphere: true);
        Part(HumanoidBone.Chest, new Vector3(0f, 0.13f, 0f), new Vector3(0.44f, 0.32f, 0.24f), 1f);
        Part(HumanoidBone.Spine, new Vector3(0f, 0.1f, 0f), new Vector3(0.32f, 0.22f, 0.2f), 1f);
        Part(HumanoidBone.Hips, Vector3.Zero, new Vector3(0.36f, 0.2f, 0.22f), 0.9f);
        // A bone's origin is its upper joint, so the box is shifted down along the limb: centre
        // -0.21 and height 0.44 cover 0.01 above the joint to 0.43 below.
        foreach (var leg in new[] { HumanoidBone.LeftUpperLeg, HumanoidBone.RightUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.RightLowerLeg })
            Part(leg, new Vector3(0f, -0.21f, 0f), new Vector3(0.16f, 0.44f, 0.16f), 0.6f);
        // Only the upper arms get a hit part; the lower arms have none from here.
        foreach (var arm in new[] { HumanoidBone.LeftUpperArm, HumanoidBone.RightUpperArm })
            Part(arm, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.32f, 0.11f), 0.6f);

        // Added last, since it takes the brain, weapon, health and poser made above.
        go.AddComponent<SandboxGuard>(g => { g.brain = brain; g.weapon = weapon; g.health = health; g.poser = poser; g.player = rig.Player.transform; g.walker = rig.Walker; });
        return brain;
    }
}
