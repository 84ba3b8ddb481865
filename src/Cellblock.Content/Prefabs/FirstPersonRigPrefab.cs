using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.player;

namespace Cellblock.Content.Prefabs;

/// <summary>The first-person shooting rig with its weapon models, body model and sounds.</summary>
public static class FirstPersonRigPrefab
{
    /// <summary>The rig's root (tagged "Player"), holding the player object and the camera named "Fps_Camera".</summary>
    public static GameObject Build(GameWorld world, Transform? parent, PlayableCharacters.Character? character = null) =>
        BuildRig(world, parent, Vector3.Zero, 0f, character).Root;

    /// <summary>The rig's "Fps_Camera" object (it sits under the look pivot, at "Camera Pivot/Fps_Camera").</summary>
    public static GameObject? FpsCamera(GameObject root) => root.GetComponentInChildren<CameraControl>(true)?.gameObject;

    /// <summary>The whole rig at a spawn position and yaw, with its parts for the caller to set up.</summary>
    public static FirstPersonRig BuildRig(GameWorld world, Transform? parent, Vector3 position, float yaw, PlayableCharacters.Character? character = null)
    {
        var rig = FirstPersonRig.Assemble(world, parent, position, yaw);
        var sounds = SoundBank.Shared;
        string[] shots = ["", SoundBank.PistolShot, SoundBank.ShotgunShot, SoundBank.SmgShot, SoundBank.RifleShot, SoundBank.RifleShot, SoundBank.SniperShot];
        for (int i = 0; i < rig.Weapons.Length; i++)
        {
            var w = rig.Weapons[i];
            int slot = i + 1;
            w.viewModel = FpsWeaponModels.Build(world, slot, w.transform, withHands: true, out var muzzle, out var flash);
            w.viewModel.transform.localPosition = w.hipPosition;
            // A little under life size, as shooters draw their guns, so the gun does not fill the view.
            w.viewModel.transform.localScale = new Vector3(0.8f);
            float sights = FpsWeaponModels.SightTop(slot);
            // Aimed, the sights' tops stand a few pixels under the crosshair, so a head on it and the chest below stay in view.
            if (sights > 0f) w.aimPosition = new Vector3(0f, -sights * 0.8f - 0.006f, w.aimPosition.Z);
            w.muzzlePoint = muzzle;
            w.muzzleFlash = flash;
            w.fireSnd = slot == 1 ? sounds.Get(SoundBank.VariantName(SoundBank.Punch, 0)) : sounds.Get(shots[i]);
            if (slot == 5) w.fireVol = 1f;
            if (slot == 6) w.fireVol = 0.8f;
            w.reloadSnd = sounds.Get(SoundBank.Reload);
            w.emptySnd = sounds.Get(SoundBank.EmptyClick);
            w.shellSnd = slot is 1 or 3 ? null : sounds.Get(SoundBank.ShellCasing);
        }
        rig.Rack.explosionSnd = sounds.Get(SoundBank.Explosion);
        rig.Rack.bounceSnd = sounds.Get(SoundBank.ShellCasing);
        rig.Rack.throwSnd = sounds.Get(SoundBank.Block);
        rig.PlayerState.die = rig.PlayerState.dieFemale = sounds.Get(SoundBank.BodyFall);

        // The body seen in third person, holding a copy of each weapon placed by the aim and hip markers.
        var humanoid = HumanoidRig.Build(rig.Body, character?.Look ?? HumanoidLook.Player());
        rig.BodyModel.poser = rig.Body.GetComponent<HumanoidPoser>();
        if (rig.BodyModel.poser != null) rig.BodyModel.poser.followAnimator = false;
        for (int i = 0; i < rig.Weapons.Length; i++)
        {
            int slot = i + 1;
            bool pistol = slot <= 2;
            var aim = new GameObject(world, "Aim marker " + slot, rig.Body.transform);
            aim.transform.localPosition = pistol ? new Vector3(0.05f, 1.42f, 0.55f) : new Vector3(0.16f, 1.42f, 0.28f);
            // At the hip the gun hangs in the right hand, muzzle down, and follows the arm.
            var hip = new GameObject(world, "Hip marker " + slot, humanoid.weaponSocket);
            hip.transform.localPosition = Vector3.Zero;
            hip.transform.localEulerAngles = new Vector3(pistol ? 0f : -20f, 0f, 0f);
            var model = FpsWeaponModels.Build(world, slot, rig.Body.transform, withHands: false, out _, out _);
            model.SetActive(false);
            rig.ThirdPersonWeapons.thirdPersonWeaponModels.Add(new WeaponModelSet { weaponObject = model, zoomedTransform = aim.transform, unZoomedTransform = hip.transform });
        }
        rig.Body.SetActive(false);
        return rig;
    }
}
