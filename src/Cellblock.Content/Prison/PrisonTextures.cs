using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>The prison's own pictures that the engine's generators do not make: chain link, court lines, road marks, sign boards.</summary>
internal static class PrisonTextures
{
    static Texture Make(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                int i = (y * w + x) * 4;
                px[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255f);
                px[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255f);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255f);
                px[i + 3] = (byte)(Math.Clamp(c.a, 0f, 1f) * 255f);
            }
        return new Texture(name, w, h, px);
    }

    /// <summary>Diamond wire mesh with holes (alpha 0) between the wires.</summary>
    public static Texture ChainLink() => Make("chain link", 64, 64, (x, y) =>
    {
        int a = (x + y) % 16, b = (x - y + 64) % 16;
        return a < 2 || b < 2 ? new Color(0.62f, 0.64f, 0.66f, 1f) : new Color(0f, 0f, 0f, 0f);
    });

    /// <summary>A half basketball court seen from above: a keyed lane, the arc and the border, on green-painted asphalt.</summary>
    public static Texture Court() => Make("court", 256, 256, (x, y) =>
    {
        var paint = new Color(0.22f, 0.42f, 0.36f);
        var line = new Color(0.95f, 0.95f, 0.92f);
        float u = x / 255f, v = y / 255f;
        bool border = u < 0.02f || u > 0.98f || v < 0.02f || v > 0.98f;
        bool mid = MathF.Abs(v - 0.5f) < 0.008f;
        float dx = u - 0.5f;
        bool lane = MathF.Abs(dx) < 0.14f && (v < 0.22f || v > 0.78f) && (MathF.Abs(MathF.Abs(dx) - 0.14f) < 0.008f || MathF.Abs(v - 0.22f) < 0.008f || MathF.Abs(v - 0.78f) < 0.008f);
        float r1 = MathF.Sqrt(dx * dx + (v - 0.05f) * (v - 0.05f)), r2 = MathF.Sqrt(dx * dx + (v - 0.95f) * (v - 0.95f));
        bool arc = (MathF.Abs(r1 - 0.4f) < 0.008f && v < 0.42f) || (MathF.Abs(r2 - 0.4f) < 0.008f && v > 0.58f);
        bool centre = MathF.Abs(MathF.Sqrt(dx * dx + (v - 0.5f) * (v - 0.5f)) - 0.1f) < 0.008f;
        bool keyFill = MathF.Abs(dx) < 0.14f && (v < 0.22f || v > 0.78f);
        if (border || mid || lane || arc || centre) return line;
        return keyFill ? new Color(0.62f, 0.2f, 0.16f) : paint;
    });

    /// <summary>Asphalt with a dashed centre line along the picture's width (u), so it runs along a road laid east to west.</summary>
    public static Texture Road() => Make("road", 256, 64, (x, y) =>
    {
        float n = 0.85f + 0.15f * Hash(x, y);
        bool dash = MathF.Abs(y - 31.5f) < 1.5f && (x / 32) % 2 == 0;
        bool edge = y < 3 || y > 60;
        if (dash) return new Color(0.92f, 0.8f, 0.25f);
        if (edge) return new Color(0.85f, 0.85f, 0.82f);
        return Shade(new Color(0.2f, 0.2f, 0.22f), n);
    });

    /// <summary>Parking bays: white stripes every eighth of the width.</summary>
    public static Texture Parking() => Make("parking", 256, 64, (x, y) =>
    {
        float n = 0.85f + 0.15f * Hash(x, y);
        if (x % 32 < 3 && y > 6) return new Color(0.9f, 0.9f, 0.88f);
        return Shade(new Color(0.24f, 0.24f, 0.26f), n);
    });

    /// <summary>A sign board: a plain field with a thin border; the words come as a <see cref="TextureLabel"/>.</summary>
    public static Texture SignBoard(string text, Color field, Color ink)
    {
        int w = Math.Clamp(64 + text.Length * 40, 160, 512), h = 96;
        var t = Make("sign " + text, w, h, (x, y) => x < 5 || y < 5 || x >= w - 5 || y >= h - 5 ? Shade(ink, 0.9f) : field);
        t.Repeat = false;
        t.Label = new TextureLabel(text, ink);
        return t;
    }

    /// <summary>Small square wall tiles (showers, kitchen, infirmary) with grout.</summary>
    public static Texture WallTiles(Color tile, Color grout) => Make("wall tiles", 128, 128, (x, y) =>
        x % 16 < 1 || y % 16 < 1 ? grout : Shade(tile, 0.94f + 0.06f * Hash(x / 16, y / 16)));

    /// <summary>Painted lower wall band below plain paint: the institutional two-tone walls.</summary>
    public static Texture TwoTone(Color lower, Color upper) => Make("two tone", 32, 128, (x, y) =>
    {
        // v runs top to bottom; the band is the lower 40 %, with a dark stripe on top of it.
        if (y > 77) return Shade(lower, 0.95f + 0.05f * Hash(x, y));
        if (y > 73) return Shade(lower, 0.6f);
        return Shade(upper, 0.96f + 0.04f * Hash(x, y));
    });

    /// <summary>Rubber gym floor: dark with flecks.</summary>
    public static Texture Rubber() => Make("rubber", 128, 128, (x, y) =>
    {
        float h = Hash(x, y);
        var c = h > 0.93f ? new Color(0.5f, 0.5f, 0.55f) : new Color(0.16f, 0.16f, 0.18f);
        return c;
    });

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
