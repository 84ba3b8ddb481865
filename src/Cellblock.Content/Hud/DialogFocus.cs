using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Hud;

/// <summary>Gives a dialog's first button the keyboard and gamepad focus when the dialog opens, and hands it back when it closes.</summary>
public sealed class DialogFocus : Behaviour
{
    public Selectable? first;

    static readonly List<DialogFocus> _open = new();

    static DialogFocus() => GameWorld.RegisterStaticReset(() => _open.Clear());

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
