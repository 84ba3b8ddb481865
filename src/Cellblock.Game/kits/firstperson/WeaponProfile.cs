using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// One weapon of the rack: fire rate and trigger mode, spread, recoil, magazine and reserve, reload,
/// ready time after a switch, the knife's swing, aiming and the scope. Runs only while it is the
/// current weapon (its object is the one switched on).
/// </summary>
public sealed class WeaponProfile : Behaviour
{
    public PlayerWeaponRack? WeaponRackComponent;

    public string weaponName = "weapon";
    /// <summary>Slot number, 1 (knife) to 7 (sniper).</summary>
    public int weaponNumber = 1;
    public bool haveWeapon = true;

    public float damage = 20f;
    /// <summary>2 when the store's "DoubleDamage" is 1, read when the weapon starts.</summary>
    public float damageMult = 1f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.1f;
    /// <summary>One shot per trigger press.</summary>
    public bool semiAuto;
    /// <summary>Pellets per shot (shotgun).</summary>
    public int projectileCount = 1;
    public float range = 200f;
    /// <summary>Push given to loose objects that are hit.</summary>
    public float force = 2.5f;

    /// <summary>Spread cone in degrees: at rest, the most it opens, and how much each shot and moving add.</summary>
    public float baseSpread = 0.5f, maxSpread = 6f, spreadPerShot = 0.5f, moveSpread = 1.5f;
    /// <summary>Degrees per second the spread closes once the trigger rests.</summary>
    public float spreadRecovery = 9f;
    public float aimSpreadFactor = 0.3f, crouchSpreadFactor = 0.65f;
    public float shotSpread;

    /// <summary>Recoil kicks in degrees (x right, y up), repeated in order while the trigger is held.</summary>
    public Vector2[] recoilPattern = [new(0.1f, 1f), new(-0.15f, 1.1f), new(0.2f, 0.9f), new(-0.1f, 1.2f)];
    public float recoilScale = 1f;

    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;
    /// <summary>Reserve ammunition outside the magazine.</summary>
    public int ammo = 90;
    public int maxAmmo = 240;
    public float reloadTime = 1.8f;
    public bool reloading;
    /// <summary>Seconds after a switch before the weapon fires or aims.</summary>
    public float readyTime = 0.45f;
    /// <summary>Knife: seconds from the swing to the blow landing; 0 for guns.</summary>
    public float meleeSwingDelay;
    public float meleeRange = 1.9f;

    /// <summary>Time the last shot (or swing) went off; NPCs hear shots for a while after it.</summary>
    public float shootStartTime = -10f;
    /// <summary>Time the trigger was last let go.</summary>
    public float releaseTime = -10f;
    public bool silentShots;
    public bool canAim = true;
    /// <summary>Aiming uses a scope: the third-person camera drops to first person, the overlay shows and the look slows.</summary>
    public bool zoomIsScope;
    public float zoomFOV = 52f;
    public float zoomSensitivity = 0.75f;

    public AudioClip? fireSnd, reloadSnd, emptySnd, shellSnd;
    public float fireVol = 0.9f;

    /// <summary>The first-person model, moved between hip and aim and hidden in third person and behind the scope.</summary>
    public GameObject? viewModel;
    public GameObject? muzzleFlash;
    public Transform? muzzlePoint;
    public Vector3 hipPosition = new(0.17f, -0.19f, 0.42f);
    public Vector3 aimPosition = new(0f, -0.105f, 0.3f);

    public int shotsFired;

    int _recoilIndex;
    float _nextFire;
    float _reloadEnd, _reloadStart;
    float _swingHitAt = -1f;
    float _flashEnd, _shellAt = -1f;
    float _kick, _aimBlend;
    bool _modelShown = true;

    bool IsMelee => meleeSwingDelay > 0f;

    protected override void Start()
    {
        if (World.Services.Get<PrefsStore>() is { } store)
            damageMult = store.GetInt(MyGameConstants.DoubleDamage, 0) == 1 ? 2f : 1f;
        shotSpread = baseSpread;
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
        var look = WeaponRackComponent?.LookComponent;
        if (look != null) { look.zoomFov = 0f; look.sensitivityScale = 1f; }
    }

    /// <summary>True once the ready time after the last switch has passed.</summary>
    public bool IsReady => WeaponRackComponent == null || World.Time.Time >= WeaponRackComponent.switchTime + readyTime;

