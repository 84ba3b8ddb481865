using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.core;

namespace Cellblock.Content.Scenes;

/// <summary>Keeps the third-person camera behind and above the player, easing round as the player turns.</summary>
public sealed class Level1FollowCamera : Behaviour
{
    /// <summary>Metres behind the player and above the floor.</summary>
    public float distance = 3.8f, height = 2.3f;
    /// <summary>How quickly the camera swings round to the player's back (per second).</summary>
    public float turnRate = 3f;
    float _yaw;
    bool _placed;

    protected override void LateUpdate()
    {
        var target = Gameplay_Script_Handler.gsh?.playerTransform;
        if (target == null || target.IsDestroyed || !target.gameObject.activeInHierarchy) return;
        float want = target.eulerAngles.Y;
        _yaw = _placed ? _yaw + MathUtil.DeltaAngle(_yaw, want) * Math.Clamp(turnRate * World.Time.UnscaledDeltaTime, 0f, 1f) : want;
        _placed = true;
        var back = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEuler(new Vector3(0f, _yaw, 0f)));
        transform.position = target.position + back * distance + new Vector3(0f, height, 0f);
        transform.LookAt(target.position + new Vector3(0f, 1.4f, 0f));
    }
}
