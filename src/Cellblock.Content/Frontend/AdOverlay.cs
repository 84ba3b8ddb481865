/*
 * Mirrors the advert service on screen: the service decides what shows, and this code reads it
 * each frame and holds no advert state of its own. Ensure creates one overlay for the world, Awake
 * builds four hidden panels, and LateUpdate then shows, fills or hides each according to what the
 * service reports. The close buttons only tell the service to close; the panel goes away when a
 * later LateUpdate finds the advert gone. Full-screen adverts also borrow the interface focus,
 * which Focus hands back afterwards.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.services;

namespace Cellblock.Content.Frontend;

/// <summary>
/// Draws the local advert service's adverts as the game's own overlays: banners with house adverts, the
/// interstitial with its close countdown, and the rewarded video with its countdown and a skip that forfeits.
/// Lives in the persistent scene next to the ad manager.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    /// <summary>Height of the top banner in reference units; the HUD moves its top widgets down by it.</summary>
    public const float TopBannerHeight = 64f;

    /// <summary>
    /// Static, so it can outlast a world; the reset registered below clears it, and Ensure also
    /// compares worlds before trusting it.
    /// </summary>
    static AdOverlay? _live;

    Canvas _canvas = null!;
    Image _banner = null!, _bigBanner = null!, _interstitial = null!, _rewarded = null!;
    Text _bannerText = null!, _bigText = null!, _interText = null!, _interCount = null!, _rewardText = null!, _rewardCount = null!;
    Button _interClose = null!, _rewardButton = null!;
    Text _rewardButtonLabel = null!;
    /// <summary>
    /// The widget selected before an advert took the focus; null when there is nothing to give
    /// back.
    /// </summary>
    Selectable? _focusBefore;

    static AdOverlay() => GameWorld.RegisterStaticReset(() => _live = null);

    /// <summary>Adds the overlay once per run.</summary>
    public static void Ensure(GameWorld world)
    {
        // An overlay that was destroyed, or that belongs to another world, doesn't count, so a new
        // one is built.
        if (_live != null && !_live.IsDestroyed && _live.World == world) return;
        var go = new GameObject(world, "Ad Overlay", rect: true);
        GameObject.DontDestroyOnLoad(go);
        _live = go.AddComponent<AdOverlay>();
    }

    protected override void Awake()
    {
        _canvas = gameObject.AddComponent<Canvas>(c => c.sortingOrder = 900);
        var root = transform;
        _banner = UiBuilder.Panel(root, UiPlace.TopRow(0f, TopBannerHeight, 0f), new Color(0.1f, 0.12f, 0.2f, 0.95f), "Banner");
        _bannerText = Line(_banner.transform, 28);
        _bigBanner = UiBuilder.Panel(root, UiPlace.At(0f, 1f, 0f, 0f, 100f, 100f), new Color(0.12f, 0.1f, 0.18f, 0.96f), "Big Banner");
        _bigText = Line(_bigBanner.transform, 30);
        _bigText.wrap = true;

        _interstitial = UiBuilder.Panel(root, UiPlace.Fill(), new Color(0.04f, 0.05f, 0.08f, 1f), "Interstitial");
        UiBuilder.Label(_interstitial.transform, UiPlace.TopRow(40f, 40f, 60f), "ADVERTISEMENT", 28, TextAnchor.MiddleLeft, MenuStyle.Dim);
        _interText = UiBuilder.Label(_interstitial.transform, UiPlace.Center(0, 40, 1400, 300), "", 72, TextAnchor.MiddleCenter, MenuStyle.Accent);
        _interCount = UiBuilder.Label(_interstitial.transform, UiPlace.At(1f, 1f, -60f, -40f, 420f, 60f), "", 32, TextAnchor.MiddleRight);
        _interClose = MenuStyle.Button(_interstitial.transform, UiPlace.At(1f, 1f, -60f, -110f, 260f, 80f), "Close X", CloseInterstitial, name: "Close Advert");

        _rewarded = UiBuilder.Panel(root, UiPlace.Fill(), new Color(0.03f, 0.04f, 0.06f, 1f), "Rewarded Video");
        UiBuilder.Label(_rewarded.transform, UiPlace.TopRow(40f, 40f, 60f), "REWARDED VIDEO", 28, TextAnchor.MiddleLeft, MenuStyle.Dim);
        _rewardText = UiBuilder.Label(_rewarded.transform, UiPlace.Center(0, 60, 1400, 260), "", 68, TextAnchor.MiddleCenter, MenuStyle.Accent);
        _rewardCount = UiBuilder.Label(_rewarded.transform, UiPlace.Center(0, -140, 1200, 80), "", 40, TextAnchor.MiddleCenter);
        _rewardButton = MenuStyle.Button(_rewarded.transform, UiPlace.Center(0, -280, 520, 90), "Skip (no reward)", CloseRewarded, name: "Skip Video");
        _rewardButtonLabel = _rewardButton.GetComponentInChildren<Text>()!;
        // House banners lead nowhere, so they never take the pointer from the game under them.
        _banner.raycastTarget = false;
        _bigBanner.raycastTarget = false;
        // Hidden until LateUpdate finds something to show, so no empty panel appears first.
        foreach (var g in new[] { _banner, _bigBanner, _interstitial, _rewarded }) g.gameObject.SetActive(false);
    }

    static Text Line(Transform parent, int size) => UiBuilder.Label(parent, UiPlace.Fill(10f), "", size, TextAnchor.MiddleCenter);

    /// <summary>
    /// Looked up on each use and null when no service is registered; the callers then show nothing
    /// and ignore clicks.
    /// </summary>
    LocalAdService? Service => World.Services.Get<LocalAdService>();

    void CloseInterstitial() => Service?.ShowingInterstitial?.Close();

    void CloseRewarded() => Service?.ShowingRewarded?.Close();

    protected override void LateUpdate()
    {
        var ads = Service;
        // There is one panel for each kind of banner, so if the service lists two of the same
        // kind, the later one is drawn.
        LocalBanner? top = null, big = null;
        if (ads != null)
            foreach (var b in ads.VisibleBanners)
            {
                if (b.IsSmartTop) top = b;
                else big = b;
            }
        Show(_banner, top != null);
        if (top != null) _bannerText.text = "Cellblock  |  " + LocalAdService.HouseAdverts[top.Creative];
        Show(_bigBanner, big != null);
        if (big != null) PlaceBig(big);

        var inter = ads?.ShowingInterstitial;
        Show(_interstitial, inter != null);
        if (inter != null)
        {
            _interText.text = LocalAdService.HouseAdverts[inter.Creative];
            // Rounded up, so 2.1 seconds left reads 3 and the count doesn't show 0 while time
            // remains.
            _interCount.text = inter.CanClose ? "" : $"Close in {MathF.Ceiling(inter.SecondsUntilClose):0}";
            _interClose.interactable = inter.CanClose;
        }

        var video = ads?.ShowingRewarded;
        Show(_rewarded, video != null);
        if (video != null)
        {
            _rewardText.text = LocalAdService.HouseAdverts[video.Creative];
            _rewardCount.text = video.RewardEarned ? "Reward earned!" : $"Reward in {MathF.Ceiling(video.SecondsLeft):0} s";
            _rewardButtonLabel.text = video.RewardEarned ? "Close" : "Skip (no reward)";
        }
        // If both kinds of full-screen advert are showing, the interstitial's button gets the
        // focus. Null tells Focus that nothing covers the screen.
        Focus(inter != null ? _interClose : video != null ? _rewardButton : null);
    }

    // While an advert covers the screen, keyboard and gamepad focus sit on its button; afterwards they go back.
    void Focus(Button? button)
    {
        var ui = World.GetSystem<UiSystem>();
        if (button != null)
        {
            if (ui.Selected == button) return;
            // The advert buttons themselves are not remembered. When a video follows an
            // interstitial directly, the widget from before the first advert is therefore still
            // the one restored.
            if (ui.Selected is { } s && s != _interClose && s != _rewardButton) _focusBefore = s;
            ui.SetSelected(button);
        }
        else if (ui.Selected == _interClose || ui.Selected == _rewardButton)
        {
            // Reached only while an advert button still holds the selection, so a widget selected
            // in the meantime keeps it. If the remembered widget has been destroyed, the selection
            // is cleared instead.
            ui.SetSelected(_focusBefore is { IsDestroyed: false } f ? f : null);
            _focusBefore = null;
        }
    }

    void PlaceBig(LocalBanner big)
    {
        // Banner units are density-independent: pixels = units x dpi / 160, then into canvas units.
        float px = World.Screen.Dpi / 160f / _canvas.scaleFactor;
        // At 320 dpi and a canvas scale of 2, px is 320 / 160 / 2 = 1, so a 300-unit banner is 300
        // canvas units wide. Y is negated because banner positions count down from the top while
        // anchored positions count up.
        UiPlace.At(0f, 1f, big.X * px, -big.Y * px, big.Width * px, big.Height * px).ApplyTo(_bigBanner.rectTransform);
        _bigText.text = LocalAdService.HouseAdverts[big.Creative];
    }

    static void Show(Image panel, bool on)
    {
        // Called every frame for each panel, so it touches the object only when the state really
        // changes.
        if (panel.gameObject.activeSelf != on) panel.gameObject.SetActive(on);
    }
}
