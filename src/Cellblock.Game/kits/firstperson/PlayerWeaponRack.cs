using System.Collections;
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.player;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The player's weapons in slot order (1 knife ... 7 sniper), the current one, switching by number
/// keys, wheel and quick swap, and the off-hand grenade throw.
/// </summary>
public sealed class PlayerWeaponRack : Behaviour
{
    public const int SlotCount = 7;

    /// <summary>Weapon objects, slot 1 first; each carries a <see cref="WeaponProfile"/>.</summary>
    public GameObject?[] weaponOrder = new GameObject?[SlotCount];
    /// <summary>Index into <see cref="weaponOrder"/> of the weapon in hand; -1 before the first pick.</summary>
    public int currentWeapon = -1;
    public int previousWeapon = -1;
    /// <summary>Slot taken at start when no level says otherwise.</summary>
    public int startSlot = 2;
    /// <summary>Time of the last weapon switch.</summary>
    public float switchTime = -10f;
    public float lastFireTime = -10f;
    public bool offhandThrowActive;

    public int grenades = 3;
    public int maxGrenades = 6;
    public float grenadeThrowSpeed = 15f;
    public float grenadeFuse = 2.2f;
    public float grenadeRadius = 7f;
    public float grenadeDamage = 220f;
    public AudioClip? explosionSnd, throwSnd, bounceSnd;

    /// <summary>Layers bullets hit.</summary>
    public int shotMask = Physics.DefaultRaycastLayers;

    public PlayerInputState? InputComponent;
    public LookController? LookComponent;
    public FirstPersonWalker? WalkerComponent;
    public FirstPersonPlayer? PlayerComponent;
    public CameraControl? CameraControlComponent;
    public WeaponEffects? EffectsComponent;
    public FpsHud? HudComponent;
    public AudioSource? audioSource;
    public Transform? cameraTransform;
    public Transform? playerTransform;

    internal readonly RaycastHit[] hitBuffer = new RaycastHit[64];

    /// <summary>The weapon wheel is open (its key held).</summary>
    public bool wheelOpen;
    /// <summary>Slot index the wheel points at; -1 while the pointer rests in the middle.</summary>
    public int wheelChoice = -1;
    Vector2 _wheelPointer;

    /// <summary>The weapon in hand.</summary>
    public WeaponProfile? CurrentWeaponComponent { get; private set; }

    protected override void Start()
    {
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var go = weaponOrder[i];
            if (go == null) continue;
            if (go.GetComponent<WeaponProfile>() is { } p) p.WeaponRackComponent = this;
            go.SetActive(false);
        }
        int slot = startSlot;
        var lh = Gameplay_Script_Handler.gsh?.levelHandler;
        if (lh != null && lh.fpsLevel) slot = (int)lh.FirstWeapon + 1;
        if (!SelectWeapon(slot - 1)) SelectWeapon(NextOwned(-1, 1));
        // The first draw of the level is ready at once.
        switchTime = -10f;
    }

    public WeaponProfile? ProfileAt(int index) =>
        index >= 0 && index < weaponOrder.Length ? weaponOrder[index]?.GetComponent<WeaponProfile>() : null;

    /// <summary>Takes the weapon at <paramref name="index"/> in hand; a reload under way is cancelled. False when not owned or already in hand.</summary>
    public bool SelectWeapon(int index)
    {
        var next = ProfileAt(index);
        if (next == null || !next.haveWeapon || index == currentWeapon) return false;
        var cur = CurrentWeaponComponent;
        if (cur != null)
        {
            cur.CancelReload();
            cur.gameObject.SetActive(false);
        }
        previousWeapon = currentWeapon;
        currentWeapon = index;
        CurrentWeaponComponent = next;
        next.WeaponRackComponent = this;
        next.gameObject.SetActive(true);
        switchTime = World.Time.Time;
        return true;
    }

    int NextOwned(int from, int step)
    {
        for (int k = 1; k <= weaponOrder.Length; k++)
        {
            int i = ((from + step * k) % weaponOrder.Length + weaponOrder.Length) % weaponOrder.Length;
            if (ProfileAt(i) is { haveWeapon: true }) return i;
        }
        return -1;
    }

    internal bool CameraComponentThirdPerson() => CameraControlComponent != null && CameraControlComponent.thirdPersonActive;

    protected override void Update()
    {
        var input = InputComponent;
        if (input == null) return;
        input.Poll();
        if (PlayerComponent != null && PlayerComponent.hitPoints <= 0f) return;
        if (offhandThrowActive) return;
        if (input.selectSlot > 0) SelectWeapon(input.selectSlot - 1);
        else if (input.weaponNextPress) SelectWeapon(NextOwned(currentWeapon, 1));
        else if (input.weaponPrevPress) SelectWeapon(NextOwned(currentWeapon, -1));
        else if (Wheel(input)) { }
        else if (input.grenadePress && grenades > 0) StartRoutine(ThrowGrenade());
    }

    /// <summary>Held: the look picks a slot round a circle. Released: takes the pick, or swaps back to the last weapon after a tap.</summary>
    bool Wheel(PlayerInputState input)
    {
        if (input.weaponWheelPress)
        {
            wheelOpen = true;
            wheelChoice = -1;
            _wheelPointer = Vector2.Zero;
        }
        if (!wheelOpen) return false;
        if (input.weaponWheelHold)
        {
            _wheelPointer += input.wheelLook;
            // Far enough from the middle: the sector under the pointer, slot 1 at the top, clockwise.
            if (_wheelPointer.Length() > 4f)
            {
                if (_wheelPointer.Length() > 12f) _wheelPointer = Vector2.Normalize(_wheelPointer) * 12f;
                float a = MathF.Atan2(_wheelPointer.X, _wheelPointer.Y);
                if (a < 0f) a += MathF.PI * 2f;
                int i = (int)MathF.Round(a / (MathF.PI * 2f / SlotCount)) % SlotCount;
                if (ProfileAt(i) is { haveWeapon: true }) wheelChoice = i;
            }
            HudComponent?.ShowWheel(this, wheelChoice);
            return true;
        }
        wheelOpen = false;
        HudComponent?.ShowWheel(null, -1);
        if (wheelChoice >= 0) SelectWeapon(wheelChoice);
        else if (previousWeapon >= 0) SelectWeapon(previousWeapon);
        return true;
    }

    IEnumerator ThrowGrenade()
    {
        offhandThrowActive = true;
        CurrentWeaponComponent?.CancelReload();
        yield return new WaitForSeconds(0.22f);
        var cam = cameraTransform ?? transform;
        grenades--;
        audioSource?.PlayOneShot(throwSnd, 0.6f);
        var vel = cam.forward * grenadeThrowSpeed + Vector3.UnitY * 2.5f;
        if (WalkerComponent != null) vel += WalkerComponent.velocity * 0.5f;
        Grenade.Throw(World, cam.position + cam.forward * 0.6f - cam.up * 0.1f, vel, this);
        yield return new WaitForSeconds(0.35f);
        offhandThrowActive = false;
    }
}
