/*
 * Throws, bounces and detonates a grenade, using the thrower's weapon rack for its settings and
 * sounds. Throw builds the object and hands it its starting velocity, and Start then arms the
 * fuse. While it flies, FixedUpdate records the velocity that OnCollisionEnter reflects on
 * contact. Update watches the clock and calls Explode, which applies damage and push, leaves a
 * separate flash object behind and destroys the grenade.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>A thrown grenade: it bounces, and when the fuse runs out it explodes with damage falling off with distance.</summary>
public sealed class Grenade : Behaviour
{
    public float fuse = 2.2f;
    public float radius = 7f;
    public float damage = 220f;
    /// <summary>Share of its speed a grenade keeps on a bounce.</summary>
    public float bounce = 0.45f;
    /// <summary>
    /// May be null: the grenade then keeps its own default fuse, radius and damage, and makes no
    /// sound.
    /// </summary>
    public PlayerWeaponRack? thrower;
    public bool exploded;

    Rigidbody? _body;
    /// <summary>
    /// Velocity as of the latest FixedUpdate; the bounce reflects this rather than the body's
    /// velocity at the time of the contact callback.
    /// </summary>
    Vector3 _lastVelocity;
    float _explodeAt;
    float _lastBounceSound = -1f;
    static readonly Material BodyMaterial = new("grenade", new Color(0.22f, 0.27f, 0.18f));
    static readonly Material FlashMaterial = new("explosion", new Color(1f, 0.7f, 0.25f)) { unlit = true, emission = new Color(1f, 0.6f, 0.2f) };

    /// <summary>Creates a live grenade at <paramref name="position"/> moving at <paramref name="velocity"/>.</summary>
    public static Grenade Throw(GameWorld world, Vector3 position, Vector3 velocity, PlayerWeaponRack? thrower)
    {
        var go = new GameObject(world, "Grenade");
        go.transform.position = position;
        go.transform.localScale = new Vector3(0.12f);
        go.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = BodyMaterial; });
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>(b => { b.mass = 0.4f; b.drag = 0.05f; });
        var g = go.AddComponent<Grenade>(g =>
        {
            g.thrower = thrower;
            if (thrower != null) { g.fuse = thrower.grenadeFuse; g.radius = thrower.grenadeRadius; g.damage = thrower.grenadeDamage; }
        });
        body.velocity = velocity;
        return g;
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        // Fixes the deadline once, in game time, so changing fuse after this has no effect.
        _explodeAt = World.Time.Time + fuse;
    }

    protected override void FixedUpdate()
    {
        if (_body != null) _lastVelocity = _body.velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_body == null) return;
        var n = collision.normal;
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        var v = _lastVelocity;
        // Only a grenade moving into the surface bounces; one sliding along it or already leaving
        // keeps its velocity.
        if (Vector3.Dot(v, n) >= 0f) return;
        // The whole velocity is scaled, not just the part along the normal: falling at 4 m/s onto
        // a floor gives 4 * 0.45 = 1.8 m/s upward.
        _body.velocity = Vector3.Reflect(v, n) * bounce;
        float now = World.Time.Time;
        // Slow contacts stay silent, and bounce sounds are at least 0.15 s apart, so a rattling
        // grenade doesn't stack them.
        if (v.Length() > 2f && now > _lastBounceSound + 0.15f && thrower?.bounceSnd != null)
        {
            _lastBounceSound = now;
            RigSounds.PlayClipAt(thrower.bounceSnd, transform.position, 0.5f, 1f, 1.3f, 1f, 25f);
        }
    }

    protected override void Update()
    {
        if (!exploded && World.Time.Time >= _explodeAt) Explode();
    }

    /// <summary>Damages everything in the radius once, scaled down linearly towards the edge, and pushes loose bodies.</summary>
    public void Explode()
    {
        if (exploded) return;
        // Set before any damage goes out, so a repeated call, from Update or elsewhere, does
        // nothing.
        exploded = true;
        var centre = transform.position;
        var attacker = thrower?.playerTransform;
        // NPCs already hurt by this blast; a further body part of the same one skips both damage
        // and push.
        var hitBrains = new HashSet<AI>();
        foreach (var c in Physics.OverlapSphere(centre, radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.gameObject == gameObject) continue;
            float d = Vector3.Distance(centre, c.transform.position);
            // Distance runs to the collider's transform position: with radius 7, 3.5 m away gives
            // 0.5, so 110 of 220 damage, and the player branch halves that again to 55.
            float falloff = Math.Clamp(1f - d / radius, 0f, 1f);
            var dir = d > 1e-3f ? (c.transform.position - centre) / d : Vector3.UnitY;
            if (c.GetComponent<LocationDamage>() is { } part)
            {
                // One blow per NPC, however many of its body parts are in the blast.
                if (part.AIComponent != null && !hitBrains.Add(part.AIComponent)) continue;
                part.ApplyDamage(damage * falloff, dir, centre, attacker!, true, true);
            }
            else if (c.GetComponentInParent<FirstPersonPlayer>() is { } player && c is CharacterMover)
                player.ApplyDamage(damage * falloff * 0.5f, null, true);
            var rb = c.attachedRigidbody;
            // VelocityChange ignores mass, so at falloff 0.5 light and heavy bodies alike gain 4
            // m/s outward plus 1.5 m/s of lift.
            if (rb != null && !rb.isKinematic) rb.AddForce(dir * 8f * falloff + Vector3.UnitY * 3f * falloff, ForceMode.VelocityChange);
        }
        if (thrower?.explosionSnd != null) RigSounds.PlayClipAt(thrower.explosionSnd, centre, 1f, 0.6f, 1f, 3f, 120f);

        // The flash needs its own object because the grenade is destroyed below.
        var flash = new GameObject(World, "Explosion");
        flash.transform.position = centre;
        flash.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.SphereLow; r.material = FlashMaterial; r.castShadows = false; });
        flash.AddComponent<Light>(l => { l.type = LightType.Point; l.range = radius * 1.6f; l.intensity = 4f; l.color = new Color(1f, 0.65f, 0.3f); l.shadows = false; });
        flash.AddComponent<ExplosionFlash>(f => f.radius = radius * 0.5f);
        GameObject.Destroy(gameObject);
    }
}
