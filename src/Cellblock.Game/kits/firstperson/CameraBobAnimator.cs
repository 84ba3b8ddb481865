using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>Procedural head-bob on the camera pivot: a figure-eight whose speed follows the walk.</summary>
public sealed class CameraBobAnimator : Behaviour
{
    public FirstPersonWalker? WalkerComponent;
    /// <summary>Step cycles per second at walking pace.</summary>
    public float walkCycle = 1.8f;
    public float sprintCycle = 2.6f;

    /// <summary>Position animation (x sideways, y up), in -1..1.</summary>
    public Vector2 camPosAnim;
    /// <summary>Angle animation (pitch, yaw, roll), in -1..1.</summary>
    public Vector3 camAngleAnim;

    float _phase, _weight;

    protected override void Update()
    {
        var w = WalkerComponent;
        if (w == null) return;
        float dt = World.Time.DeltaTime;
        bool stepping = w.moving && w.grounded;
        _weight = MathUtil.MoveTowards(_weight, stepping ? (w.sprintActive ? 1.4f : w.crouched || w.prone ? 0.5f : 1f) : 0f, dt * 4f);
        if (stepping) _phase += dt * (w.sprintActive ? sprintCycle : walkCycle) * MathF.PI * 2f;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase * 0.5f);
        camPosAnim = new Vector2(c * _weight, -MathF.Abs(s) * _weight);
        camAngleAnim = new Vector3(MathF.Abs(s) * _weight, c * 0.5f * _weight, c * _weight);
    }
}
