/*
 * Passes hits on one collider of an NPC to the NpcHealth found through its AI, scaling the
 * player's aimed hits on the way. After a hit by the player it reads the remaining hit points to
 * decide whether the headshot sound, text and slow motion follow. It also stops live NPCs from
 * colliding with parts whose brain is disabled.
 */
using System.Collections;
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.npc;

/// <summary>
/// A body part of a first-person NPC: scales the player's hits by the part's multiplier, passes every hit
/// to the NPC's health, and plays the headshot effects on a close killing shot.
/// </summary>
public class LocationDamage : Behaviour
{
    public AI? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;
    public AudioClip? headShot;
    public Text? headShotText;
    /// <summary>
    /// Limits the headshot effects to one time per enabling; OnEnable clears it.
    /// </summary>
    public bool headShotState;
    public bool isCompanion;
    public float sloMoKillChance;
    public float sloMoTime = 0.9f;
    public Transform? myTransform;
    public Rigidbody? thisRigidBody;

    protected override void OnEnable()
    {
        myTransform = transform;
        headShotState = false;
        thisRigidBody = GetComponent<Rigidbody>();
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform attacker, bool isPlayer, bool isExplosion)
    {
        var health = AIComponent?.HealthComponent;
        if (AIComponent == null || health == null)
        {
            World.Log.Info("<color=red>LocationDamage:</color> NPC body part hit without reference to its main AI script component, please set reference in inspector.");
            return;
        }
        // Hits from others go through unscaled and leave before the headshot effects. With a
        // multiplier of 3, a 10 point shot does 30 from the player but 10 from another NPC.
        if (!isPlayer)
        {
            health.ApplyDamage(damage, attackDir, attackerPos, attacker, false, isExplosion, thisRigidBody, damageForce);
            return;
        }
        // A blast is not aimed at a body part, so the part's multiplier does not apply to it.
        health.ApplyDamage(isExplosion ? damage : damage * damageMultiplier, attackDir, attackerPos, attacker, true, isExplosion, thisRigidBody, damageForce);

        var at = (myTransform ?? transform).position;
        // Must come after ApplyDamage, so that hitPoints already includes this hit and the killing
        // shot is recognised.
        if (headShot != null && !headShotState && health.hitPoints <= 0f && Vector3.Distance(at, attackerPos) < 15f && !isExplosion)
        {
            RigSounds.PlayClipAt(headShot, at, 0.6f, 0f, 1f, 1f, 500f);
            if (!isCompanion) StartRoutine(Headshottext());
            // A chance of 0.25 gives slow motion on about one headshot kill in four. Without a
            // weapon rack or player component nothing happens.
            if (sloMoKillChance >= World.Random.Value)
                AIComponent.WeaponRackComponent?.PlayerComponent?.StartBulletTime(sloMoTime);
            headShotState = true;
        }
    }

    public IEnumerator Headshottext()
    {
        yield return new WaitForSeconds(0.01f);
        headShotText?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        headShotText?.gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (AIComponent == null || !AIComponent.enabled) return;
        var other = collision.collider.GetComponent<LocationDamage>();
        // Only a part with an enabled brain acts, and only on a part whose brain is disabled. The
        // exemption covers just these two colliders, so each further pair is dealt with at its own
        // first contact.
        if (other != null && other.AIComponent != null && !other.AIComponent.enabled)
        {
            var mine = GetComponent<Collider>();
            if (mine != null) Physics.IgnoreCollision(collision.collider, mine);
        }
    }
}
