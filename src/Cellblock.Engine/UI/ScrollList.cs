using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>
/// A vertically scrolling list: <see cref="content"/> (anchored to the top of <see cref="viewport"/>) moves by the wheel or by
/// dragging, kept between its top and bottom edges; the viewport clips it.
/// </summary>
public sealed class ScrollList : Behaviour
{
    public RectTransform? content;
    /// <summary>The visible window; defaults to this element.</summary>
    public RectTransform? viewport;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>Pointer travel in pixels before a press becomes a drag of the list.</summary>
    public float dragThreshold = 8f;

    RectTransform? View => viewport ?? transform as RectTransform;

    protected internal override void Awake()
    {
        var view = View;
        if (view != null && view.gameObject.GetComponent<RectMask2D>() == null) view.gameObject.AddComponent<RectMask2D>();
        if (content != null)
        {
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            content.pivot = new Vector2(0.5f, 1f);
        }
    }

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float MaxScroll => content == null || View == null ? 0f : MathF.Max(0f, content.rect.height - View.rect.height);

    /// <summary>Canvas units scrolled down from the top, 0 to <see cref="MaxScroll"/>.</summary>
    public float scrollOffset
    {
        get => content?.anchoredPosition.Y ?? 0f;
        set
        {
            if (content == null) return;
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxScroll) : 0f;
            if (v != content.anchoredPosition.Y) content.anchoredPosition = new Vector2(content.anchoredPosition.X, v);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => MaxScroll <= 0f ? 1f : 1f - scrollOffset / MaxScroll;
        set => scrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll;
    }

    /// <summary>Scrolls by wheel notches (positive is up, towards the top of the list).</summary>
    public void ScrollWheel(float notches) => scrollOffset -= notches * scrollSensitivity;

    /// <summary>Follows the pointer: a drag upwards of <paramref name="canvasDeltaY"/> units moves the content up.</summary>
    public void Drag(float canvasDeltaY) => scrollOffset += canvasDeltaY;

    // Content may shrink or the viewport grow; keep the offset legal.
    protected internal override void LateUpdate() => scrollOffset = scrollOffset;
}