    protected override void Update()
    {
        var rack = WeaponRackComponent;
        if (rack == null || rack.InputComponent == null || World.Time.DeltaTime <= 0f) return;
        var input = rack.InputComponent;
        input.Poll();
        float now = World.Time.Time, dt = World.Time.DeltaTime;
        var player = rack.PlayerComponent;
        bool alive = player == null || player.hitPoints > 0f;
        bool ready = IsReady;

        if (reloading && now >= _reloadEnd) FinishReload();
        if (input.fireRelease) releaseTime = now;

        if (alive && !rack.offhandThrowActive)
        {
            if (input.reloadPress) StartReload();
            bool sprinting = rack.WalkerComponent != null && rack.WalkerComponent.sprintActive;
            if (IsMelee) Melee(input, now, ready);
            else if (ready && !reloading && !sprinting) Trigger(input, now);
        }
        if (_swingHitAt >= 0f && now >= _swingHitAt) { _swingHitAt = -1f; MeleeHit(); }
        if (_shellAt >= 0f && now >= _shellAt) { _shellAt = -1f; rack.audioSource?.PlayOneShot(shellSnd, 0.35f); }
        if (muzzleFlash != null && muzzleFlash.activeSelf && now >= _flashEnd) muzzleFlash.SetActive(false);

        UpdateSpread(now, dt, player);
        UpdateAim(player, ready);
        Animate(dt, now);
    }

    void Trigger(PlayerInputState input, float now)
    {
        bool wants = semiAuto ? input.firePress : input.fireHold;
        if (!wants) return;
        if (bulletsLeft <= 0)
        {
            if (input.firePress)
            {
                WeaponRackComponent!.audioSource?.PlayOneShot(emptySnd, 0.6f);
                StartReload();
            }
            return;
        }
        // A fresh press may fire at once, but never sooner than the fire rate allows.
        if (_nextFire < now - World.Time.DeltaTime) _nextFire = now;
        while (now >= _nextFire && bulletsLeft > 0)
        {
            FireOneShot(now);
            _nextFire += fireRate;
            if (semiAuto) break;
        }
    }

    /// <summary>One shot: ammunition, spread, recoil, sound, flash, and the bullets themselves.</summary>
    public void FireOneShot(float now)
    {
        var rack = WeaponRackComponent!;
        bulletsLeft--;
        shotsFired++;
        shootStartTime = now;
        rack.lastFireTime = now;
        var cam = rack.cameraTransform ?? transform;
        var origin = cam.position;
        Vector3 fwd = cam.forward, right = cam.right, up = cam.up;
        var from = muzzlePoint != null ? muzzlePoint.position : origin;
        for (int p = 0; p < Math.Max(1, projectileCount); p++)
        {
            var dir = Hitscan.Spread(fwd, right, up, shotSpread, World.Random);
            var shooter = rack.playerTransform ?? transform.root;
            if (Hitscan.Shoot(origin, dir, range, rack.shotMask, damage * damageMult, shooter.root, shooter, true, rack.hitBuffer, out var hit, out var part))
            {
                if (part != null) rack.HudComponent?.ShowHitMarker();
                else
                {
                    rack.EffectsComponent?.ImpactMark(hit);
                    var rb = hit.collider.attachedRigidbody;
                    if (rb != null && !rb.isKinematic) rb.AddForceAtPosition(dir * force, hit.point, ForceMode.Impulse);
                }
                if (p == 0) rack.EffectsComponent?.Tracer(from, hit.point);
            }
            else if (p == 0) rack.EffectsComponent?.Tracer(from, origin + dir * 60f);
        }
        shotSpread = MathF.Min(maxSpread, shotSpread + spreadPerShot);
        if (recoilPattern.Length > 0)
        {
            var k = recoilPattern[_recoilIndex % recoilPattern.Length];
            _recoilIndex++;
            float f = recoilScale * (rack.PlayerComponent != null && rack.PlayerComponent.zoomed ? 0.6f : 1f);
            rack.LookComponent?.AddRecoil(k.Y * f, k.X * f);
        }
        rack.audioSource?.PlayOneShot(fireSnd, fireVol);
        if (shellSnd != null) _shellAt = now + 0.4f;
        if (muzzleFlash != null)
        {
            muzzleFlash.SetActive(true);
            muzzleFlash.transform.localRotation = MathUtil.FromEuler(0f, 0f, World.Random.Range(0f, 360f));
            _flashEnd = now + 0.05f;
        }
        _kick = 1f;
    }

    void Melee(PlayerInputState input, float now, bool ready)
    {
        if (!ready || _swingHitAt >= 0f || now < _nextFire) return;
        if (!(input.firePress || input.meleePress || (input.fireHold && !semiAuto))) return;
        _swingHitAt = now + meleeSwingDelay;
        _nextFire = now + fireRate;
        shootStartTime = now;
        WeaponRackComponent!.lastFireTime = now;
        WeaponRackComponent.audioSource?.PlayOneShot(fireSnd, fireVol);
        _kick = 1f;
    }

