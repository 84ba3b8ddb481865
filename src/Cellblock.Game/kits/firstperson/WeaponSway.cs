using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>Lets the weapon root trail the look and bob with the walk, in first-person view.</summary>
public sealed class WeaponSway : Behaviour
{
    public ViewBobProfile? ViewBobComponent;
    public CameraBobAnimator? CameraBobComponent;
    public Vector3 restPosition = new(0f, 0f, 0f);
    /// <summary>Metres the weapon moves per unit of sway.</summary>
    public float swayAmount = 0.025f;
    public float bobAmount = 0.012f;

    /// <summary>Current sideways and vertical offsets (metres).</summary>
    public float localSide, localRaise;

    protected override void Update()
    {
        var bob = ViewBobComponent;
        float dt = World.Time.DeltaTime;
        float side = bob != null ? -bob.sideSway * swayAmount : 0f;
        float raise = bob != null ? -bob.raiseSway * swayAmount + bob.gunJumpOffset : 0f;
        var anim = CameraBobComponent?.camPosAnim ?? Vector2.Zero;
        side += anim.X * bobAmount;
        raise += anim.Y * bobAmount;
        float k = MathF.Min(1f, dt * 12f);
        localSide = MathUtil.Lerp(localSide, side, k);
        localRaise = MathUtil.Lerp(localRaise, raise, k);
        transform.localPosition = restPosition + new Vector3(localSide, localRaise, 0f);
        transform.localRotation = MathUtil.FromEuler(localRaise * 60f, localSide * -60f, localSide * 80f);
    }
}
