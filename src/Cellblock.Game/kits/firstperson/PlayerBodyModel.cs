/*
 * Keeps the third-person body in step with the rig, all from LateUpdate, reading the camera,
 * walker and weapon rack state without changing it. Outside third person it only hides the body.
 * In third person it matches the weapon models to the rack, then picks one pose for the poser.
 * Private fields remember what was last applied, so body, model and pose switches go out only on a
 * change.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Game.player;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The player's own body, seen in third-person view: shown only there, posed for the stance and the
/// weapon, holding the third-person copy of the weapon in hand.
/// </summary>
public sealed class PlayerBodyModel : Behaviour
{
    public GameObject? bodyObj;
    public HumanoidPoser? poser;
    public CameraControl? CameraControlComponent;
    public FirstPersonWalker? WalkerComponent;
    public FirstPersonPlayer? PlayerComponent;
    public PlayerWeaponRack? WeaponRackComponent;
    public ThirdPersonWeapons? ThirdPersonWeaponsComponent;
    /// <summary>Time of the last switch to first-person view (the camera writes it).</summary>
    public float switchTime;
    /// <summary>Seconds after a shot that the gun stays raised.</summary>
    public float firingHold = 1f;

    /// <summary>
    /// Differs from the -1 used when there is no rack, so the first third-person frame with weapon
    /// models sets them up.
    /// </summary>
    int _shownWeapon = -2;
    bool _shown = true;
    HumanoidPose _pose = HumanoidPose.None;

    protected override void LateUpdate()
    {
        bool third = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
        if (bodyObj != null && third != _shown)
        {
            bodyObj.SetActive(third);
            _shown = third;
        }
        // Weapon changes made in first person are still caught: _shownWeapon keeps the old number
        // until the comparison below runs again.
        if (!third) return;

        int current = WeaponRackComponent?.currentWeapon ?? -1;
        if (current != _shownWeapon && ThirdPersonWeaponsComponent != null)
        {
            var sets = ThirdPersonWeaponsComponent.thirdPersonWeaponModels;
            for (int i = 0; i < sets.Count; i++) sets[i]?.weaponObject?.SetActive(i == current);
            _shownWeapon = current;
            ThirdPersonWeaponsComponent.setGunPosition();
        }
        float now = World.Time.Time;
        // With a hold of 1, a shot at 12.0 still counts as firing at 12.6 but not at 13.0.
        bool firing = WeaponRackComponent != null && now < WeaponRackComponent.lastFireTime + firingHold;
        ThirdPersonWeaponsComponent?.setGunPositionIdle(firing);

        if (poser == null) return;
        var w = WalkerComponent;
        bool aiming = PlayerComponent != null && PlayerComponent.zoomed;
        bool pistol = WeaponRackComponent?.CurrentWeaponComponent is { weaponNumber: <= 2 };
        HumanoidPose pose;
        // The first match wins, so order is priority: reloading while crouched shows the crouch,
        // and a gun fired while aiming stays in Aim, not Shoot.
        if (PlayerComponent != null && PlayerComponent.dead) pose = HumanoidPose.Death;
        else if (w != null && w.prone) pose = HumanoidPose.Prone;
        else if (w != null && w.crouched) pose = w.moving ? HumanoidPose.CrouchWalk : HumanoidPose.Crouch;
        else if (WeaponRackComponent?.CurrentWeaponComponent is { reloading: true }) pose = HumanoidPose.Reload;
        else if (aiming || firing) pose = pistol ? HumanoidPose.AimPistol : firing && !aiming ? HumanoidPose.Shoot : HumanoidPose.Aim;
        else if (w != null && w.moving) pose = w.sprintActive ? HumanoidPose.Sprint : HumanoidPose.Walk;
        else pose = HumanoidPose.Idle;
        if (pose != _pose)
        {
            poser.SetPose(pose);
            _pose = pose;
        }
    }
}