    void MeleeHit()
    {
        var rack = WeaponRackComponent!;
        var cam = rack.cameraTransform ?? transform;
        var shooter = rack.playerTransform ?? transform.root;
        if (Hitscan.Shoot(cam.position, cam.forward, meleeRange, rack.shotMask, damage * damageMult, shooter.root, shooter, true, rack.hitBuffer, out var hit, out var part))
        {
            if (part != null) rack.HudComponent?.ShowHitMarker();
            else rack.EffectsComponent?.ImpactMark(hit);
        }
    }

    public void StartReload()
    {
        if (reloading || IsMelee || bulletsLeft >= bulletsPerClip || ammo <= 0) return;
        reloading = true;
        _reloadStart = World.Time.Time;
        _reloadEnd = _reloadStart + reloadTime;
        WeaponRackComponent?.audioSource?.PlayOneShot(reloadSnd, 0.8f);
    }

    /// <summary>Stops a reload before the magazine is filled (a weapon switch does this).</summary>
    public void CancelReload() => reloading = false;

    void FinishReload()
    {
        reloading = false;
        int take = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        bulletsLeft += take;
        ammo -= take;
    }

    void UpdateSpread(float now, float dt, FirstPersonPlayer? player)
    {
        var w = WeaponRackComponent!.WalkerComponent;
        float rest = baseSpread;
        if (player != null && player.zoomed) rest *= aimSpreadFactor;
        if (w != null)
        {
            if (w.prone) rest *= crouchSpreadFactor * 0.7f;
            else if (w.crouched) rest *= crouchSpreadFactor;
            if (w.moving) rest += moveSpread * (w.sprintActive ? 2f : 1f);
            if (!w.grounded) rest += moveSpread * 2f;
        }
        if (shotSpread < rest) shotSpread = MathUtil.MoveTowards(shotSpread, rest, spreadRecovery * 2f * dt);
        else if (now > shootStartTime + fireRate * 1.5f) shotSpread = MathUtil.MoveTowards(shotSpread, rest, spreadRecovery * dt);
        if (now > shootStartTime + 0.4f) _recoilIndex = 0;
    }

    void UpdateAim(FirstPersonPlayer? player, bool ready)
    {
        var look = WeaponRackComponent!.LookComponent;
        bool aimed = player != null && player.zoomed && ready;
        bool scoped = aimed && zoomIsScope;
        if (look != null)
        {
            look.zoomFov = aimed ? zoomFOV : 0f;
            look.sensitivityScale = aimed ? zoomSensitivity : 1f;
        }
        WeaponRackComponent.HudComponent?.SetScope(scoped);
        bool third = WeaponRackComponent.CameraComponentThirdPerson();
        bool show = !scoped && !third;
        if (viewModel != null && show != _modelShown)
        {
            viewModel.SetActive(show);
            _modelShown = show;
        }
        _aimBlend = MathUtil.MoveTowards(_aimBlend, aimed ? 1f : 0f, World.Time.DeltaTime * 6f);
    }

    void Animate(float dt, float now)
    {
        if (viewModel == null) return;
        _kick = MathUtil.MoveTowards(_kick, 0f, dt * (IsMelee ? 3f : 14f));
        var pos = Vector3.Lerp(hipPosition, aimPosition, _aimBlend);
        float pitch = 0f, yaw = 0f;
        if (IsMelee)
        {
            // A slash from upper right to lower left.
            float s = MathF.Sin(_kick * MathF.PI);
            pos += new Vector3(-0.18f * s, 0.05f * s, 0.15f * s);
            pitch = 50f * s; yaw = -35f * s;
        }
        else
        {
            pos.Z -= _kick * 0.05f;
            pitch = -_kick * 6f;
        }
        if (reloading)
        {
            float r = Math.Clamp((now - _reloadStart) / MathF.Max(reloadTime, 0.01f), 0f, 1f);
            float dip = MathF.Sin(r * MathF.PI);
            pos.Y -= dip * 0.12f;
            pitch += dip * 35f;
        }
        var rack = WeaponRackComponent!;
        float sinceSwitch = now - rack.switchTime;
        if (sinceSwitch < readyTime) pos.Y -= (1f - sinceSwitch / MathF.Max(readyTime, 0.01f)) * 0.25f;
        viewModel.transform.localPosition = pos;
        viewModel.transform.localRotation = MathUtil.FromEuler(pitch, yaw, 0f);
    }
}
