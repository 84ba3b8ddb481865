using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;
using Cellblock.Game.player;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>
/// A fighter's blows. Each attack winds up, is active for a short window and recovers; only while active is a
/// sphere at the fist, foot or weapon tip tested against the physics world, and each fighter it touches is hit
/// at most once per swing. Also holds the guard, the light combo and the heavy blow, and the hit feedback.
/// </summary>
public sealed class MeleeManager : Behaviour
{
    public MeleeHitProperties hitProperties = new();
    /// <summary>Damage of an unarmed blow before the attack's own scale.</summary>
    public float damage = 10f;
    /// <summary>Stamina a blow costs the player before the attack's own scale.</summary>
    public float staminaCost = 10f;
    public MeleeWeapon? rightHandWeapon;
    public MeleeAttack[] lightCombo = DefaultCombo();
    public MeleeAttack heavyAttack = DefaultHeavy();
    /// <summary>The swing used for light blows while a weapon is held.</summary>
    public MeleeAttack weaponSwing = DefaultWeaponSwing();
    /// <summary>Seconds after a blow ends during which the next light blow continues the combo.</summary>
    public float comboWindow = 0.45f;
    /// <summary>Share of a blocked blow's damage that still gets through.</summary>
    public float blockChip = 0.15f;
    /// <summary>Guard stamina a blocked blow costs per point of its damage (heavy blows twice that).</summary>
    public float blockStaminaPerDamage = 1.6f;
    /// <summary>Width of the arc in front of the fighter that a guard covers, in degrees.</summary>
    public float blockArc = 140f;
    /// <summary>Both fighters freeze this long when a blow lands, so it reads as solid (a heavy blow half as long again).</summary>
    public float hitStopSeconds = 0.1f;
    public float flashSeconds = 0.09f;
    public AudioClip[] hitClips = Array.Empty<AudioClip>();
    public AudioClip? blockClip;
    public AudioClip? swingClip;
    public AudioSource? audioSource;
    /// <summary>Shown during every wind-up, so the blow is telegraphed.</summary>
    public GameObject? tell;
    /// <summary>
    /// An NPC's blows are announced: the striking limb glows and brightens through the wind-up, the tell swells
    /// above the head and <see cref="windUpClip"/> plays, so a blow reads at eight metres and from behind.
    /// </summary>
    public bool telegraph;
    public AudioClip? windUpClip;
    /// <summary>Scale the tell grows to by the end of a wind-up, times its own.</summary>
    public float tellGrowth = 2.4f;
    /// <summary>Tokens of fighters attacking this one.</summary>
    public MeleeAttackTokens attackTokens = new();

    /// <summary>A blow begins (after its checks); the player's rig takes the stamina here.</summary>
    public event Action<MeleeManager, MeleeAttack>? onAttackBegin;
    /// <summary>A blow connected with a fighter (blocked or not).</summary>
    public event Action<MeleeManager, MeleeManager>? onHitLanded;
    /// <summary>This fighter was struck (attacker, this); raised on the victim as <see cref="onHitLanded"/> is on the attacker.</summary>
    public event Action<MeleeManager, MeleeManager>? onHitTaken;

    public MeleePhase phase { get; private set; }
    public MeleeAttack? currentAttack { get; private set; }
    public float phaseTime { get; private set; }
    public int comboStep { get; private set; }
    public bool isBlocking { get; private set; }
    public bool isHitStopped => _hitStop > 0f;
    /// <summary>The body behind this manager (the rig or the NPC brain on the same object).</summary>
    public IMeleeFighter? fighter => _fighter ??= GetComponent<IMeleeFighter>();
    public bool IsBusy => phase != MeleePhase.None;
    /// <summary>Number of fighters this swing has hit.</summary>
    public int HitsThisSwing => _hitThisSwing.Count;

