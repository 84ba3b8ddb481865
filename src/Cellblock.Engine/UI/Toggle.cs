/*
 * Keeps an on/off state in step with its check graphic, its listeners and an optional group.
 * Clicks and submits go through Flip and isOn to Set, which applies the group's rule and tells the
 * group when the toggle is on. The group then turns the others off through SetFromGroup, which
 * doesn't call back into the group.
 */
using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>An on/off widget; its check graphic is shown while on. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group == null) return;
            _group.Register(this);
            // Joining while on turns off the toggles already on in the group.
            if (_isOn) _group.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    void Set(bool on, bool notify)
    {
        // The last toggle on stays on when the group forbids none; changed is then false, so no
        // event is raised.
        if (!on && _isOn && _group != null && !_group.allowSwitchOff && IsOnlyOneOn()) on = true;
        bool changed = on != _isOn;
        _isOn = on;
        if (graphic != null) graphic.enabled = on;
        // Runs before this toggle's own event, so its listeners find the others already off. The
        // others raise their events even when notify is false.
        if (on && _group != null) _group.NotifyOn(this);
        if (changed && notify) onValueChanged.Invoke(on);
    }

    bool IsOnlyOneOn()
    {
        foreach (var t in _group!.Toggles) if (t != this && t.isOn) return false;
        return true;
    }

    internal void SetFromGroup(bool on)
    {
        if (_isOn == on) return;
        _isOn = on;
        if (graphic != null) graphic.enabled = on;
        onValueChanged.Invoke(on);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (graphic != null) graphic.enabled = _isOn;
        // Covers a group reference that was set without the property; Register ignores a toggle it
        // already holds.
        _group?.Register(this);
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    protected internal override void OnPointerClick() => Flip();
    protected internal override void OnSubmit() => Flip();

    void Flip()
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    protected internal override void OnCloned(Component source)
    {
        onValueChanged = onValueChanged.Clone();
        // The group reference already points at the copied group when it was copied too.
        _group?.Register(this);
    }
}
