using System.Collections;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.npc;
using Cellblock.Game.player;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The first-person player's state: hit points, damage and death, aiming, the use action, bullet
/// time, and the level's hooks (start from the store, the revive panel, the death report).
/// </summary>
public sealed class FirstPersonPlayer : Behaviour
{
    /// <summary>Hit points at or below which the revive panel is offered, once.</summary>
    public const float RevivePanelHitPoints = 25f;
    /// <summary>Time scale while the revive panel is up: nearly stopped, but routines on scaled time still creep.</summary>
    public const float RevivePanelTimeScale = 0.00001f;
    /// <summary>Share of the maximum hit points that "Keep fighting" brings the player back up to.</summary>
    public const float ReviveHealthShare = 0.6f;
    /// <summary>Seconds after "Keep fighting" during which nothing hurts the player, time to get back into cover.</summary>
    public const float ReviveGraceSeconds = 3f;
    /// <summary>Length of the fade to black on death (seconds).</summary>
    public const float DeathFadeTime = 1.2f;
    /// <summary>How dark the death fade gets: never fully black, so the cut to what follows shows no black frame.</summary>
    public const float DeathFadeDepth = 0.85f;

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public float healthFactor = 1f;
    /// <summary>Set when the player object is created; cleared when the revive panel has been offered.</summary>
    public bool firstTime = true;
    /// <summary>Aiming down the sights (or the scope).</summary>
    public bool zoomed;
    /// <summary>The player object was taken out from under the rig's root (vehicles, ladders).</summary>
    public bool removePrefabRoot;
    public bool dead;

    /// <summary>Root of the weapons (carries the rack).</summary>
    public GameObject? weaponObj;
    public Transform? cameraTransform;
    public CameraControl? CameraControlComponent;
    public PlayerInputState? InputComponent;
    public FirstPersonWalker? WalkerComponent;
    public PlayerWeaponRack? WeaponRackComponent;
    public ThirdPersonWeapons? ThirdPersonWeaponsComponent;
    public FpsHud? HudComponent;
    public AudioSource? voiceSource;
    /// <summary>The health bar's fill; it turns red when the revive panel is offered.</summary>
    public Image? healthDisplay;

    public AudioClip? painLittle, painBig, die, jumpfx;
    public AudioClip? dieFemale, jumpFemale;
    public bool useAltVoice;

    /// <summary>Range of the use action (metres).</summary>
    public float useRange = 3f;
    /// <summary>Time scale during bullet time.</summary>
    public float bulletTimeScale = 0.35f;
    public bool bulletTimeActive;

    /// <summary>Raised once when the player dies, after the fade to black.</summary>
    public event Action? onDeathFaded;

    int _bulletTimeRun;
    float _graceUntil = float.NegativeInfinity;
    Color? _healthColour;

    /// <summary>True during the moment of safety that follows a revive.</summary>
    public bool inReviveGrace => World.Time.Time < _graceUntil;

    protected override void Start()
    {
        var store = World.Services.Get<PrefsStore>();
        if (store != null)
        {
            if (store.GetInt(MyGameConstants.characterPrefs, 0) == 1)
            {
                useAltVoice = true;
                die = dieFemale;
                jumpfx = jumpFemale;
                painLittle = jumpFemale;
                painBig = jumpFemale;
            }
            healthFactor = store.GetInt(MyGameConstants.healthFactor, 1);
            hitPoints *= healthFactor;
            maximumHitPoints *= healthFactor;
            invulnerable = store.GetInt(MyGameConstants.GodMode, 0) == 1;
        }
        var fpsCam = Gameplay_Script_Handler.gsh?.Fps_Camera;
        if (fpsCam != null)
        {
            cameraTransform = fpsCam.transform;
            CameraControlComponent = fpsCam.GetComponent<CameraControl>() ?? CameraControlComponent;
        }
    }

    protected override void Update()
    {
        var input = InputComponent;
        if (input == null) return;
        input.Poll();
        if (dead) { SetZoom(false); return; }
        var weapon = WeaponRackComponent?.CurrentWeaponComponent;
        bool sprint = WalkerComponent != null && WalkerComponent.sprintActive;
        bool canAim = weapon != null && weapon.canAim && !weapon.reloading && !sprint && !(WeaponRackComponent!.offhandThrowActive);
        SetZoom(input.aimHold && canAim);
        if (input.usePress) Use();
        if (input.jumpPress && WalkerComponent != null && WalkerComponent.jumping) voiceSource?.PlayOneShot(jumpfx, 0.5f);
    }

    void SetZoom(bool on)
    {
        if (zoomed == on) return;
        zoomed = on;
        ThirdPersonWeaponsComponent?.setGunPosition();
    }

