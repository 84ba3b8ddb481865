using System.Numerics;
using Cellblock.Content.Frontend;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.services;

namespace Cellblock.Content.Hud;

/// <summary>Moves the HUD's top-edge widgets down while a top banner advert is shown, so the banner covers none of them.</summary>
public sealed class TopBannerInset : Behaviour
{
    public RectTransform[] targets = [];

    Vector2[]? _base;
    float _applied;

    /// <summary>How far the widgets are moved down now, in reference units.</summary>
    public float Applied => _applied;

    protected override void LateUpdate()
    {
        _base ??= targets.Select(t => t.anchoredPosition).ToArray();
        float want = TopBannerShown() ? AdOverlay.TopBannerHeight : 0f;
        if (want == _applied) return;
        _applied = want;
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] != null && !targets[i].IsDestroyed) targets[i].anchoredPosition = _base[i] - new Vector2(0f, want);
    }

    bool TopBannerShown()
    {
        var ads = World.Services.Get<LocalAdService>();
        if (ads == null) return false;
        foreach (var b in ads.VisibleBanners)
            if (b.IsSmartTop) return true;
        return false;
    }
}
