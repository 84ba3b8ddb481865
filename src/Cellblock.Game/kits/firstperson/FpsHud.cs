using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The shooter's screen: a crosshair that opens with the spread, the hit marker, ammunition and
/// grenade counts, the health bar, the red damage flash with a pointer toward the shooter, the
/// scope overlay and the fade to black.
/// </summary>
public sealed class FpsHud : Behaviour
{
    /// <summary>Gap between the corner panels and the screen edge, in reference units (1920x1080).</summary>
    public const float CornerMargin = 24f;
    /// <summary>The bottom-right panel holding the weapon name, grenades and ammunition; other bottom-right widgets sit above it.</summary>
    public const float AmmoPanelWidth = 520f, AmmoPanelHeight = 130f;
    /// <summary>Height above the bottom edge that the ammunition panel takes.</summary>
    public const float AmmoPanelTop = CornerMargin + AmmoPanelHeight;

    public FirstPersonPlayer? PlayerComponent;
    public PlayerWeaponRack? WeaponRackComponent;
    public LookController? LookComponent;

    public Image? healthFill;
    public Text? ammoText, reserveText, weaponText;
    /// <summary>How long the hit marker and the damage pointer stay (seconds, unscaled).</summary>
    public float hitMarkerTime = 0.14f, damageIndicatorTime = 1.1f;
    /// <summary>Canvas pixels from the centre (the cone's edge plus the crosshair's 6) past which the scope marks its spread.</summary>
    public const float ScopeBloomFrom = 12f;
    static readonly Color BloomColor = new(0.95f, 0.2f, 0.15f, 0.9f);

    /// <summary>The scope's spread marks, shown while a shot's spread is still open.</summary>
    public GameObject? ScopeBloom => _bloomRoot;

    Canvas? _canvas;
    readonly RectTransform?[] _cross = new RectTransform?[4];
    readonly RectTransform?[] _bloom = new RectTransform?[4];
    GameObject? _bloomRoot;
    GameObject? _crossRoot, _hitMarker, _scope, _wheel;
    readonly Image?[] _wheelSlots = new Image?[PlayerWeaponRack.SlotCount];
    readonly Text?[] _wheelLabels = new Text?[PlayerWeaponRack.SlotCount];
    Image? _flash, _fade, _pointer;
    float _hitEnd = -1f, _flashLevel, _pointerEnd = -1f;
    Vector3 _lastAttacker;
    bool _hasAttacker;
    int _shownBullets = -1, _shownAmmo = -1, _shownGrenades = -1, _shownWeapon = -2;

    static readonly Color CrossColor = new(1f, 1f, 1f, 0.9f);

    protected override void Awake() => Build();

