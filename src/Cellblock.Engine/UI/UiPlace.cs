using System.Numerics;

namespace Cellblock.Engine.UI;

/// <summary>Where an element sits in its parent: anchors, pivot, anchored position and size delta in one value.</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>A fixed-size element pinned to a point of its parent (0,0 bottom-left to 1,1 top-right), with its pivot at the same point,
    /// offset by (<paramref name="x"/>, <paramref name="y"/>) (Y up).</summary>
    public static UiPlace At(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        var a = new Vector2(anchorX, anchorY);
        return new UiPlace(a, a, a, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A fixed-size element offset from the parent's centre.</summary>
    public static UiPlace Center(float x, float y, float width, float height) => At(0.5f, 0.5f, x, y, width, height);

    /// <summary>Fills the parent, inset by the same margin on every side.</summary>
    public static UiPlace Fill(float inset = 0f) => Stretch(inset, inset, inset, inset);

    /// <summary>Fills the parent, inset from each edge.</summary>
    public static UiPlace Stretch(float left, float bottom, float right, float top) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Stretched across the parent's width at a fixed height, its top <paramref name="fromTop"/> below the parent's top.</summary>
    public static UiPlace TopRow(float fromTop, float height, float sideInset = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -fromTop), new Vector2(-2f * sideInset, height));

    public void ApplyTo(RectTransform rt)
    {
        rt.SetAnchors(AnchorMin, AnchorMax);
        rt.pivot = Pivot;
        rt.anchoredPosition = AnchoredPosition;
        rt.sizeDelta = SizeDelta;
    }
}
