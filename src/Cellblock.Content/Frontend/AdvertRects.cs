using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.services;

namespace Cellblock.Content.Frontend;

/// <summary>
/// Where the banner adverts are on screen (pixels, Y down), worked out from the advert service as the overlay draws
/// them, and the part of the screen they leave free. Full-screen adverts are left out: they are screens of their own.
/// </summary>
public static class AdvertRects
{
    /// <summary>Gap kept between an advert and what is laid out beside it, in pixels at 1080 lines.</summary>
    const float Gap = 16f;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the visible banners' rectangles; <paramref name="canvasScale"/> is
    /// the interface's pixels per reference unit (every canvas of the game shares it), which sizes the top banner.
    /// </summary>
    public static void Visible(GameWorld world, float canvasScale, List<Rect> into)
    {
        into.Clear();
        var ads = world.Services.Get<LocalAdService>();
        if (ads == null) return;
        var screen = world.Screen;
        float dp = screen.Dpi > 0f && float.IsFinite(screen.Dpi) ? screen.Dpi / 160f : 1f;
        foreach (var b in ads.VisibleBanners)
        {
            if (b.IsSmartTop) into.Add(new Rect(0f, 0f, screen.Width, AdOverlay.TopBannerHeight * canvasScale));
            else into.Add(new Rect(b.X * dp, b.Y * dp, b.Width * dp, b.Height * dp));
        }
    }

    /// <summary>The largest screen rectangle (pixels, Y down) clear of <paramref name="adverts"/>: each banner takes its edge of the screen.</summary>
    public static Rect Free(float width, float height, IReadOnlyList<Rect> adverts)
    {
        float gap = Gap * height / 1080f;
        float x0 = 0f, y0 = 0f, x1 = width, y1 = height;
        foreach (var r in adverts)
        {
            if (r.width >= width * 0.9f)
            {
                if (r.center.Y < height * 0.5f) y0 = MathF.Max(y0, r.yMax + gap);
                else y1 = MathF.Min(y1, r.y - gap);
            }
            else if (r.center.X >= width * 0.5f) x1 = MathF.Min(x1, r.x - gap);
            else x0 = MathF.Max(x0, r.xMax + gap);
        }
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
