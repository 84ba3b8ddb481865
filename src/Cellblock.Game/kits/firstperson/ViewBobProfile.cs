using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>How much the view bobs and rolls, and the sway values the look leaves on the weapon.</summary>
public sealed class ViewBobProfile : Behaviour
{
    public LookController? LookComponent;

    /// <summary>Camera position bob (x sideways, y up), metres per unit of animation.</summary>
    public Vector2 camPosBobAmt = new(0.035f, 0.045f);
    /// <summary>Camera angle bob (pitch, yaw, roll) per unit of animation.</summary>
    public Vector3 camAngleBobAmt = new(0.9f, 0.45f, 0.35f);
    public float sprintStrafeRoll = 2.2f;
    public float walkStrafeRoll = 1.2f;
    public float lookRoll = 0.35f;
    public float bulletTimeLookRoll = 0.5f;
    public float swimLookRoll = 0.5f;
    public float rollReturnSpeed = 6f;
    public float rollReturnSpeedUnderwater = 2f;

    /// <summary>Smoothed sideways and vertical look motion; the camera and the weapon sway read them.</summary>
    public float sideSway, raiseSway;
    /// <summary>Landing dip handed to the weapon (metres, negative = down).</summary>
    public float gunJumpOffset;

    protected override void Update()
    {
        if (LookComponent == null || LookComponent.InputComponent == null) return;
        var look = LookComponent.InputComponent.look;
        float k = MathF.Min(1f, World.Time.DeltaTime * 10f);
        // Clamped so a flick never throws the weapon off screen.
        sideSway = MathUtil.Lerp(sideSway, Math.Clamp(look.X * 0.08f, -1f, 1f), k);
        raiseSway = MathUtil.Lerp(raiseSway, Math.Clamp(look.Y * 0.08f, -1f, 1f), k);
    }
}