    static readonly Material FlashMaterial = new("hit-flash", new Color(1f, 0.95f, 0.9f)) { unlit = true };
    static readonly Color TellCold = new(1f, 0.35f, 0.05f), TellHot = new(1f, 0.95f, 0.7f);

    /// <summary>True while the striking limb glows for a coming blow.</summary>
    public bool IsLimbLit => _limbLit.Count > 0;

    List<MeleeManager> _hitThisSwing = new(4);
    Collider[] _overlaps = new Collider[24];
    IMeleeFighter? _fighter;
    HumanoidRig? _rig;
    HumanoidPoser? _poser;
    Material?[] _savedMaterials = Array.Empty<Material?>();
    float _speed = 1f;
    float _sinceLastBlow = 99f;
    float _hitStop;
    float _flash;
    float _savedCycleSpeed = 1f;
    readonly List<MeshRenderer> _limbLit = new(4);
    readonly List<Material?> _limbSaved = new(4);
    Material? _tellMaterial;
    Vector3 _tellScale = Vector3.One;

    protected override void Awake()
    {
        _rig = GetComponent<HumanoidRig>();
        _poser = GetComponent<HumanoidPoser>();
        audioSource ??= GetComponent<AudioSource>();
        if (_rig != null) _savedMaterials = new Material?[_rig.Renderers.Count];
        if (tell != null) _tellScale = tell.transform.localScale;
        tell?.SetActive(false);
    }

    protected override void OnEnable() => MeleeRoster.Of(World).Add(this);

    protected override void OnDisable()
    {
        MeleeRoster.Of(World).Remove(this);
        attackTokens.Clear();
        DimLimb();
    }

    protected override void OnCloned(Component source)
    {
        hitProperties = hitProperties.Copy();
        onHitTaken = null;
        _tellMaterial = null;
        attackTokens = new MeleeAttackTokens { capacity = attackTokens.capacity, handOverGap = attackTokens.handOverGap, afterHitGap = attackTokens.afterHitGap, takeGap = attackTokens.takeGap };
        lightCombo = lightCombo.Select(a => a.Copy()).ToArray();
        heavyAttack = heavyAttack.Copy();
        weaponSwing = weaponSwing.Copy();
        _hitThisSwing = new List<MeleeManager>(4);
        onAttackBegin = null;
        onHitLanded = null;
    }

    /// <summary>The attack a press would start now, or null when none can start.</summary>
    public MeleeAttack? NextAttack(bool heavy)
    {
        if (fighter?.isDead == true || phase is MeleePhase.WindUp or MeleePhase.Active) return null;
        if (heavy) return heavyAttack;
        if (rightHandWeapon != null) return weaponSwing;
        int step = phase == MeleePhase.Recovery || _sinceLastBlow <= comboWindow ? (comboStep + 1) % lightCombo.Length : 0;
        return lightCombo[step];
    }

    /// <summary>Starts a light blow (the next of the combo) or the heavy blow; false when the fighter is mid-swing.</summary>
    public bool BeginAttack(bool heavy)
    {
        var attack = NextAttack(heavy);
        if (attack == null) return false;
        bool chained = phase == MeleePhase.Recovery || _sinceLastBlow <= comboWindow;
        comboStep = heavy || rightHandWeapon != null ? 0 : chained ? (comboStep + 1) % lightCombo.Length : 0;
        isBlocking = false;
        currentAttack = attack;
        _speed = rightHandWeapon != null ? Math.Clamp(rightHandWeapon.speed, 0.2f, 3f) : 1f;
        phase = MeleePhase.WindUp;
        phaseTime = 0f;
        _hitThisSwing.Clear();
        tell?.SetActive(true);
        StartPose(attack);
        if (telegraph)
        {
            LightLimb(attack);
            if (windUpClip != null) audioSource?.PlayOneShot(windUpClip, 0.8f);
        }
        onAttackBegin?.Invoke(this, attack);
        return true;
    }

