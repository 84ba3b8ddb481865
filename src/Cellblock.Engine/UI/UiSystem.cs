using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;

namespace Cellblock.Engine.UI;

/// <summary>
/// Runs the interface: keeps the canvases in drawing order, routes the pointer to the top-most widget (hover, press,
/// click, drag, wheel) and moves keyboard and gamepad focus between widgets. Input is handled before Update, so a
/// click's handlers run, and game code sees the new pointer and widget state, in the frame the click happens;
/// the widgets' looks (pressed, highlighted, tint fades) are settled after LateUpdate.
/// A widget takes only a press (pointer, Enter, Space, gamepad A) that began in a later frame than the one it became
/// usable in: a shot fired as a dialog pops up, or a key already down, never works a button the player has not seen.
/// </summary>
public sealed class UiSystem : IWorldSystem, IWorldBound
{
    // In the order they were switched on (ties in drawing order and focus keep it); removals are O(1).
    readonly OrderedRegistry<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly OrderedRegistry<Selectable> _selectables = new();
    readonly List<UiDrawItem> _items = new();
    GameWorld _world = null!;
    bool _sortDirty;

    Selectable? _pressed;
    ScrollList? _pressedScroll;
    bool _dragScrolling;
    Vector2 _pressPosition, _lastPointer;
    int _pressFrame;
    bool _pointerMoved;

    public SystemPhase Phase => SystemPhase.Interface;

    public void Attach(GameWorld world) => _world = world;

    /// <summary>Enabled canvases, lowest sorting order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortIfNeeded(); return _sorted; } }

    /// <summary>The widget with keyboard and gamepad focus.</summary>
    public Selectable? Selected { get; private set; }
    /// <summary>Focused first when a direction is pressed and nothing has focus.</summary>
    public Selectable? FirstSelected { get; set; }
    /// <summary>The top-most graphic under the pointer this frame.</summary>
    public Graphic? Hovered { get; private set; }
    public Selectable? HoveredSelectable { get; private set; }
    public Selectable? Pressed => _pressed;
    /// <summary>True when the pointer is over an interface graphic that takes it (game code skips world clicks then).</summary>
    public bool IsPointerOverUi => Hovered != null;

    internal void Add(Canvas c) { _canvases.Add(c); _sortDirty = true; }
    internal void Remove(Canvas c) { if (_canvases.Remove(c)) _sortDirty = true; }
    internal void Add(Selectable s)
    {
        _selectables.Add(s);
        // Switched on in the middle of a frame (a physics callback, Update) it appears in this frame's picture,
        // so this frame's input went down before anyone could see it.
        s.AppearedFrame = _world?.Time.FrameCount ?? 0;
    }

    static bool TakesPressFrom(Selectable s, int pressFrame) => s.IsInteractable() && s.AppearedFrame < pressFrame;

    // A widget that became interactable is counted from the frame it was first seen so; one that changed between
    // frames (only code outside the loop does that) is counted from the frame before.
    void TrackAppearance(int frame)
    {
        foreach (var s in _selectables)
        {
            if (!s.IsInteractable()) s.AppearedFrame = int.MaxValue;
            else if (s.AppearedFrame == int.MaxValue) s.AppearedFrame = frame;
        }
    }

    internal void Remove(Selectable s)
    {
        _selectables.Remove(s);
        s.currentState = SelectionState.Normal;
        if (s.targetGraphic != null) s.targetGraphic.tint = Color.white;
        if (Selected == s) Selected = null;
        if (_pressed == s) _pressed = null;
        if (HoveredSelectable == s) HoveredSelectable = null;
    }

    public void SetSelected(Selectable? s) => Selected = s;

