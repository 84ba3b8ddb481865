using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>One blow: its timing, strength, cost and the pose that shows it.</summary>
[CopyOnClone]
public sealed class MeleeAttack
{
    public string name = "jab";
    /// <summary>Seconds from the start of the blow to the moment it can connect.</summary>
    public float windUp = 0.12f;
    /// <summary>Seconds during which the strike sphere is tested.</summary>
    public float active = 0.12f;
    public float recovery = 0.25f;
    /// <summary>Multiplies the manager's (or weapon's) damage.</summary>
    public float damageScale = 1f;
    /// <summary>Multiplies the manager's stamina cost per attack.</summary>
    public float staminaScale = 1f;
    /// <summary>Metres per second given to the victim.</summary>
    public float knockback = 2f;
    /// <summary>Heavy blows drain a guard harder and stagger longer.</summary>
    public bool heavy;
    public MeleeStrikePoint strike = MeleeStrikePoint.LeftFist;
    public HumanoidPose pose = HumanoidPose.Punch;
    /// <summary>Fraction of the pose's cycle at which the limb is fully out; the pose is paced to reach it mid-window.</summary>
    public float poseStrikeAt = 0.35f;

    public float Duration => windUp + active + recovery;

    public MeleeAttack Copy() => (MeleeAttack)MemberwiseClone();
}
