using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>Base of interactive widgets: interactable flag, state tints on a target graphic, and focus navigation.</summary>
public abstract class Selectable : Behaviour
{
    bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            // Counted as appearing now, so a press already on its way does not reach it.
            if (value && !_interactable && isActiveAndEnabled) AppearedFrame = World.Time.FrameCount;
            _interactable = value;
        }
    }
    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public UiNavigation navigation = UiNavigation.Automatic;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    /// <summary>Frame count at which the widget last became usable; int.MaxValue while it is not. Only later presses reach it.</summary>
    internal int AppearedFrame { get; set; } = int.MaxValue;

    /// <summary>The state shown this frame, set by the interface system.</summary>
    public SelectionState currentState { get; internal set; } = SelectionState.Normal;

    public RectTransform? rectTransform => transform as RectTransform;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnEnable() => World.GetSystem<UiSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>().Remove(this);

    /// <summary>Enabled, interactable, on an active object, and no panel above it has switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>Gives this widget keyboard and gamepad focus.</summary>
    public void Select() => World.GetSystem<UiSystem>().SetSelected(this);

    /// <summary>Pointer went down on this widget.</summary>
    protected internal virtual void OnPointerDown(Vector2 screen) { }
    /// <summary>Pointer moved while held after going down on this widget.</summary>
    protected internal virtual void OnPointerDrag(Vector2 screen) { }
    /// <summary>Pointer went down and up on this widget.</summary>
    protected internal virtual void OnPointerClick() { }
    /// <summary>Enter, Space or the gamepad's confirm button while focused.</summary>
    protected internal virtual void OnSubmit() { }
    /// <summary>A direction pressed while focused; true when the widget used it itself (a slider's left and right).</summary>
    protected internal virtual bool OnMove(Vector2 screenDirection) => false;
    /// <summary>True when dragging this widget means something to it, so a scrolling list around it must not take the drag.</summary>
    protected internal virtual bool TakesDrag => false;

    internal Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Selected => colors.selectedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };
}