    // The screen is a canvas of its own: it goes with the rig, so a level that puts the rig away shows none of it.
    protected override void OnEnable() => _canvas?.gameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (_canvas != null && !_canvas.IsDestroyed) _canvas.gameObject.SetActive(false);
    }

    void Build()
    {
        _canvas = UiBuilder.Canvas(World, "Shooter HUD", sortingOrder: 5);
        var root = _canvas.transform;

        _scope = UiBuilder.Element(root, UiPlace.Fill(), "Scope").gameObject;
        var lens = UiBuilder.Image(_scope.transform, UiPlace.Center(0f, 0f, 1080f, 1080f), ScopeTexture(), Color.white, "Scope lens");
        lens.raycastTarget = false;
        var leftBlind = UiBuilder.Image(_scope.transform, new UiPlace(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(-540f, 0f), new Vector2(0f, 0f)), null, Color.black, "Scope left");
        var rightBlind = UiBuilder.Image(_scope.transform, new UiPlace(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(540f, 0f), new Vector2(0f, 0f)), null, Color.black, "Scope right");
        leftBlind.raycastTarget = rightBlind.raycastTarget = false;
        // The lens hides the crosshair, and with it the spread: a shot right after the last one goes wide, so the
        // scope shows its own marks where the cone meets the glass until it has closed again.
        _bloomRoot = UiBuilder.Element(_scope.transform, UiPlace.Center(0f, 0f, 0f, 0f), "Scope bloom").gameObject;
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var bar = UiBuilder.Image(_bloomRoot.transform, UiPlace.Center(0f, 0f, vertical ? 5f : 34f, vertical ? 34f : 5f), null, BloomColor, "Scope bloom " + i);
            bar.raycastTarget = false;
            _bloom[i] = bar.rectTransform;
        }
        _bloomRoot.SetActive(false);
        _scope.SetActive(false);

        _crossRoot = UiBuilder.Element(root, UiPlace.Center(0f, 0f, 0f, 0f), "Crosshair").gameObject;
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var bar = UiBuilder.Image(_crossRoot.transform, UiPlace.Center(0f, 0f, vertical ? 3f : 16f, vertical ? 16f : 3f), null, CrossColor, "Cross " + i);
            bar.raycastTarget = false;
            _cross[i] = bar.rectTransform;
        }
        var dot = UiBuilder.Image(_crossRoot.transform, UiPlace.Center(0f, 0f, 3f, 3f), null, CrossColor, "Cross dot");
        dot.raycastTarget = false;

        _hitMarker = UiBuilder.Element(root, UiPlace.Center(0f, 0f, 0f, 0f), "Hit marker").gameObject;
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sy = i < 2 ? -1f : 1f;
            for (int k = 0; k < 3; k++)
            {
                var seg = UiBuilder.Image(_hitMarker.transform, UiPlace.Center(sx * (9f + k * 4f), sy * (9f + k * 4f), 5f, 5f), null, new Color(1f, 0.25f, 0.2f), "Hit");
                seg.raycastTarget = false;
            }
        }
        _hitMarker.SetActive(false);

        var shade = new Color(0f, 0f, 0f, 0.45f);
        UiBuilder.Image(root, UiPlace.At(0f, 0f, 24f, 24f, 452f, 104f), null, shade, "Health panel").raycastTarget = false;
        UiBuilder.Image(root, UiPlace.At(1f, 0f, -CornerMargin, CornerMargin, AmmoPanelWidth, AmmoPanelHeight), null, shade, "Ammo panel").raycastTarget = false;
        healthFill = UiBuilder.Bar(root, UiPlace.At(0f, 0f, 40f, 40f, 420f, 34f), 1f, new Color(0.3f, 0.85f, 0.35f), name: "Health bar");
        var hpLabel = UiBuilder.Label(root, UiPlace.At(0f, 0f, 40f, 80f, 420f, 36f), "HEALTH", 26, TextAnchor.MiddleLeft, UiBuilder.LabelColor);
        hpLabel.raycastTarget = false;
        ammoText = UiBuilder.Label(root, UiPlace.At(1f, 0f, -180f, 40f, 300f, 60f), "", 48, TextAnchor.MiddleRight, UiBuilder.LabelColor);
        ammoText.bold = true;
        ammoText.raycastTarget = false;
        reserveText = UiBuilder.Label(root, UiPlace.At(1f, 0f, -40f, 40f, 136f, 60f), "", 40, TextAnchor.MiddleLeft, UiBuilder.LabelColor);
        reserveText.raycastTarget = false;
        weaponText = UiBuilder.Label(root, UiPlace.At(1f, 0f, -40f, 100f, 480f, 40f), "", 28, TextAnchor.MiddleRight, UiBuilder.AccentColor);
        weaponText.raycastTarget = false;

        _wheel = UiBuilder.Element(root, UiPlace.Center(0f, 0f, 0f, 0f), "Weapon wheel").gameObject;
        for (int i = 0; i < PlayerWeaponRack.SlotCount; i++)
        {
            float a = i * MathF.PI * 2f / PlayerWeaponRack.SlotCount;
            var cell = UiBuilder.Image(_wheel.transform, UiPlace.Center(MathF.Sin(a) * 250f, MathF.Cos(a) * 250f, 190f, 76f), null, UiBuilder.PanelColor, "Wheel slot " + (i + 1));
            cell.raycastTarget = false;
            _wheelSlots[i] = cell;
            var label = UiBuilder.Label(cell.transform, UiPlace.Fill(), "", 28, TextAnchor.MiddleCenter, UiBuilder.LabelColor);
            label.raycastTarget = false;
            _wheelLabels[i] = label;
        }
        _wheel.SetActive(false);

        _pointer = UiBuilder.Image(root, UiPlace.Center(0f, 0f, 90f, 14f), null, new Color(0.95f, 0.12f, 0.1f, 0f), "Damage pointer");
        _pointer.raycastTarget = false;
        _flash = UiBuilder.Image(root, UiPlace.Fill(), null, new Color(0.8f, 0f, 0f, 0f), "Damage flash");
        _flash.raycastTarget = false;
        _fade = UiBuilder.Image(root, UiPlace.Fill(), null, new Color(0f, 0f, 0f, 0f), "Fade");
        _fade.raycastTarget = false;
    }

    /// <summary>A round lens with fine cross hairs, black outside the circle.</summary>
    static Texture ScopeTexture()
    {
        const int n = 256;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Math.Clamp((r - 0.94f) / 0.03f, 0f, 1f);
                bool hair = (MathF.Abs(dx) < 0.004f || MathF.Abs(dy) < 0.004f) && r < 0.94f;
                bool thick = (MathF.Abs(dx) < 0.012f || MathF.Abs(dy) < 0.012f) && r > 0.55f && r < 0.94f;
                float a = MathF.Max(edge, hair || thick ? 1f : 0f);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 0;
                px[i + 3] = (byte)(a * 255f);
            }
        return new Texture("scope", n, n, px) { Repeat = false };
    }

    /// <summary>Opens the weapon wheel over <paramref name="rack"/>'s weapons with <paramref name="choice"/> lit; null closes it.</summary>
    public void ShowWheel(PlayerWeaponRack? rack, int choice)
    {
        if (_wheel == null) return;
        bool open = rack != null;
        if (_wheel.activeSelf != open) _wheel.SetActive(open);
        if (!open) return;
        for (int i = 0; i < _wheelSlots.Length; i++)
        {
            var w = rack!.ProfileAt(i);
            bool owned = w is { haveWeapon: true };
            _wheelSlots[i]!.color = i == choice ? UiBuilder.AccentColor : owned ? UiBuilder.PanelColor : new Color(0.1f, 0.1f, 0.1f, 0.4f);
            string want = w == null ? "" : $"{i + 1}  {w.weaponName}";
            if (_wheelLabels[i]!.text != want) _wheelLabels[i]!.text = want;
        }
    }

    /// <summary>The red pointer toward the last shooter (hidden while its colour is clear).</summary>
    public Image? DamagePointer => _pointer;

    public void ShowHitMarker() => _hitEnd = World.Time.UnscaledTime + hitMarkerTime;

    public void SetScope(bool on)
    {
        if (_scope != null && _scope.activeSelf != on) _scope.SetActive(on);
        if (_crossRoot != null && _crossRoot.activeSelf == on) _crossRoot.SetActive(!on);
    }

    /// <summary>Red flash; the pointer turns toward <paramref name="from"/> when the shooter is known.</summary>
    public void DamageFlash(Vector3? from, Transform player)
    {
        _flashLevel = MathF.Min(0.32f, _flashLevel + 0.2f);
        if (from.HasValue)
        {
            _lastAttacker = from.Value;
            _hasAttacker = true;
            _pointerEnd = World.Time.UnscaledTime + damageIndicatorTime;
        }
    }

    /// <summary>0 clear to 1 black.</summary>
    public void SetFade(float amount)
    {
        if (_fade != null) _fade.color = new Color(0f, 0f, 0f, Math.Clamp(amount, 0f, 1f));
    }

    protected override void LateUpdate()
    {
        float now = World.Time.UnscaledTime, dt = World.Time.UnscaledDeltaTime;
        var player = PlayerComponent;
        if (player != null && healthFill != null)
            healthFill.fillAmount = player.maximumHitPoints > 0f ? Math.Clamp(player.hitPoints / player.maximumHitPoints, 0f, 1f) : 0f;

        var weapon = WeaponRackComponent?.CurrentWeaponComponent;
        if (weapon != null && _crossRoot != null)
        {
            // Place the bars where the spread cone meets the screen.
            float fov = LookComponent?.cam?.fieldOfView ?? 70f;
            float canvasHalfH = (_canvas?.size.Y ?? 1080f) * 0.5f;
            float gap = 6f + MathF.Tan(weapon.shotSpread * MathUtil.Deg2Rad) / MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * canvasHalfH;
            if (_scope is { activeSelf: true })
            {
                // Inside the lens (540 canvas pixels across the middle); at rest the cone is a point and needs no mark.
                float wide = MathF.Min(gap + 17f, 500f);
                bool show = gap > ScopeBloomFrom;
                if (_bloomRoot!.activeSelf != show) _bloomRoot.SetActive(show);
                _bloom[0]!.anchoredPosition = new Vector2(0f, wide);
                _bloom[1]!.anchoredPosition = new Vector2(0f, -wide);
                _bloom[2]!.anchoredPosition = new Vector2(-wide, 0f);
                _bloom[3]!.anchoredPosition = new Vector2(wide, 0f);
            }
            gap = MathF.Min(gap, 220f);
            _cross[0]!.anchoredPosition = new Vector2(0f, gap + 8f);
            _cross[1]!.anchoredPosition = new Vector2(0f, -gap - 8f);
            _cross[2]!.anchoredPosition = new Vector2(-gap - 8f, 0f);
            _cross[3]!.anchoredPosition = new Vector2(gap + 8f, 0f);
        }
        UpdateCounters(weapon);

        bool hit = now < _hitEnd;
        if (_hitMarker != null && _hitMarker.activeSelf != hit) _hitMarker.SetActive(hit);

        _flashLevel = MathF.Max(0f, _flashLevel - dt * 1.2f);
        if (_flash != null) _flash.color = new Color(0.8f, 0f, 0f, _flashLevel);

        if (_pointer != null)
        {
            float left = _pointerEnd - now;
            float a = _hasAttacker && left > 0f ? MathF.Min(1f, left / 0.4f) * 0.9f : 0f;
            _pointer.color = new Color(0.95f, 0.12f, 0.1f, a);
            if (a > 0f && player != null)
            {
                var d = _lastAttacker - player.transform.position;
                var local = player.transform.InverseTransformDirection(d);
                float ang = MathF.Atan2(local.X, local.Z);
                var rt = _pointer.rectTransform;
                rt.anchoredPosition = new Vector2(MathF.Sin(ang), MathF.Cos(ang)) * 170f;
                rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -ang);
            }
        }
    }

    void UpdateCounters(WeaponProfile? weapon)
    {
        int grenades = WeaponRackComponent?.grenades ?? 0;
        int number = weapon?.weaponNumber ?? -1;
        int bullets = weapon?.bulletsLeft ?? 0, ammo = weapon?.ammo ?? 0;
        bool melee = weapon != null && weapon.meleeSwingDelay > 0f;
        bool counts = weapon != null && !melee;
        if (bullets != _shownBullets || ammo != _shownAmmo || number != _shownWeapon)
        {
            // Cached number texts: the counter changes with every shot and must not make garbage.
            if (ammoText != null) ammoText.text = counts ? Number(bullets) : "";
            if (reserveText != null) reserveText.text = counts ? Reserve(ammo) : "";
        }
        if (number != _shownWeapon || grenades != _shownGrenades)
        {
            if (weaponText != null) weaponText.text = weapon == null ? "" : $"{number}  {weapon.weaponName}    grenades {grenades}";
        }
        _shownWeapon = number; _shownBullets = bullets; _shownAmmo = ammo; _shownGrenades = grenades;
    }

    static readonly string[] Numbers = new string[1000];
    static readonly string[] Reserves = new string[1000];

    static string Number(int n)
    {
        if (n < 0 || n >= Numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Reserve(int n)
    {
        if (n < 0 || n >= Reserves.Length) return "/ " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Reserves[n] ??= "/ " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_canvas != null) GameObject.Destroy(_canvas.gameObject);
    }
}