    /// <summary>Drops the current blow at once (stagger, dodge, death).</summary>
    public void CancelAttack()
    {
        if (phase == MeleePhase.None) return;
        EndBlow();
    }

    /// <summary>Raises or lowers the guard; a guard cannot go up mid-swing.</summary>
    public void SetBlocking(bool on)
    {
        if (on && (phase is MeleePhase.WindUp or MeleePhase.Active || fighter?.isDead == true)) return;
        if (on && phase == MeleePhase.Recovery) EndBlow();
        isBlocking = on;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_flash > 0f)
        {
            _flash -= dt;
            if (_flash <= 0f) RestoreMaterials();
        }
        if (_hitStop > 0f)
        {
            _hitStop -= dt;
            if (_hitStop <= 0f && _poser != null) _poser.cycleSpeed = _savedCycleSpeed;
            return;
        }
        if (phase == MeleePhase.None) { _sinceLastBlow += dt; return; }
        if (fighter?.isDead == true) { EndBlow(); return; }

        var a = currentAttack!;
        phaseTime += dt * _speed;
        if (phase == MeleePhase.WindUp) ShowWindUp(a);
        if (phase == MeleePhase.WindUp && phaseTime >= a.windUp)
        {
            phaseTime -= a.windUp;
            phase = MeleePhase.Active;
            tell?.SetActive(false);
            DimLimb();
            if (swingClip != null) audioSource?.PlayOneShot(swingClip, 0.6f);
        }
        if (phase == MeleePhase.Active)
        {
            TestHits(a);
            if (phase == MeleePhase.Active && phaseTime >= a.active)
            {
                phaseTime -= a.active;
                phase = MeleePhase.Recovery;
            }
        }
        if (phase == MeleePhase.Recovery && phaseTime >= a.recovery) EndBlow();
    }

    void EndBlow()
    {
        phase = MeleePhase.None;
        phaseTime = 0f;
        _sinceLastBlow = 0f;
        tell?.SetActive(false);
        DimLimb();
        if (_poser != null && _hitStop <= 0f) _poser.cycleSpeed = 1f;
    }

    // The arm (forearm, fist and anything held) or the leg the blow will come from.
    void LightLimb(MeleeAttack a)
    {
        DimLimb();
        if (_rig == null) return;
        if (_flash > 0f) { _flash = 0f; RestoreMaterials(); }
        var bone = _rig.GetBone(a.strike switch
        {
            MeleeStrikePoint.LeftFist => HumanoidBone.LeftLowerArm,
            MeleeStrikePoint.RightFoot => HumanoidBone.RightLowerLeg,
            _ => HumanoidBone.RightLowerArm,
        });
        _tellMaterial ??= new Material("limb-tell", TellCold) { unlit = true, emission = TellCold };
        foreach (var r in bone.GetComponentsInChildren<MeshRenderer>())
        {
            _limbLit.Add(r);
            _limbSaved.Add(r.material);
            r.material = _tellMaterial;
        }
        ShowWindUp(a);
    }

    // From a dull orange to white-hot, the tell swelling, as the blow nears.
    void ShowWindUp(MeleeAttack a)
    {
        if (!telegraph) return;
        float k = Math.Clamp(phaseTime / MathF.Max(a.windUp, 0.01f), 0f, 1f);
        if (_tellMaterial != null)
        {
            var c = Color.Lerp(TellCold, TellHot, k * k);
            _tellMaterial.color = c;
            _tellMaterial.emission = c;
        }
        if (tell != null) tell.transform.localScale = _tellScale * MathUtil.Lerp(1.4f, tellGrowth, k);
    }

    void DimLimb()
    {
        for (int i = 0; i < _limbLit.Count; i++)
            // Put back even over a camera fade's stand-in: the fade re-applies itself to the real material.
            if (_limbLit[i] != null) _limbLit[i].material = _limbSaved[i];
        _limbLit.Clear();
        _limbSaved.Clear();
    }

    void StartPose(MeleeAttack a)
    {
        if (_poser == null) return;
        _poser.blendTime = 0.06f;
        // Restart the pose's cycle even when the last blow used the same one.
        _poser.SetPose(HumanoidPose.None);
        _poser.SetPose(a.pose);
        float strikeAt = (a.windUp + a.active * 0.5f) / _speed;
        _poser.cycleSpeed = a.poseStrikeAt * HumanoidPoser.DefaultLength(a.pose) / MathF.Max(strikeAt, 0.01f);
        _savedCycleSpeed = _poser.cycleSpeed;
    }

    /// <summary>Where the current blow is tested: the fist, foot or weapon tip, or the point in front it reaches for.</summary>
    public Vector3 StrikePoint(MeleeAttack a)
    {
        var fwd = transform.forward;
        var origin = transform.position;
        if (a.strike == MeleeStrikePoint.WeaponTip && rightHandWeapon != null)
        {
            var tip = rightHandWeapon.TipPosition;
            // The swing's arc passes the tip across the front; until the pose gets there aim at where it will be.
            return Vector3.Dot(tip - origin, fwd) > 0.4f ? tip : origin + Vector3.UnitY * 1.2f + fwd * (0.55f + rightHandWeapon.reach);
        }
        float height = a.strike == MeleeStrikePoint.RightFoot ? 0.95f : 1.35f;
        var nominal = origin + Vector3.UnitY * height + fwd * 0.75f;
        if (_rig == null) return nominal;
        var bone = _rig.GetBone(a.strike switch
        {
            MeleeStrikePoint.LeftFist => HumanoidBone.LeftHand,
            MeleeStrikePoint.RightFoot => HumanoidBone.RightFoot,
            _ => HumanoidBone.RightHand,
        }).position;
        return Vector3.Dot(bone - origin, fwd) > 0.45f ? bone : nominal;
    }

    void TestHits(MeleeAttack a)
    {
        var point = StrikePoint(a);
        int n = Physics.OverlapSphereNonAlloc(point, hitProperties.hitRadius, _overlaps, hitProperties.hitLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            var victim = c.GetComponentInParent<MeleeManager>();
            if (victim == null || victim == this || _hitThisSwing.Contains(victim)) continue;
            if (victim.fighter == null || victim.fighter.isDead || victim.fighter.isInvulnerable) continue;
            if (!hitProperties.Damages(victim.gameObject.tag)) continue;
            _hitThisSwing.Add(victim);
            Resolve(a, victim);
            if (phase != MeleePhase.Active) break;
        }
        Array.Clear(_overlaps, 0, n);
    }

    void Resolve(MeleeAttack a, MeleeManager victim)
    {
        float dmg = (rightHandWeapon != null ? rightHandWeapon.damage : damage) * a.damageScale;
        var d = victim.transform.position - transform.position;
        d.Y = 0f;
        var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : transform.forward;
        var vf = victim.fighter!;
        if (victim.isBlocking && victim.Faces(-dir))
        {
            vf.currentStamina -= dmg * blockStaminaPerDamage * (a.heavy ? 2f : 1f);
            if (vf.currentStamina <= 0f)
            {
                vf.currentStamina = 0f;
                victim.isBlocking = false;
                vf.GuardBroken(this);
            }
            vf.TakeHit(this, dmg * blockChip, dir * a.knockback * 0.35f, 0f);
            var clip = blockClip ?? victim.blockClip;
            if (clip != null) victim.audioSource?.PlayOneShot(clip);
        }
        else
        {
            vf.TakeHit(this, dmg, dir * a.knockback, a.heavy ? 0.6f : 0.35f);
            victim.attackTokens.Struck(World.Time.Time);
            victim.Flash();
            if (hitClips.Length > 0) victim.audioSource?.PlayOneShot(hitClips[World.Random.Range(0, hitClips.Length)]);
        }
        float stop = a.heavy ? 1.5f : 1f;
        HitStop(stop);
        victim.HitStop(stop);
        onHitLanded?.Invoke(this, victim);
        victim.onHitTaken?.Invoke(this, victim);
        WearWeapon();
    }

    // Only the player's weapons wear out; an NPC's blows and bare fists never do.
    void WearWeapon()
    {
        if (rightHandWeapon == null || !MeleeRoots.Of(gameObject).CompareTag("Player")) return;
        var gsh = Gameplay_Script_Handler.gsh;
        var holder = rightHandWeapon.transform.parent?.gameObject.GetComponent<WeaponHealth_Handler>();
        if (gsh == null || holder == null) return;
        holder.weaponCollided(gsh.randomWeapon_Destroy);
    }

    /// <summary>True when <paramref name="direction"/> lies inside the guard's arc.</summary>
    public bool Faces(Vector3 direction)
    {
        var f = transform.forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return true;
        return Vector3.Dot(Vector3.Normalize(f), direction) >= MathF.Cos(blockArc * 0.5f * MathUtil.Deg2Rad);
    }

    public void HitStop(float scale = 1f)
    {
        if (hitStopSeconds <= 0f) return;
        if (_hitStop <= 0f && _poser != null) { _savedCycleSpeed = _poser.cycleSpeed; _poser.cycleSpeed = 0f; }
        _hitStop = MathF.Max(_hitStop, hitStopSeconds * scale);
    }

    /// <summary>Turns the body white for a moment.</summary>
    public void Flash()
    {
        if (_rig == null || flashSeconds <= 0f) return;
        DimLimb();
        var rs = _rig.Renderers;
        if (_flash <= 0f)
            for (int i = 0; i < rs.Count && i < _savedMaterials.Length; i++) { _savedMaterials[i] = rs[i].material; rs[i].material = FlashMaterial; }
        _flash = flashSeconds;
    }

    public bool IsFlashing => _flash > 0f;

    void RestoreMaterials()
    {
        if (_rig == null) return;
        var rs = _rig.Renderers;
        for (int i = 0; i < rs.Count && i < _savedMaterials.Length; i++)
            if (_savedMaterials[i] != null) { rs[i].material = _savedMaterials[i]; _savedMaterials[i] = null; }
    }

    static MeleeAttack[] DefaultCombo() =>
    [
        new() { name = "jab", windUp = 0.1f, active = 0.12f, recovery = 0.2f, damageScale = 0.8f, knockback = 1.5f, strike = MeleeStrikePoint.LeftFist, pose = HumanoidPose.Punch, poseStrikeAt = 0.35f },
        new() { name = "hook", windUp = 0.14f, active = 0.12f, recovery = 0.24f, damageScale = 1f, knockback = 2f, strike = MeleeStrikePoint.RightFist, pose = HumanoidPose.WeaponSwing, poseStrikeAt = 0.5f },
        new() { name = "kick", windUp = 0.2f, active = 0.14f, recovery = 0.35f, damageScale = 1.4f, staminaScale = 1.3f, knockback = 4f, strike = MeleeStrikePoint.RightFoot, pose = HumanoidPose.Kick, poseStrikeAt = 0.42f },
    ];

    static MeleeAttack DefaultHeavy() =>
        new() { name = "haymaker", windUp = 0.38f, active = 0.14f, recovery = 0.45f, damageScale = 2.2f, staminaScale = 2f, knockback = 5f, heavy = true, strike = MeleeStrikePoint.RightFist, pose = HumanoidPose.WeaponSwing, poseStrikeAt = 0.5f };

    static MeleeAttack DefaultWeaponSwing() =>
        new() { name = "swing", windUp = 0.2f, active = 0.14f, recovery = 0.3f, damageScale = 1f, knockback = 3f, strike = MeleeStrikePoint.WeaponTip, pose = HumanoidPose.WeaponSwing, poseStrikeAt = 0.5f };
}
