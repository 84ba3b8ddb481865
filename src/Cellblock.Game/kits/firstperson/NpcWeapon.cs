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

    readonly RaycastHit[] _hits = new RaycastHit[32];
    static readonly Material TracerMaterial = new("npc tracer", new Color(1f, 0.8f, 0.4f)) { unlit = true, emission = new Color(1f, 0.75f, 0.35f) };

    protected override void Awake() => AIComponent ??= GetComponent<AI>();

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
        var dir = Hitscan.Spread(fwd, right, up, spread, World.Random);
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
