using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Hud;

/// <summary>Fills the loading screen's bar over the time the loading screen stays up.</summary>
public sealed class LoadingProgressBar : Behaviour
{
    public Image? fill;
    /// <summary>Scaled seconds the loading screen is shown for.</summary>
    public float seconds = 4f;
    float _shownAt;

    protected override void OnEnable()
    {
        _shownAt = World.Time.Time;
        if (fill != null) fill.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (fill != null) fill.fillAmount = Math.Clamp((World.Time.Time - _shownAt) / seconds, 0f, 1f);
    }
}