    void SortIfNeeded()
    {
        // Sorting order can change at any time; a stable sort keeps creation order among equals.
        bool ordered = !_sortDirty && _sorted.Count == _canvases.Count;
        for (int i = 1; ordered && i < _sorted.Count; i++) ordered = _sorted[i - 1].sortingOrder <= _sorted[i].sortingOrder;
        if (ordered) return;
        _sorted.Clear();
        foreach (var c in _canvases) _sorted.Add(c);
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].sortingOrder > c.sortingOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        _sortDirty = false;
    }

    // ---- drawing order ---------------------------------------------------------------------

    /// <summary>Fills <paramref name="items"/> (cleared first) with every visible graphic, bottom first.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        SortIfNeeded();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (!c.isActiveAndEnabled) continue;
            Collect(c.gameObject, c, items, 1f, true, false, default);
        }
    }

    static void Collect(GameObject go, Canvas canvas, List<UiDrawItem> items, float alpha, bool blocks, bool clipped, Rect clip)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
            {
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                blocks &= g.blocksRaycasts;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed && go.transform is RectTransform)
                items.Add(new UiDrawItem(gr, canvas, alpha, clipped, clip, blocks));
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D m && m.enabled && go.transform is RectTransform rt)
            {
                var r = rt.ScreenBounds;
                clip = clipped ? Rect.Intersect(clip, r) : r;
                clipped = true;
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A nested canvas draws on its own, in its own order.
            if (child.GetComponent<Canvas>() is { } nested && nested.enabled) continue;
            Collect(child, canvas, items, alpha, blocks, clipped, clip);
        }
    }

    // ---- pointer ---------------------------------------------------------------------------

    /// <summary>The top-most graphic that takes the pointer at a screen pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        CollectDrawList(_items);
        return RaycastItems(screen);
    }

    Graphic? RaycastItems(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Graphic.raycastTarget || !it.BlocksRaycasts) continue;
            if (it.Clipped && !it.Clip.Contains(screen)) continue;
            if (it.Graphic.rectTransform.ContainsScreenPoint(screen)) return it.Graphic;
        }
        return null;
    }

    static T? InParents<T>(Graphic? g) where T : Behaviour
    {
        for (Transform? t = g?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && found.isActiveAndEnabled) return found;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void IWorldSystem.EarlyStep(GameTime time)
    {
        if (_world == null) return;
        try
        {
            TrackAppearance(time.FrameCount - 1);
            HandleInput();
        }
        catch (Exception e) { _world.Log.Exception(e, "interface input"); }
    }

    // After LateUpdate, so the looks follow what game code changed this frame (interactable, focus).
    void IWorldSystem.LateStep(GameTime time)
    {
        if (_world == null) return;
        try
        {
            TrackAppearance(time.FrameCount);
            UpdateStates(time.UnscaledDeltaTime);
        }
        catch (Exception e) { _world.Log.Exception(e, "interface states"); }
    }

    void HandleInput()
    {
        var input = _world.Input;
        CollectDrawList(_items);
        var pointer = input.MousePosition;
        _pointerMoved = pointer != _lastPointer;
        var lastPointer = _lastPointer;
        _lastPointer = pointer;

        Hovered = RaycastItems(pointer);
        HoveredSelectable = InParents<Selectable>(Hovered);
        var scroll = InParents<ScrollList>(Hovered);

        int frame = _world.Time.FrameCount;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressFrame = frame;
            _pressed = HoveredSelectable != null && TakesPressFrom(HoveredSelectable, frame) ? HoveredSelectable : null;
            _pressedScroll = scroll;
            _dragScrolling = false;
            _pressPosition = pointer;
            Selected = _pressed;
            _pressed?.OnPointerDown(pointer);
        }
        else if (input.GetMouseButton(MouseButton.Left))
        {
            bool ownDrag = _pressed != null && _pressed.TakesDrag;
            if (!ownDrag && _pressedScroll != null && !_dragScrolling && Vector2.Distance(pointer, _pressPosition) >= _pressedScroll.dragThreshold)
            {
                _dragScrolling = true;
                _pressed = null; // a press that turned into scrolling is no click
                lastPointer = _pressPosition;
            }
            if (_dragScrolling && _pressedScroll != null && _pressedScroll.isActiveAndEnabled && pointer != lastPointer)
            {
                float s = _pressedScroll.transform is RectTransform rt ? rt.CanvasScale : 1f;
                _pressedScroll.Drag((lastPointer.Y - pointer.Y) / s);
            }
            else if (_pressed != null && _pointerMoved) _pressed.OnPointerDrag(pointer);
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var p = _pressed;
            _pressed = null;
            _pressedScroll = null;
            _dragScrolling = false;
            if (p != null && p == HoveredSelectable && TakesPressFrom(p, _pressFrame)) p.OnPointerClick();
        }

        if (input.MouseWheel != 0f && scroll != null) scroll.ScrollWheel(input.MouseWheel);

        Navigate(input);
    }

    // ---- focus -------------------------------------------------------------------------------

    void Navigate(InputSystem input)
    {
        if (Selected != null && !IsNavigable(Selected, false)) Selected = null;

        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) dir = new Vector2(1, 0);

        if (dir != Vector2.Zero)
        {
            if (Selected == null) Selected = FirstFocus();
            else if (!Selected.OnMove(dir)) Selected = FindNext(Selected, dir) ?? Selected;
        }

        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.FaceDown);
        if (submit && Selected != null && TakesPressFrom(Selected, _world.Time.FrameCount)) Selected.OnSubmit();
    }

    static bool IsNavigable(Selectable s, bool needInteractable) =>
        s.isActiveAndEnabled && (!needInteractable || s.IsInteractable()) && s.rectTransform is { } rt && rt.canvas is { } c && c.isActiveAndEnabled && c.focusable;

    Selectable? FirstFocus()
    {
        if (FirstSelected != null && IsNavigable(FirstSelected, true)) return FirstSelected;
        // The top-most canvas that has a usable widget, and in it the widget nearest its top-left corner.
        SortIfNeeded();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            Selectable? best = null;
            float bestScore = float.MaxValue;
            foreach (var s in _selectables)
            {
                if (s.navigation == UiNavigation.None || !IsNavigable(s, true) || s.rectTransform!.canvas != _sorted[ci]) continue;
                var c = s.rectTransform.ScreenBounds.center;
                float score = c.Y * 4f + c.X;
                if (score < bestScore) { bestScore = score; best = s; }
            }
            if (best != null) return best;
        }
        return null;
    }

    Selectable? FindNext(Selectable from, Vector2 dir)
    {
        if (from.navigation == UiNavigation.None) return null;
        if (from.navigation == UiNavigation.Explicit)
        {
            var target = dir.Y < 0 ? from.selectOnUp : dir.Y > 0 ? from.selectOnDown : dir.X < 0 ? from.selectOnLeft : from.selectOnRight;
            return target != null && IsNavigable(target, true) ? target : null;
        }
        var canvas = from.rectTransform!.canvas;
        var fromBounds = from.rectTransform.ScreenBounds;
        // Start from the edge facing the direction, so neighbours in a row beat those diagonally further on.
        var origin = fromBounds.center + dir * new Vector2(fromBounds.width, fromBounds.height) * 0.5f;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in _selectables)
        {
            if (s == from || s.navigation == UiNavigation.None || !IsNavigable(s, true) || s.rectTransform!.canvas != canvas) continue;
            var v = s.rectTransform.ScreenBounds.center - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 0f) continue;
            float score = along / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    void UpdateStates(float dt)
    {
        foreach (var s in _selectables)
        {
            SelectionState state;
            if (!s.IsInteractable()) state = SelectionState.Disabled;
            else if (_pressed == s && HoveredSelectable == s) state = SelectionState.Pressed;
            else if (HoveredSelectable == s && (_pressed == null || _pressed == s)) state = SelectionState.Highlighted;
            else if (Selected == s) state = SelectionState.Selected;
            else state = SelectionState.Normal;
            s.currentState = state;
            var g = s.targetGraphic;
            if (g == null) continue;
            var target = s.TintFor(state);
            float fade = s.colors.fadeDuration;
            g.tint = fade <= 0f ? target : Color.Lerp(g.tint, target, dt / fade);
        }
    }

    void IWorldSystem.OnSceneUnloaded(Scene scene)
    {
        _pressed = null;
        _pressedScroll = null;
        Selected = null;
        FirstSelected = null;
        Hovered = null;
        HoveredSelectable = null;
    }
}
