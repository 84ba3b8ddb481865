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

    Selectable? _before;

    /// <summary>The world's open dialogs, in the order they opened; one list per world.</summary>
    sealed class OpenDialogs
    {
        public readonly List<DialogFocus> List = new();
    }

    static List<DialogFocus> Open(GameWorld world)
    {
        var open = world.Services.Get<OpenDialogs>();
        if (open == null) world.Services.Set(open = new OpenDialogs());
        return open.List;
    }

    /// <summary>The running world's open dialog of the highest priority (the one opened last among equals), if any.</summary>
    public static DialogFocus? Top => GameWorld.CurrentOrNull is { } world ? TopOf(world) : null;

    static DialogFocus? TopOf(GameWorld world)
    {
        DialogFocus? top = null;
        foreach (var d in Open(world))
            if (!d.IsDestroyed && d.isActiveAndEnabled && (top == null || d.priority >= top.priority)) top = d;
        return top;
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
        Open(World).Remove(this);
        Open(World).Add(this);
        InputActions.Of(World).SetGameplayBlocked(this, true);
        FocusTop();
    }

    protected override void OnDisable()
    {
        _lastInside = null;
        Open(World).Remove(this);
        InputActions.Of(World).SetGameplayBlocked(this, false);
        if (TopOf(World) == null && _before is { IsDestroyed: false } b && b.isActiveAndEnabled && !b.transform.IsChildOf(transform))
            World.GetSystem<UiSystem>().SetSelected(b);
        else FocusTop();
        _before = null;
    }

    void FocusTop() => World.GetSystem<UiSystem>().SetSelected(TopOf(World)?.first);

    Selectable? _lastInside;

    // The keyboard and gamepad always reach the top dialog: a click on empty space or on the HUD under it takes the
    // focus away, and Enter would then do nothing (or press a HUD prompt), so the focus comes back to the dialog.
    protected override void LateUpdate()
    {
        if (TopOf(World) != this) return;
        var ui = World.GetSystem<UiSystem>();
        var selected = ui.Selected;
        if (selected != null && selected.transform.IsChildOf(transform))
        {
            _lastInside = selected;
            return;
        }
        // Something drawn above the dialogs (an advert's close button) keeps the focus it took.
        if (selected?.rectTransform?.canvas is { } above && (transform as RectTransform)?.canvas is { } mine && above.sortingOrder > mine.sortingOrder) return;
        var back = _lastInside is { IsDestroyed: false } l && l.IsInteractable() && l.transform.IsChildOf(transform) ? l : first;
        if (back != null && back.IsInteractable()) ui.SetSelected(back);
    }
}
