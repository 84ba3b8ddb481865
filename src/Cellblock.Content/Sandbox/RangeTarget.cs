/*
 * Polls its NpcHealth each frame, tips the plate while the target is down, and restores full hit
 * points once resetAfter seconds have passed.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Sandbox;

/// <summary>A range target: tips back when its hit points run out and stands up again a moment later.</summary>
internal sealed class RangeTarget : Behaviour
{
    public NpcHealth? health;
    public Transform? plate;
    public float resetAfter = 2.5f;
    public int knockdowns;
    float _downAt = -1f;
    float _tilt;

    protected override void Update()
    {
        if (health == null || plate == null) return;
        float now = World.Time.Time;
        // _downAt is negative while the target stands, so a target that stays dead counts as one
        // knockdown instead of one per frame.
        if (health.dead && _downAt < 0f)
        {
            _downAt = now;
            knockdowns++;
            World.Log.Info($"Sandbox: {name} knocked down");
        }
        if (_downAt >= 0f && now > _downAt + resetAfter)
        {
            _downAt = -1f;
            health.dead = false;
            health.hitPoints = health.startingHitPoints;
        }
        // At 400 degrees per second the 85 degree swing takes about 0.21 seconds either way.
        _tilt = MathUtil.MoveTowards(_tilt, _downAt >= 0f ? 85f : 0f, World.Time.DeltaTime * 400f);
        plate.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_tilt * MathUtil.Deg2Rad);
    }
}
