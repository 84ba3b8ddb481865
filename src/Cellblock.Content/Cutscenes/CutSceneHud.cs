/*
 * Builds the cutscene overlay in code and keeps one per world in the world's services. Callers go
 * through Of, which reuses the stored overlay or has Build make another; Build draws its two skip
 * rings with Ring. The overlay starts hidden, and the public fields are the handles through which
 * a cutscene shows it, writes subtitles and fills the ring.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Cutscenes;

/// <summary>The cutscene overlay: black bars top and bottom, the subtitle line, the skip hint and the ring that fills while Back is held.</summary>
public sealed class CutSceneHud
{
    public const float BarHeight = 135f;

    public required GameObject root;
    public required Text subtitle;
    public required Image ring;

    /// <summary>The scene's one overlay, built the first time a cutscene asks for it.</summary>
    public static CutSceneHud Of(GameWorld world)
    {
        var hud = world.Services.Get<CutSceneHud>();
        // The stored object can outlive its scene objects, so a destroyed root also counts as
        // missing and is replaced.
        if (hud == null || hud.root.IsDestroyed)
        {
            hud = Build(world);
            world.Services.Set(hud);
        }
        return hud;
    }

    /// <summary>
    /// Does not register its result: calling this directly gives an overlay that Of knows nothing
    /// about.
    /// </summary>
    public static CutSceneHud Build(GameWorld world)
    {
        var canvas = UiBuilder.Canvas(world, "Cutscene Canvas", sortingOrder: 40);
        canvas.focusable = false;
        var root = UiBuilder.Element(canvas.transform, UiPlace.Fill(), "Letterbox").gameObject;
        // Anchored across the full width, so the size adds 0 to the width and only BarHeight
        // counts.
        var top = new UiPlace(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, BarHeight));
        var bottom = new UiPlace(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BarHeight));
        UiBuilder.Image(root.transform, top, color: Color.black, name: "Bar Top");
        var lower = UiBuilder.Image(root.transform, bottom, color: Color.black, name: "Bar Bottom");
        var subtitle = UiBuilder.Label(lower.transform, UiPlace.Stretch(260f, 10f, 260f, 10f), "", 40, TextAnchor.MiddleCenter, new Color(1f, 0.97f, 0.88f), "Subtitle");
        UiBuilder.Label(lower.transform, UiPlace.At(1f, 0.5f, -110f, 0f, 200f, 40f), "Hold Esc / B to skip", 22, TextAnchor.MiddleRight, new Color(0.7f, 0.7f, 0.7f), "Skip Hint");
        // A faint full ring goes in first, as the track; the coloured one is laid over it at the
        // same place and size.
        UiBuilder.Image(lower.transform, UiPlace.At(1f, 0.5f, -30f, 0f, 64f, 64f), Ring(new Color(1f, 1f, 1f, 0.18f)), Color.white, "Skip Ring Back");
        var ring = UiBuilder.Image(lower.transform, UiPlace.At(1f, 0.5f, -30f, 0f, 64f, 64f), Ring(Color.white), new Color(1f, 0.72f, 0.2f), "Skip Ring");
        ring.fillMethod = ImageFillMethod.Radial360;
        ring.fillAmount = 0f;
        // Both the ring and the root start off, so showing the root alone does not bring up the
        // fill ring.
        ring.enabled = false;
        root.SetActive(false);
        return new CutSceneHud { root = root, subtitle = subtitle, ring = ring };
    }

    static Texture Ring(Color c)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre, where 1 is the texture's edge. The half-pixel shift
                // measures from pixel centres, so columns 31 and 32 lie equally far out (-0.5 and
                // 0.5) and the ring is symmetric.
                float d = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / half;
                // Opaque only in a band, with soft edges: alpha climbs from 0 at 0.68 to 1 near
                // 0.76, then falls from about 0.90 to 0 at 0.98. At d = 0.70 it is 0.02 * 12 =
                // 0.24.
                float a = Math.Clamp(Math.Min((d - 0.68f) * 12f, (0.98f - d) * 12f), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(a * c.a * 255);
            }
        return new Texture("skip ring", size, size, px) { Repeat = false };
    }
}
