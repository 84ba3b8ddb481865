using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// A first-person NPC's hit points: every hit turns the brain on its attacker by the brain's rules,
/// a hit from behind by the player counts more, and at 0 the NPC dies, raises its death event and
/// leaves its body where it fell.
/// </summary>
public sealed class NpcHealth : Behaviour
{
    public AI? AIComponent;
    public float hitPoints = 100f;
    public float startingHitPoints;
    /// <summary>Factor on the player's hits while the NPC had the player behind it.</summary>
    public float backStabMultiplier = 2f;
    public bool dead;
    /// <summary>Raised with the NPC's own object when its hit points reach 0.</summary>
    public readonly UiEvent<GameObject> deathEvent = new();

    protected override void Awake()
    {
        startingHitPoints = hitPoints;
        AIComponent ??= GetComponent<AI>();
    }

    /// <summary>The damage entry of every hit on this NPC (body parts pass theirs on here).</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        if (dead || !float.IsFinite(damage)) return;
        var ai = AIComponent;
        float before = hitPoints;
        if (ai != null)
        {
            ai.attackedTime = World.Time.Time;
            if (isPlayer && ai.playerIsBehind && !isExplosion) damage *= backStabMultiplier;
            if (!ai.damaged && !ai.huntPlayer && before < 0.65f * startingHitPoints && attacker != null && !isExplosion) TurnOn(ai, attacker, isPlayer);
        }
        hitPoints -= damage;
        if (hitBody != null && !hitBody.isKinematic && bodyForce > 0f) hitBody.AddForce(attackDir * bodyForce, ForceMode.Impulse);
        if (hitPoints <= 0f) Die();
    }

    static void TurnOn(AI ai, Transform attacker, bool isPlayer)
    {
        if (isPlayer)
        {
            if (ai.ignoreFriendlyFire) return;
            var walker = attacker.GetComponent<FirstPersonWalker>();
            ai.target = attacker;
            ai.targetEyeHeight = 0.25f * (walker?.capsuleHeight ?? 1.8f);
            ai.playerAttacked = true;
            ai.TargetAIComponent = null;
            ai.damaged = true;
            return;
        }
        var other = attacker.GetComponent<AI>() ?? attacker.GetComponentInParent<AI>();
        if (other == null || other.factionNum == ai.factionNum) return;
        ai.target = other.transform;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.damaged = true;
    }

    void Die()
    {
        dead = true;
        hitPoints = 0f;
        if (AIComponent != null)
        {
            AIComponent.vocalFx?.Stop();
            AIComponent.enabled = false;
        }
        if (GetComponent<NpcWeapon>() is { } weapon) weapon.enabled = false;
        if (GetComponentInChildren<HumanoidPoser>() is { } poser) { poser.followAnimator = false; poser.SetPose(HumanoidPose.Death); }
        deathEvent.Invoke(gameObject);
    }
}
