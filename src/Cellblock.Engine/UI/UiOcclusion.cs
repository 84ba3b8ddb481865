namespace Cellblock.Engine.UI;

/// <summary>Finds interface layers that hide everything under them, so neither the 3D world nor the widgets below are drawn.</summary>
public static class UiOcclusion
{
    /// <summary>
    /// Index in draw order of the top-most item that covers the whole <paramref name="width"/> x <paramref name="height"/>
    /// screen with a fully opaque plain colour (a loading screen, a full-screen dialog's backdrop); -1 when none does.
    /// Pictures count as see-through: their pixels may hold alpha.
    /// </summary>
    public static int TopCover(List<UiDrawItem> items, float width, float height)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (Covers(items[i], width, height)) return i;
        return -1;
    }

    static bool Covers(in UiDrawItem item, float width, float height)
    {
        if (item.Graphic is not Image { sprite: null } image || image.rectTransform is not { } rt) return false;
        if (image.drawColor.a * item.Alpha < 0.999f) return false;
        if (!(image.fillAmount >= 1f)) return false;
        var m = rt.LocalToScreen;
        // Turned or skewed, its screen box would overstate what it covers.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var b = rt.ScreenBounds;
        if (item.Clipped) b = Rect.Intersect(b, item.Clip);
        return b.xMin <= 0.5f && b.yMin <= 0.5f && b.xMax >= width - 0.5f && b.yMax >= height - 0.5f;
    }
}
