/*
 * Each frame tests whether the player is in range and in view, and from that one result turns the
 * guard, switches his pose and fires when the timer allows.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.npc;

namespace Cellblock.Content.Sandbox;

/// <summary>A stand-in hostile guard: it stands, turns to the player and fires a burst on a timer while it can see them.</summary>
internal sealed class SandboxGuard : Behaviour
{
    public AI? brain;
    public NpcWeapon? weapon;
    public NpcHealth? health;
    public HumanoidPoser? poser;
    public Transform? player;
    public FirstPersonWalker? walker;
    public float interval = 2.6f;
    public float sightRange = 60f;
    float _next;
    bool _aiming;

    /// <summary>
    /// The random extra second puts the first shot 2.6 to 3.6 seconds after the start, so several
    /// guards do not fire in step.
    /// </summary>
    protected override void Start() => _next = World.Time.Time + interval + World.Random.Range(0f, 1f);

    protected override void Update()
    {
        if (brain == null || weapon == null || player == null || health == null || health.dead) return;
        var eye = transform.position + Vector3.UnitY * 1.55f;
        var aim = player.position + Vector3.UnitY * 1.2f;
        var to = aim - eye;
        float d = to.Length();
        bool sees = d < sightRange && d > 0.1f;
        // The 0.1 minimum keeps this division away from zero. A ray that hits nothing leaves the
        // view open, and another object's collider closes it.
        if (sees && Physics.Raycast(eye, to / d, out var hit, d, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            sees = hit.collider.transform.IsChildOf(player.root) || hit.collider.transform.IsChildOf(transform);
        var flat = new Vector3(to.X, 0f, to.Z);
        if (sees && flat.LengthSquared() > 0.01f)
            transform.rotation = Quaternion.Slerp(transform.rotation, MathUtil.LookRotation(flat, Vector3.UnitY), MathF.Min(1f, World.Time.DeltaTime * 4f));
        if (sees != _aiming && poser != null)
        {
            _aiming = sees;
            poser.SetPose(sees ? HumanoidPose.Aim : HumanoidPose.Idle);
        }
        if (sees && World.Time.Time >= _next)
        {
            // The timer keeps running while the player is hidden, so a guard whose wait is over
            // fires as soon as he sees him.
            _next = World.Time.Time + interval;
            brain.target = player;
            brain.targetEyeHeight = 0.6f * (walker?.capsuleHeight ?? 1.8f);
            weapon.Fire();
        }
    }
}
