namespace Cellblock.Engine.Animation;

/// <summary>The procedural poses of <see cref="HumanoidPoser"/>; an animator state's pose id names one of these.</summary>
public enum HumanoidPose
{
    /// <summary>Leaves the joints alone (another component poses the body).</summary>
    None,
    Idle,
    Walk,
    Run,
    Sprint,
    Crouch,
    CrouchWalk,
    Prone,
    /// <summary>Alternating left and right punches, one per cycle.</summary>
    Punch,
    Kick,
    WeaponSwing,
    Block,
    /// <summary>A flinch; plays once.</summary>
    Hit,
    /// <summary>Rifle at the shoulder.</summary>
    Aim,
    AimPistol,
    /// <summary>Rifle recoil, one shot per cycle.</summary>
    Shoot,
    ShootPistol,
    Reload,
    /// <summary>Knees give, then the body falls on its back; plays once and stays down.</summary>
    Death,
    Sit,
    Talk,
    Cheer,
}
