using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Hud;

/// <summary>
/// Gives a dialog's first button the keyboard and gamepad focus when the dialog opens; when it closes, focus goes to the
/// dialog now on top, or back to what had it before this one opened.
/// An open dialog waits for a click, so it blocks gameplay input (no shot, blow or look) and the cursor comes free.
/// </summary>
public sealed class DialogFocus : Behaviour
{
    public Selectable? first;
    /// <summary>Dialogs drawn over others rank higher and keep the focus while they are open (the rating prompt over the result).</summary>
    public int priority;

    static readonly List<DialogFocus> _open = new();
    Selectable? _before;

    static DialogFocus() => GameWorld.RegisterStaticReset(() => _open.Clear());

    /// <summary>The open dialog of the highest priority (the one opened last among equals), if any.</summary>
    public static DialogFocus? Top
    {
        get
        {
            DialogFocus? top = null;
            foreach (var d in _open)
                if (!d.IsDestroyed && d.isActiveAndEnabled && (top == null || d.priority >= top.priority)) top = d;
            return top;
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
        _before = World.GetSystem<UiSystem>().Selected;
        _open.Remove(this);
        _open.Add(this);
        InputActions.Of(World).SetGameplayBlocked(this, true);
        FocusTop();
    }

    protected override void OnDisable()
    {
        _open.Remove(this);
        InputActions.Of(World).SetGameplayBlocked(this, false);
        if (Top == null && _before is { IsDestroyed: false } b && b.isActiveAndEnabled && !b.transform.IsChildOf(transform))
            World.GetSystem<UiSystem>().SetSelected(b);
        else FocusTop();
        _before = null;
    }

    void FocusTop() => World.GetSystem<UiSystem>().SetSelected(Top?.first);
}
