/*
 * Builds the object tree of a first-person player in code and links its components by hand.
 * Assemble creates the root, then the pivot, camera and weapons, then the player object, and adds
 * each component once the ones it refers to exist. Where two components refer to each other, the
 * second link is set after both are made. ApplyStats fills in each weapon on the way, and the
 * finished parts are returned as one rig object, through which a caller can reach them.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.player;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// Puts the shooter rig together and wires its parts to each other: root (tagged "Player"), camera
/// pivot with the look, the camera with <see cref="CameraControl"/>, the weapon root with the rack and
/// the seven weapons, and the player object with walker, state, input and body. Models and sounds are
/// the content's to add.
/// </summary>
public sealed class FirstPersonRig
{
    /// <summary>
    /// A layer index, not a mask; shift 1 by it to get the mask bit, as the camera's clip mask does
    /// (1 &lt;&lt; 8 = 256).
    /// </summary>
    public const int PlayerLayer = 8;
    public const string CameraName = "Fps_Camera";

    /// <summary>
    /// The members are required and init-only, so a rig can't be created with a part left out or
    /// have one swapped later.
    /// </summary>
    public required GameObject Root { get; init; }
    public required GameObject Player { get; init; }
    public required GameObject Pivot { get; init; }
    public required GameObject Camera { get; init; }
    public required GameObject WeaponRoot { get; init; }
    public required GameObject Body { get; init; }
    public required PlayerInputState Input { get; init; }
    public required LookController Look { get; init; }
    public required FirstPersonWalker Walker { get; init; }
    public required FirstPersonPlayer PlayerState { get; init; }
    public required PlayerWeaponRack Rack { get; init; }
    public required CameraControl CameraControl { get; init; }
    public required FpsHud Hud { get; init; }
    public required PlayerBodyModel BodyModel { get; init; }
    public required ThirdPersonWeapons ThirdPersonWeapons { get; init; }
    /// <summary>
    /// Indexed from 0 while slots count from 1: Weapons[0] is slot 1, the knife.
    /// </summary>
    public required WeaponProfile[] Weapons { get; init; }

    /// <summary>Slot stats: knife, M1911, shotgun, MP5, AK47, M4, sniper.</summary>
    public static void ApplyStats(WeaponProfile w, int slot)
    {
        // A case sets only what differs for its weapon and leaves other fields as they were, so
        // call this on a fresh profile; a former knife would keep canAim false.
        w.weaponNumber = slot;
        switch (slot)
        {
            // With canAim false the player state never zooms while the knife is in hand, and all
            // its round counts are zero.
            case 1: w.weaponName = "Knife"; w.damage = 55f; w.fireRate = 0.55f; w.meleeSwingDelay = 0.18f; w.meleeRange = 1.9f; w.canAim = false;
                w.bulletsPerClip = w.bulletsLeft = w.ammo = 0; w.silentShots = true; w.readyTime = 0.3f; w.recoilPattern = []; break;
            // The chained assignment starts the gun with a full clip: 8 rounds in bulletsLeft,
            // with the 56 in ammo set separately.
            case 2: w.weaponName = "M1911"; w.aimPosition = new Vector3(0f, -0.07f, 0.3f); w.damage = 34f; w.fireRate = 0.16f; w.semiAuto = true; w.bulletsPerClip = w.bulletsLeft = 8; w.ammo = 56;
                w.reloadTime = 1.4f; w.baseSpread = 0.45f; w.spreadPerShot = 0.8f; w.readyTime = 0.35f; w.recoilPattern = [new(0.15f, 2.2f), new(-0.2f, 2f)]; w.zoomFOV = 58f; break;
            case 3: w.weaponName = "Shotgun"; w.damage = 13f; w.projectileCount = 9; w.fireRate = 0.85f; w.semiAuto = true; w.bulletsPerClip = w.bulletsLeft = 6; w.ammo = 30;
                w.reloadTime = 2.3f; w.baseSpread = 4.5f; w.maxSpread = 7f; w.spreadPerShot = 0.8f; w.range = 60f; w.force = 5f; w.aimSpreadFactor = 0.75f;
                w.recoilPattern = [new(0.3f, 5f)]; w.zoomFOV = 60f; break;
            case 4: w.weaponName = "MP5"; w.damage = 19f; w.fireRate = 0.1f; w.bulletsPerClip = w.bulletsLeft = 30; w.ammo = 150; w.reloadTime = 1.8f;
                w.baseSpread = 0.7f; w.spreadPerShot = 0.3f; w.maxSpread = 4.5f; w.recoilPattern = [new(0.08f, 0.45f), new(-0.1f, 0.5f), new(0.06f, 0.45f)]; break;
            case 5: w.weaponName = "AK47"; w.damage = 31f; w.fireRate = 0.1f; w.bulletsPerClip = w.bulletsLeft = 30; w.ammo = 120; w.reloadTime = 2.2f;
                w.baseSpread = 0.6f; w.spreadPerShot = 0.45f; w.maxSpread = 6f; w.recoilPattern = [new(0.12f, 0.75f), new(-0.15f, 0.8f), new(0.18f, 0.7f), new(-0.08f, 0.85f)]; break;
            case 6: w.weaponName = "M4"; w.damage = 26f; w.fireRate = 0.085f; w.bulletsPerClip = w.bulletsLeft = 30; w.ammo = 150; w.reloadTime = 1.9f;
                w.baseSpread = 0.45f; w.spreadPerShot = 0.32f; w.maxSpread = 5f; w.recoilPattern = [new(0.08f, 0.6f), new(-0.1f, 0.65f), new(0.08f, 0.55f)]; break;
            // Catches slot 7 and any number outside 1 to 6, which gets the sniper's stats but
            // keeps the number passed in.
            default: w.weaponName = "Sniper"; w.damage = 150f; w.fireRate = 1.25f; w.semiAuto = true; w.bulletsPerClip = w.bulletsLeft = 5; w.ammo = 25;
                w.reloadTime = 2.6f; w.baseSpread = 2.5f; w.aimSpreadFactor = 0.01f; w.spreadPerShot = 2f; w.maxSpread = 8f; w.range = 400f;
                w.zoomIsScope = true; w.zoomFOV = 18f; w.zoomSensitivity = 0.28f; w.readyTime = 0.6f; w.recoilPattern = [new(0.2f, 4.5f)];
                w.aimPosition = new Vector3(0f, -0.13f, 0.2f); break;
        }
    }

    /// <summary>
    /// Position is the point at the player's feet and yaw the starting heading in degrees; both are
    /// applied to the pivot and to the player.
    /// </summary>
    public static FirstPersonRig Assemble(GameWorld world, Transform? parent, Vector3 position, float yaw)
    {
        var root = new GameObject(world, "FPS Rig", parent) { tag = "Player" };

        // The pivot and the weapons are created before the player, so the look turns before the walker
        // and the guns read it in the same frame.
        var pivot = new GameObject(world, "Camera Pivot", root.transform);
        // Eye height, 1.6 above the feet. The pivot hangs under the root and not under the player,
        // so it doesn't inherit the player's position.
        pivot.transform.position = position + Vector3.UnitY * 1.6f;
        pivot.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var cam = new GameObject(world, CameraName, pivot.transform) { tag = "MainCamera" };
        var camera = cam.AddComponent<Engine.Rendering.Camera>(c => { c.fieldOfView = 70f; c.nearClipPlane = 0.03f; c.farClipPlane = 300f; });
        cam.AddComponent<AudioListener>();

        // As a child of the camera, the weapon root follows every turn and move of the view.
        var weaponRoot = new GameObject(world, "Weapons", cam.transform);
        var effects = weaponRoot.AddComponent<WeaponEffects>();
        var weaponAudio = weaponRoot.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });
        var weapons = new WeaponProfile[PlayerWeaponRack.SlotCount];
        // Holds the same weapons as game objects for the rack, in the same order as the profiles.
        var order = new GameObject?[PlayerWeaponRack.SlotCount];
        for (int i = 0; i < weapons.Length; i++)
        {
            var wgo = new GameObject(world, "Weapon " + (i + 1), weaponRoot.transform);
            // Index 0 becomes slot 1, matching the object's name "Weapon 1".
            weapons[i] = wgo.AddComponent<WeaponProfile>(w => ApplyStats(w, i + 1));
            order[i] = wgo;
        }

        var player = new GameObject(world, "FPS Player", root.transform) { layer = PlayerLayer };
        player.transform.position = position;
        // Pivot and player are siblings, so the heading has to be set on each; otherwise the body
        // would start out facing another way than the view.
        player.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var input = player.AddComponent<PlayerInputState>();
        // Height 1.8 centred at 0.9 spans 0 to 1.8 above the origin, which puts the player's
        // origin at the feet.
        var mover = player.AddComponent<CharacterMover>(m => { m.radius = 0.35f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); m.stepOffset = 0.4f; m.pushPower = 0.5f; });
        var lean = new GameObject(world, "Lean", player.transform) { layer = PlayerLayer };
        // With radius 0.22 the lean sphere covers about 1.40 to 1.84 above the feet, around eye
        // height.
        lean.transform.localPosition = new Vector3(0f, 1.62f, 0f);
        var leanCol = lean.AddComponent<SphereCollider>(s => s.radius = 0.22f);

        // The look sits on the pivot but reads the input on the player, so it can be added only
        // now.
        var look = pivot.AddComponent<LookController>(l => { l.InputComponent = input; l.cam = camera; });
        var walker = player.AddComponent<FirstPersonWalker>(w => { w.InputComponent = input; w.LookComponent = look; w.mainObj = root; w.capsule = mover; w.leanObj = lean.transform; w.leanCol = leanCol; });
        var bobAnim = pivot.AddComponent<CameraBobAnimator>(b => b.WalkerComponent = walker);
        var bob = player.AddComponent<ViewBobProfile>(b => b.LookComponent = look);
        var voice = player.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });
        var state = player.AddComponent<FirstPersonPlayer>(p => { p.weaponObj = weaponRoot; p.cameraTransform = cam.transform; p.InputComponent = input; p.WalkerComponent = walker; p.voiceSource = voice; });
        // Walker and state refer to each other; the state took the walker when it was added, so
        // this closes the loop.
        walker.PlayerComponent = state;
        var sway = weaponRoot.AddComponent<WeaponSway>(s => { s.ViewBobComponent = bob; s.CameraBobComponent = bobAnim; });
        var hud = root.AddComponent<FpsHud>(h => { h.PlayerComponent = state; h.LookComponent = look; });
        // The rack comes after the HUD, state, look and walker because it takes references to them
        // all.
        var rack = weaponRoot.AddComponent<PlayerWeaponRack>(r =>
        {
            r.weaponOrder = order; r.InputComponent = input; r.LookComponent = look; r.WalkerComponent = walker; r.PlayerComponent = state;
            r.EffectsComponent = effects; r.HudComponent = hud; r.audioSource = weaponAudio; r.cameraTransform = cam.transform; r.playerTransform = player.transform;
            r.shotMask = Physics.DefaultRaycastLayers;
        });
        // The weapons were made before the rack, so their link back to it is set here, as are
        // those of the HUD and the player state.
        foreach (var w in weapons) w.WeaponRackComponent = rack;
        hud.WeaponRackComponent = rack;
        state.WeaponRackComponent = rack;
        state.HudComponent = hud;
        // Copied once, so a fill image assigned to the HUD later won't reach the state, which
        // skips its low-health tint when this is null.
        state.healthDisplay = hud.healthFill;

        // The clip mask drops the player layer, so the player's own colliders on it don't count as
        // obstacles for the camera.
        var camControl = cam.AddComponent<CameraControl>(c => { c.playerObj = player; c.offset = new Vector2(-0.6f, 1.45f); c.maxZoom = 5.5f; c.clipMask = Physics.DefaultRaycastLayers & ~(1 << PlayerLayer); });
        rack.CameraControlComponent = camControl;
        // Lets the use action reach 3 metres further in third person. The state's Start replaces
        // this link if the level controller's camera has its own CameraControl.
        state.CameraControlComponent = camControl;

        var body = new GameObject(world, "Body", player.transform);
        var tpw = body.AddComponent<ThirdPersonWeapons>(t => t.fPSPlayer = player);
        // The state calls this component whenever aiming starts or stops, to reposition the gun.
        state.ThirdPersonWeaponsComponent = tpw;
        var bodyModel = player.AddComponent<PlayerBodyModel>(b =>
        {
            b.bodyObj = body; b.CameraControlComponent = camControl; b.WalkerComponent = walker; b.PlayerComponent = state;
            b.WeaponRackComponent = rack; b.ThirdPersonWeaponsComponent = tpw;
        });
        // The body model already points to the camera control; this is the link back, possible
        // only once both exist.
        camControl.BodyModelComponent = bodyModel;

        return new FirstPersonRig
        {
            Root = root, Player = player, Pivot = pivot, Camera = cam, WeaponRoot = weaponRoot, Body = body, Input = input, Look = look,
            Walker = walker, PlayerState = state, Rack = rack, CameraControl = camControl, Hud = hud, BodyModel = bodyModel,
            ThirdPersonWeapons = tpw, Weapons = weapons,
        };
    }
}
