using System.Collections;
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>An NPC's gun: one attack (a short burst) at the brain's current target, with spread and sound.</summary>
public sealed class NpcWeapon : Behaviour
{
    public AI? AIComponent;
    public Transform? muzzle;
    public float damage = 7f;
    public int burstShots = 3;
    public float burstInterval = 0.12f;
    /// <summary>Spread cone in degrees; NPCs miss more than the player.</summary>
    public float spread = 2.5f;
    public float range = 80f;
    public AudioClip? fireSnd;
    public AudioSource? audioSource;
    public GameObject? muzzleFlash;
    public bool firing;
    public int shotsFired;

    // A shooter gives the player a chance: it reacts, warns, then settles its aim the longer he stays in sight.
    /// <summary>Seconds the player must stay in sight, without a break, before this gun opens up on him.</summary>
    public float reactionTime = 0.7f;
    /// <summary>Seconds of sight during which every shot at the player is a near miss: the muzzle and tracers warn first.</summary>
    public float warningTime = 2f;
    /// <summary>Spread (degrees) once the warning is over; it narrows to <see cref="spread"/> over <see cref="settleTime"/>.</summary>
    public float openingSpread = 12f;
    /// <summary>Seconds of sight after the warning for the aim to settle to <see cref="spread"/>.</summary>
    public float settleTime = 8f;

    /// <summary>The tightest cone (degrees) shots at the player ever get: three guns settled on him must not be a wall of lead.</summary>
    public float playerSpreadFloor = 4.5f;

    /// <summary>Seconds the player has been in sight without a break (0 when the target is not the player).</summary>
    public float seenFor { get; private set; }
    /// <summary>Seconds of sight of the player, built up in sight and lost twice as fast out of it.</summary>
    public float sightTime { get; private set; }
    /// <summary>True once the gun may fire at its target: always for an NPC target, after the reaction for the player.</summary>
    public bool HasReacted => AIComponent is not { TargetIsPlayerOrLean: true } || seenFor >= reactionTime;

    readonly RaycastHit[] _hits = new RaycastHit[32];
    static readonly Material TracerMaterial = new("npc tracer", new Color(1f, 0.8f, 0.4f)) { unlit = true, emission = new Color(1f, 0.75f, 0.35f) };

    protected override void Awake() => AIComponent ??= GetComponent<AI>();

    /// <summary>Seconds between two looks along the line to the player (the brain's own look pauses while it shoots).</summary>
    const float SightInterval = 0.1f;
    float _sightCheck;
    bool _inSight;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var ai = AIComponent;
        // A player just back on his feet ("Keep fighting") is lost from sight for his moment of grace, so the guns
        // start over with their warnings instead of finishing him the moment it ends.
        if (ai == null || !ai.TargetIsPlayerOrLean || ai.target == null) _inSight = false;
        else if (RevivedPlayer(ai.target)) { _inSight = false; sightTime = 0f; }
        else if ((_sightCheck -= dt) <= 0f)
        {
            _sightCheck = SightInterval;
            _inSight = ClearLine(ai.Eye, ai.target.position + ai.target.up * ai.targetEyeHeight, ai.target);
        }
        seenFor = _inSight ? seenFor + dt : 0f;
        sightTime = _inSight ? sightTime + dt : MathF.Max(0f, sightTime - 2f * dt);
    }

    FirstPersonPlayer? _player;
    Transform? _playerOf;

    bool RevivedPlayer(Transform target)
    {
        if (_playerOf != target) { _playerOf = target; _player = target.GetComponentInParent<FirstPersonPlayer>(); }
        return _player != null && _player.inReviveGrace;
    }

    // Nothing but the target itself (or this NPC's own body) lies on the line.
    bool ClearLine(Vector3 from, Vector3 to, Transform target)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return true;
        int n = Physics.RaycastNonAlloc(from, d / len, _hits, len, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var t = _hits[i].collider?.transform;
            if (t != null && !t.IsChildOf(target) && !t.IsChildOf(transform)) return false;
        }
        return true;
    }

    /// <summary>The cone (degrees) the next shot at the player is thrown in, or -1 while the shots are warnings.</summary>
    public float PlayerSpread()
    {
        float t = sightTime - warningTime;
        if (t < 0f) return -1f;
        float settled = MathF.Max(spread, playerSpreadFloor);
        return MathUtil.Lerp(MathF.Max(openingSpread, settled), settled, Math.Clamp(t / MathF.Max(settleTime, 0.01f), 0f, 1f));
    }

    /// <summary>Starts one attack at the current target; ignored while one is under way.</summary>
    public void Fire()
    {
        if (firing || !isActiveAndEnabled || AIComponent?.target == null) return;
        StartRoutine(Burst());
    }

    IEnumerator Burst()
    {
        firing = true;
        for (int i = 0; i < Math.Max(1, burstShots); i++)
        {
            if (!enabled || AIComponent?.target == null) break;
            Shot();
            yield return new WaitForSeconds(burstInterval);
        }
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
        firing = false;
    }

    void Shot()
    {
        var ai = AIComponent!;
        var target = ai.target!;
        var from = muzzle != null ? muzzle.position : transform.position + Vector3.UnitY * (ai.eyeHeight + 1f);
        var aim = target.position + target.up * ai.targetEyeHeight;
        var fwd = aim - from;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd).LengthSquared() > 1e-6f ? Vector3.Cross(Vector3.UnitY, fwd) : Vector3.UnitX);
        var up = Vector3.Cross(fwd, right);
        Vector3 dir;
        float cone = ai.TargetIsPlayerOrLean ? PlayerSpread() : spread;
        if (cone < 0f)
        {
            // A warning: past the head or the shoulder by a body's width, never into him.
            float side = World.Random.Value < 0.5f ? -1f : 1f;
            var miss = aim + right * side * World.Random.Range(0.9f, 1.5f) + up * World.Random.Range(-0.2f, 0.6f);
            dir = Vector3.Normalize(miss - from);
        }
        else dir = Hitscan.Spread(fwd, right, up, cone, World.Random);
        shotsFired++;
        audioSource?.PlayOneShot(fireSnd, 0.9f);
        if (muzzleFlash != null) muzzleFlash.SetActive(true);

        int n = Physics.RaycastNonAlloc(from, dir, _hits, range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        RaycastHit best = default;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.transform.IsChildOf(transform) || _hits[i].distance >= bestD) continue;
            best = _hits[i];
            bestD = best.distance;
        }
        var end = bestD < float.MaxValue ? best.point : from + dir * range;
        Tracer(from, end);
        if (best.collider == null) return;
        if (best.collider.GetComponentInParent<FirstPersonPlayer>() is { } player) player.ApplyDamage(damage, transform);
        else best.collider.GetComponent<LocationDamage>()?.ApplyDamage(damage, dir, from, transform, false, false);
    }

    void Tracer(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.5f) return;
        var go = new GameObject(World, "NPC tracer");
        go.transform.SetPositionAndRotation(from + d * 0.5f, MathUtil.LookRotation(d, Vector3.UnitY));
        go.transform.localScale = new Vector3(0.02f, 0.02f, len);
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = TracerMaterial; r.castShadows = false; });
        GameObject.Destroy(go, 0.05f);
    }
}
