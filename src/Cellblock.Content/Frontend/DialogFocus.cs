using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Frontend;

/// <summary>
/// Puts keyboard and gamepad focus on a dialog's first widget when it opens, so the arrows move through the
/// dialog rather than the menu behind it; on closing, focus goes back to what had it.
/// </summary>
internal sealed class DialogFocus : Behaviour
{
    public Selectable? first;
    Selectable? _before;

    protected override void OnEnable()
    {
        if (first == null) return;
        var ui = World.GetSystem<UiSystem>();
        _before = ui.Selected;
        ui.SetSelected(first);
    }

    protected override void OnDisable()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui.Selected is { } s && s.transform.IsChildOf(transform)) ui.SetSelected(_before is { IsDestroyed: false } b ? b : null);
        _before = null;
    }
}
