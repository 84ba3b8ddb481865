/*
 * Turns the input actions into plain fields that hold one snapshot per frame. Poll does the
 * reading: the first call in a frame fills the fields and later calls return at once, so
 * LookController can poll from its own Update whichever of the two runs first. Bind looks the
 * actions up beforehand, in Awake or on the first Poll. While inputEnabled is false, Poll empties
 * the snapshot instead of reading.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The player's input of this frame, read once from the input actions by whichever rig component
/// asks first, so every component of the frame sees the same snapshot in the frame it happened.
/// </summary>
public sealed class PlayerInputState : Behaviour
{
    public const string Weapon6 = "weapon_6";
    public const string Weapon7 = "weapon_7";
    public const string QuickMelee = "quick_melee";

    /// <summary>Cleared to keep the rig still (dialogs, death).</summary>
    public bool inputEnabled = true;

    /// <summary>
    /// Reading a value does not consume it: a press stays true until a later frame's Poll
    /// overwrites it, so several components can act on the same one.
    /// </summary>
    public float moveX, moveY;
    public Vector2 look;
    public bool toggleCameraPress, toggleCameraHold;
    public bool fireHold, firePress, fireRelease;
    public bool aimHold;
    public bool reloadPress;
    public bool grenadeHold, grenadePress;
    public bool meleePress;
    public bool jumpPress;
    public bool crouchPress, pronePress;
    public bool sprintHold;
    public bool leanLeftHold, leanRightHold;
    public bool usePress;
    public bool weaponNextPress, weaponPrevPress, weaponWheelPress, weaponWheelHold, weaponWheelRelease;
    /// <summary>Look motion while the weapon wheel is held: it picks a slot instead of turning the view.</summary>
    public Vector2 wheelLook;
    /// <summary>Weapon slot asked for this frame, 1 to 7; 0 for none.</summary>
    public int selectSlot;

    /// <summary>
    /// No frame has this number yet, so the first Poll goes through.
    /// </summary>
    int _polledFrame = -1;
    // The world's own actions: a copy of the rig reads the same ones.
    [ShareOnClone] InputActions? _actions;
    [ShareOnClone] InputAction? _move, _look, _toggle, _fire, _aim, _reload, _grenade, _melee, _jump, _crouch, _prone, _sprint, _leanL, _leanR, _use, _next, _prev, _wheel;
    /// <summary>
    /// Index i holds the action for slot i + 1, so the length sets the highest number selectSlot
    /// can take.
    /// </summary>
    [ShareOnClone] readonly InputAction?[] _slots = new InputAction?[7];

    protected override void Awake() => Bind();

    void Bind()
    {
        var a = _actions = InputActions.Of(World);
        // These three actions are defined before the lookups below, which ask for them by name.
        a.Define(new InputActionDefinition(Weapon6, InputActionKind.Button, "weapons", Key("key:Six")));
        a.Define(new InputActionDefinition(Weapon7, InputActionKind.Button, "weapons", Key("key:Seven")));
        a.Define(new InputActionDefinition(QuickMelee, InputActionKind.Button, "shoot", Key("key:B")));
        _move = a[ActionNames.Move]; _look = a[ActionNames.Look]; _toggle = a[ActionNames.CameraToggle];
        _fire = a[ActionNames.Fire]; _aim = a[ActionNames.Aim]; _reload = a[ActionNames.Reload]; _grenade = a[ActionNames.Grenade];
        _melee = a[QuickMelee]; _jump = a[ActionNames.Jump]; _crouch = a[ActionNames.Crouch]; _prone = a[ActionNames.Prone];
        _sprint = a[ActionNames.Sprint]; _leanL = a[ActionNames.LeanLeft]; _leanR = a[ActionNames.LeanRight]; _use = a[ActionNames.Use];
        _next = a[ActionNames.WeaponNext]; _prev = a[ActionNames.WeaponPrevious]; _wheel = a[ActionNames.WeaponWheel];
        for (int i = 0; i < 5; i++) _slots[i] = a[ActionNames.WeaponSlots[i]];
        _slots[5] = a[Weapon6];
        _slots[6] = a[Weapon7];
    }

    /// <summary>
    /// Text that does not parse gives an empty array, so the action is still defined, only without
    /// a key.
    /// </summary>
    static InputBinding[] Key(string text) => InputBinding.TryParse(text, out var b, out _) && b != null ? [b] : [];

    /// <summary>Reads this frame's input unless it was read already this frame.</summary>
    public void Poll()
    {
        int frame = World.Time.FrameCount;
        if (frame == _polledFrame) return;
        // Stamped before the inputEnabled test, so a disabled frame counts as polled too. If
        // inputEnabled is cleared after the poll of frame 120, that frame's values stand and the
        // fields empty in frame 121.
        _polledFrame = frame;
        // Covers a Poll that comes before Awake; the reads below rely on Bind having filled the
        // action fields.
        if (_actions == null) Bind();
        if (!inputEnabled)
        {
            // Without this the last values would stay, and a held trigger or stick would go on
            // acting through a dialog. A button held at this point drops to not held with no
            // release reported.
            Clear();
            return;
        }
        var m = _move!.Vector;
        moveX = m.X; moveY = m.Y;
        look = _look!.Vector;
        toggleCameraPress = _toggle!.WasPressed; toggleCameraHold = _toggle.IsHeld;
        fireHold = _fire!.IsHeld; firePress = _fire.WasPressed; fireRelease = _fire.WasReleased;
        aimHold = _aim!.IsHeld;
        reloadPress = _reload!.WasPressed;
        grenadeHold = _grenade!.IsHeld; grenadePress = _grenade.WasPressed;
        meleePress = _melee!.WasPressed;
        jumpPress = _jump!.WasPressed;
        crouchPress = _crouch!.WasPressed; pronePress = _prone!.WasPressed;
        sprintHold = _sprint!.IsHeld;
        leanLeftHold = _leanL!.IsHeld; leanRightHold = _leanR!.IsHeld;
        usePress = _use!.WasPressed;
        weaponNextPress = _next!.WasPressed; weaponPrevPress = _prev!.WasPressed;
        weaponWheelPress = _wheel!.WasPressed; weaponWheelHold = _wheel.IsHeld; weaponWheelRelease = _wheel.WasReleased;
        wheelLook = Vector2.Zero;
        // Relies on weaponWheelHold and look having been read above. A motion of (3, -1) moves to
        // wheelLook and look becomes zero, so LookController gets no new motion while the wheel is
        // open.
        if (weaponWheelHold)
        {
            wheelLook = look;
            look = Vector2.Zero;
        }
        selectSlot = 0;
        // The lowest slot wins: with 2 and 5 pressed in the same frame, selectSlot is 2. The reset
        // above keeps an earlier choice from repeating.
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i]!.WasPressed) { selectSlot = i + 1; break; }
    }

    /// <summary>
    /// Must cover every snapshot field: one left out would keep its last value for as long as input
    /// is disabled.
    /// </summary>
    void Clear()
    {
        moveX = moveY = 0f;
        look = Vector2.Zero;
        toggleCameraPress = toggleCameraHold = fireHold = firePress = fireRelease = aimHold = reloadPress = false;
        grenadeHold = grenadePress = meleePress = jumpPress = crouchPress = pronePress = sprintHold = false;
        leanLeftHold = leanRightHold = usePress = weaponNextPress = weaponPrevPress = weaponWheelPress = weaponWheelHold = weaponWheelRelease = false;
        wheelLook = Vector2.Zero;
        selectSlot = 0;
    }

    /// <summary>
    /// Refreshes the snapshot even when no other component polls; after an earlier poll in the same
    /// frame it does nothing.
    /// </summary>
    protected override void Update() => Poll();
}
