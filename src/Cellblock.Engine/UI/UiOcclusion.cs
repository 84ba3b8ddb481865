using Cellblock.Engine.Core;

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

    /// <summary>
    /// Index in draw order (from <paramref name="first"/> on) of the top-most see-through plain panel over the whole
    /// screen (a dialog's dimming backdrop) with only plain panels and text under it, or -1; <paramref name="dim"/> is
    /// its colour and opacity in the 1/255 steps it is drawn with. Drawing the world as rgb * (1 - a) + colour * a, and
    /// the items under it with their colour mixed the same way, gives the picture the blend would, without blending a
    /// full screen (a picture under it would need its texels mixed, so it rules the shortcut out).
    /// </summary>
    public static int TopDim(List<UiDrawItem> items, float width, float height, int first, out Color dim)
    {
        dim = default;
        for (int i = items.Count - 1; i >= first; i--)
        {
            var item = items[i];
            if (item.Graphic is not Image { sprite: null } image) continue;
            var c = image.drawColor;
            int a = (int)MathF.Round(c.a * item.Alpha * 255f);
            if (a <= 0 || a >= 255 || !FillsScreen(item, image, width, height)) continue;
            for (int k = first; k < i; k++)
                if (items[k].Graphic is Image { sprite: not null }) return -1;
            var (r, g, b, _) = c.ToBytes();
            dim = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
            return i;
        }
        return -1;
    }

    static bool Covers(in UiDrawItem item, float width, float height)
    {
        if (item.Graphic is not Image { sprite: null } image) return false;
        if (image.drawColor.a * item.Alpha < 0.999f) return false;
        return FillsScreen(item, image, width, height);
    }

    static bool FillsScreen(in UiDrawItem item, Image image, float width, float height)
    {
        if (image.rectTransform is not { } rt) return false;
        if (!(image.fillAmount >= 1f)) return false;
        var m = rt.LocalToScreen;
        // Turned or skewed, its screen box would overstate what it covers.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var b = rt.ScreenBounds;
        if (item.Clipped) b = Rect.Intersect(b, item.Clip);
        return b.xMin <= 0.5f && b.yMin <= 0.5f && b.xMax >= width - 0.5f && b.yMax >= height - 0.5f;
    }
}
