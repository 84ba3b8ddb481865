using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Hud;

/// <summary>Gives a dialog's first button the keyboard and gamepad focus when the dialog opens, and hands it back when it closes.</summary>
public sealed class DialogFocus : Behaviour
{
    public Selectable? first;

    static readonly List<DialogFocus> _open = new();

    static DialogFocus() => GameWorld.RegisterStaticReset(() => _open.Clear());

    /// <summary>The dialog opened last that is still open, if any.</summary>
    public static DialogFocus? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
                if (!_open[i].IsDestroyed && _open[i].isActiveAndEnabled) return _open[i];
            return null;
        }
    }

    /// <summary>Moves the focus to the next (or previous) widget of this dialog that takes input, wrapping round.</summary>
    public void Cycle(bool backwards)
    {
        var widgets = GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable()).ToArray();
        if (widgets.Length == 0) return;
        var ui = World.GetSystem<UiSystem>();
        int at = Array.IndexOf(widgets, ui.Selected);
        int next = at < 0 ? 0 : (at + (backwards ? widgets.Length - 1 : 1)) % widgets.Length;
        ui.SetSelected(widgets[next]);
    }

    protected override void OnEnable()
    {
        _open.Remove(this);
        _open.Add(this);
        if (first != null) World.GetSystem<UiSystem>().SetSelected(first);
    }

    protected override void OnDisable()
    {
        _open.Remove(this);
        var ui = World.GetSystem<UiSystem>();
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var d = _open[i];
            if (d.IsDestroyed || !d.isActiveAndEnabled || d.first == null) continue;
            ui.SetSelected(d.first);
            return;
        }
        ui.SetSelected(null);
    }
}
