using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>A horizontal value slider: a fill from the left and a handle, dragged by the pointer or stepped by left and right while focused.</summary>
public sealed class Slider : Selectable
{
    float _min;
    float _max = 1f;
    float _value;
    bool _wholeNumbers;

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();
    /// <summary>Fraction of the range a non-whole slider moves per key press.</summary>
    public float keyStep = 0.1f;

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    /// <summary>Clamped to [min, max] and rounded when whole numbers are on; a change fires <see cref="onValueChanged"/>.</summary>
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => MathUtil.InverseLerp(Lo, Hi, _value);
        set => Set(MathUtil.Lerp(Lo, Hi, value), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Lo => MathF.Min(_min, _max);
    float Hi => MathF.Max(_min, _max);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = Lo;
        v = Math.Clamp(v, Lo, Hi);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(Lo), MathF.Max(MathF.Ceiling(Lo), MathF.Floor(Hi)));
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.SetAnchors(Vector2.Zero, new Vector2(n, 1f));
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            handleRect.SetAnchors(new Vector2(n, 0f), new Vector2(n, 1f));
            handleRect.anchoredPosition = new Vector2(0f, handleRect.anchoredPosition.Y);
        }
    }

    // The track the pointer is measured along: the handle's area, else the fill's area, else the slider itself.
    RectTransform? Track => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;

    protected internal override bool TakesDrag => true;
    protected internal override void OnPointerDown(Vector2 screen) => SetFromPointer(screen);
    protected internal override void OnPointerDrag(Vector2 screen) => SetFromPointer(screen);

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var track = Track;
        if (track == null || !track.ScreenToLocal(screen, out var local)) return;
        var r = track.rect;
        if (r.width <= 0f) return;
        normalizedValue = Math.Clamp((local.X - r.xMin) / r.width, 0f, 1f);
    }

    protected internal override bool OnMove(Vector2 screenDirection)
    {
        if (MathF.Abs(screenDirection.X) < 0.5f) return false;
        if (!IsInteractable()) return true;
        float step = _wholeNumbers ? 1f : (Hi - Lo) * keyStep;
        value = _value + MathF.Sign(screenDirection.X) * step;
        return true;
    }

    protected internal override void OnCloned(Component source) => onValueChanged = onValueChanged.Clone();
}
