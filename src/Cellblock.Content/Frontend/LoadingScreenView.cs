using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Frontend;

/// <summary>The loading screen's moving parts: a progress bar that fills while it shows, and a rotating hint.</summary>
internal sealed class LoadingScreenView : Behaviour
{
    /// <summary>Seconds for the bar to fill.</summary>
    public float fillSeconds = 3f;
    /// <summary>Seconds each hint stays.</summary>
    public float hintSeconds = 2.5f;
    public Image? bar;
    public Text? hint;
    public string[] hints = [];

    float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += World.Time.UnscaledDeltaTime;
        if (bar != null) bar.fillAmount = Math.Clamp(_shown / fillSeconds, 0f, 1f);
        if (hint == null) return;
        bool on = Hint_Populate_Data.enableHints && hints.Length > 0;
        hint.text = on ? "Tip: " + hints[(int)(_shown / hintSeconds) % hints.Length] : "";
    }
}
