using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;

namespace Cellblock.Content.Hud;

/// <summary>The objective list panel: shows the level's current objective line while it is open.</summary>
public sealed class ObjectiveListPanel : Behaviour
{
    public Text? line;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var g = Gameplay_Script_Handler.gsh;
        if (line == null || g == null) return;
        string banner = g.BannerText?.text ?? "";
        string main = g.ObjectiveDialogText?.text ?? "";
        // Modes 1 and 2 keep one line for both: the list shows it once.
        bool same = main.Length > 0 && banner.EndsWith(main, StringComparison.Ordinal);
        line.text = banner.Length > 0 ? banner + (main.Length > 0 && !same ? "\n\n" + main : "") : main;
    }
}