    /// <summary>Aimed at an enabled friendly NPC that follows on use: give it the follow or stay order.</summary>
    public void Use()
    {
        var cam = cameraTransform;
        if (cam == null) return;
        if (!Physics.Raycast(cam.position, cam.forward, out var hit, useRange + (CameraControlComponent?.thirdPersonActive == true ? 3f : 0f),
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        var brain = hit.collider.GetComponent<LocationDamage>()?.AIComponent ?? hit.collider.GetComponentInParent<AI>();
        if (brain != null && brain.enabled && brain.factionNum == 1 && brain.followOnUse) brain.CommandNPC();
    }

    /// <summary>Takes a hit. <paramref name="attacker"/> (if any) is shown by the direction indicator.</summary>
    public void ApplyDamage(float damage, Transform? attacker, bool isExplosion = false)
    {
        if (dead || invulnerable || inReviveGrace || damage <= 0f || !float.IsFinite(damage)) return;
        hitPoints -= damage;
        HudComponent?.DamageFlash(attacker != null ? attacker.position : null, transform);
        if (hitPoints > 0f) voiceSource?.PlayOneShot(damage >= 25f ? painBig : painLittle, 0.8f);

        // The panel and its near-stop belong to a level; without a level controller (a test range) there is no panel to leave it by.
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null && firstTime && hitPoints <= RevivePanelHitPoints)
        {
            firstTime = false;
            // The panel offers a way back, so the hit that brings it up leaves the player standing on 1.
            if (hitPoints <= 0f) hitPoints = 1f;
            if (healthDisplay != null)
            {
                _healthColour ??= healthDisplay.color;
                healthDisplay.color = new Color(0.9f, 0.1f, 0.08f);
            }
            World.Time.TimeScale = RevivePanelTimeScale;
            gsh.revivePanel?.SetActive(true);
        }
        if (hitPoints <= 0f) Die();
    }

    /// <summary>Refills hit points (the revive panel's scene buttons use this).</summary>
    public void HealPlayer(float amount)
    {
        if (dead) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + MathF.Max(0f, amount));
    }

    /// <summary>
    /// The revive panel's "Keep fighting": the game runs again, the player is patched up and safe for a moment.
    /// Hiding the panel alone would leave him on 1 hit point in the same crossfire.
    /// </summary>
    public void Revive()
    {
        World.Time.TimeScale = 1f;
        Gameplay_Script_Handler.gsh?.revivePanel?.SetActive(false);
        if (dead) return;
        hitPoints = MathF.Max(hitPoints, maximumHitPoints * ReviveHealthShare);
        _graceUntil = World.Time.Time + ReviveGraceSeconds;
        if (healthDisplay != null && _healthColour is { } c) healthDisplay.color = c;
        World.Log.Info($"Revived: {hitPoints:0} hit points, safe for {ReviveGraceSeconds:0.#} s");
    }

    void Die()
    {
        if (dead) return;
        dead = true;
        hitPoints = 0f;
        voiceSource?.PlayOneShot(die, 1f);
        if (WalkerComponent != null) { WalkerComponent.prone = true; WalkerComponent.crouched = false; }
        StartRoutine(DeathFade());
    }

    IEnumerator DeathFade()
    {
        float t = 0f;
        while (t < DeathFadeTime)
        {
            t += World.Time.DeltaTime;
            HudComponent?.SetFade(DeathFadeDepth * Math.Clamp(t / DeathFadeTime, 0f, 1f));
            yield return null;
        }
        HudComponent?.SetFade(DeathFadeDepth);
        Gameplay_Script_Handler.gsh?.PlayerDied();
        onDeathFaded?.Invoke();
    }

    /// <summary>Slows the game to <see cref="bulletTimeScale"/> for <paramref name="duration"/> real seconds.</summary>
    public IEnumerator ActivateBulletTime(float duration)
    {
        // Never over a pause or the revive panel.
        if (World.Time.TimeScale < 1f && !bulletTimeActive) yield break;
        int run = ++_bulletTimeRun;
        bulletTimeActive = true;
        World.Time.TimeScale = bulletTimeScale;
        yield return new WaitForSecondsRealtime(duration);
        // A later bullet time owns the clock now; and a pause or the revive panel is left alone.
        if (run != _bulletTimeRun) yield break;
        if (MathF.Abs(World.Time.TimeScale - bulletTimeScale) < 1e-6f) World.Time.TimeScale = 1f;
        bulletTimeActive = false;
    }

    /// <summary>Starts <see cref="ActivateBulletTime"/>; one under way is extended by the new one.</summary>
    public TimedRoutine StartBulletTime(float duration) => StartRoutine(ActivateBulletTime(duration));
}
