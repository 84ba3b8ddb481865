/*
 * Builds square RGBA images by evaluating a colour function at each pixel. The public methods fill
 * in default colours, work out any cell sizes in pixels, and pass Make a lambda that captures
 * them; Make runs it over the image and packs the bytes. Random-looking variation comes from
 * Hash01, either directly or through ValueNoise, and depends only on coordinates and seed. No
 * state is kept between pixels or calls, so evaluation order does not affect the result.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Deterministic texture generators for the game's materials (same arguments, same pixels).
/// Each call makes a new texture: build one per look at start-up and share it between materials.
/// </summary>
public static class ProceduralTextures
{
    public static Texture Checker(int size = 128, int cells = 8, Color? a = null, Color? b = null)
    {
        var ca = a ?? Color.white;
        var cb = b ?? new Color(0.25f, 0.25f, 0.25f);
        // The inner Max prevents division by zero, the outer one keeps the cell at least a pixel
        // wide. The defaults give 128 / 8 = 16 pixels, so pixel (20, 5) is in column 1, row 0; the
        // sum is odd and picks the second colour.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        return Make("checker", size, (x, y) => ((x / cell + y / cell) & 1) == 0 ? ca : cb);
    }

    /// <summary>Running-bond bricks with mortar lines and a little per-brick shade variation.</summary>
    public static Texture Bricks(int size = 256, Color? brick = null, Color? mortar = null, int rows = 8, int seed = 1)
    {
        var cb = brick ?? new Color(0.55f, 0.25f, 0.18f);
        var cm = mortar ?? new Color(0.72f, 0.70f, 0.66f);
        // At least 4 pixels, so some brick remains beside the 2-pixel mortar line.
        int rowH = Math.Max(4, size / Math.Max(1, rows));
        int brickW = rowH * 2;
        const int mortarPx = 2;
        return Make("bricks", size, (x, y) =>
        {
            int row = y / rowH;
            // Odd rows move by half a brick. With 32-pixel rows and 64-pixel bricks, pixel (40,
            // 40) is in row 1, shifted to 72, so it lies 8 pixels into brick 1.
            int shifted = x + (row & 1) * brickW / 2;
            int col = shifted / brickW;
            if (y % rowH < mortarPx || shifted % brickW < mortarPx) return cm * (0.9f + 0.1f * ValueNoise(x, y, size, 4f, seed));
            // The hash takes the brick's column and row, so its shade is constant across a brick;
            // the noise term adds mottling within it. Together they span about 0.82 to 1.2.
            float shade = 0.82f + 0.3f * Hash01(col, row, seed) + 0.08f * ValueNoise(x, y, size, 6f, seed + 7);
            return Scale(cb, shade);
        });
    }

    /// <summary>Mottled concrete from two octaves of value noise.</summary>
    public static Texture Concrete(int size = 256, Color? tint = null, int seed = 2)
    {
        var c = tint ?? new Color(0.62f, 0.62f, 0.6f);
        return Make("concrete", size, (x, y) =>
        {
            // The weights add up to 1, keeping n between 0 and 1 and the shade between about 0.78
            // and 1.18. The last term is per-pixel grain rather than smooth noise.
            float n = 0.55f * ValueNoise(x, y, size, 32f, seed) + 0.3f * ValueNoise(x, y, size, 8f, seed + 1) + 0.15f * Hash01(x, y, seed + 2);
            return Scale(c, 0.78f + 0.4f * n);
        });
    }

    /// <summary>Square tiles with grout; alternate tiles slightly lighter.</summary>
    public static Texture FloorTiles(int size = 256, int tiles = 4, Color? tile = null, Color? grout = null, int seed = 3)
    {
        var ct = tile ?? new Color(0.78f, 0.76f, 0.7f);
        var cg = grout ?? new Color(0.35f, 0.34f, 0.32f);
        int t = Math.Max(4, size / Math.Max(1, tiles));
        return Make("floor tiles", size, (x, y) =>
        {
            int lx = x % t, ly = y % t;
            // Grout takes the first two pixels of each tile, on its left and top only; the next
            // tile's grout closes the other sides.
            if (lx < 2 || ly < 2) return cg;
            float alt = ((x / t + y / t) & 1) == 0 ? 1f : 0.92f;
            return Scale(ct, alt * (0.92f + 0.12f * ValueNoise(x, y, size, 16f, seed)));
        });
    }

    /// <summary>Diagonal hazard stripes (yellow and black by default).</summary>
    public static Texture HazardStripes(int size = 128, int stripes = 4, Color? a = null, Color? b = null)
    {
        var ca = a ?? new Color(0.95f, 0.78f, 0.1f);
        var cb = b ?? new Color(0.08f, 0.08f, 0.08f);
        int period = Math.Max(2, size / Math.Max(1, stripes));
        // x + y is constant along a diagonal, which makes the stripes slant. With a period of 32,
        // sums 0 to 15 take the first colour and 16 to 31 the second.
        return Make("hazard stripes", size, (x, y) => ((x + y) % period) < period / 2 ? ca : cb);
    }

    /// <summary>Brushed metal plate with a border seam and corner rivets.</summary>
    public static Texture MetalPlate(int size = 128, Color? tint = null, int seed = 4)
    {
        var c = tint ?? new Color(0.55f, 0.58f, 0.62f);
        int border = Math.Max(2, size / 32);
        int rivet = Math.Max(2, size / 24);
        return Make("metal plate", size, (x, y) =>
        {
            // Multiplying y by 16 makes the noise change far faster down the image than across it,
            // which draws streaks along X.
            float brushed = 0.9f + 0.1f * ValueNoise(x, y * 16, size, 8f, seed);
            int edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            if (edge < border) return Scale(c, 0.65f);
            // Distances are taken to the nearest edges, so one circle test serves all four
            // corners. At size 128 the border is 4, which puts each rivet centre 12 pixels in,
            // with radius 5.
            int rx = Math.Min(x, size - 1 - x) - border * 3, ry = Math.Min(y, size - 1 - y) - border * 3;
            if (rx * rx + ry * ry < rivet * rivet) return Scale(c, 1.25f);
            return Scale(c, brushed);
        });
    }

    /// <summary>Wood planks with wavy grain along X.</summary>
    public static Texture Wood(int size = 256, Color? light = null, Color? dark = null, int planks = 4, int seed = 5)
    {
        var cl = light ?? new Color(0.66f, 0.47f, 0.28f);
        var cd = dark ?? new Color(0.42f, 0.27f, 0.14f);
        int plankH = Math.Max(4, size / Math.Max(1, planks));
        return Make("wood", size, (x, y) =>
        {
            int plank = y / plankH;
            if (y % plankH < 2) return Scale(cd, 0.6f);
            // Adding the plank number to the seed gives each plank its own grain. The warp shifts
            // y by up to 6 pixels, bending the sine lines below, which repeat about every 7
            // pixels.
            float warp = 6f * ValueNoise(x, y, size, 48f, seed + plank);
            float grain = 0.5f + 0.5f * MathF.Sin((y + warp) * 0.9f + Hash01(plank, 0, seed) * 10f);
            // The blend weight runs from 0.35 to about 1; its last term is one value per plank, so
            // whole planks differ in tone.
            return Color.Lerp(cd, cl, 0.35f + 0.5f * grain + 0.15f * Hash01(plank, 1, seed));
        });
    }

    /// <summary>
    /// Blends two greens, half by soft 16-pixel patches and half by per-pixel speckle.
    /// </summary>
    public static Texture Grass(int size = 128, int seed = 6)
    {
        var low = new Color(0.16f, 0.34f, 0.1f);
        var high = new Color(0.36f, 0.58f, 0.2f);
        return Make("grass", size, (x, y) =>
            Color.Lerp(low, high, 0.5f * ValueNoise(x, y, size, 16f, seed) + 0.5f * Hash01(x, y, seed + 1)));
    }

    public static Texture Dirt(int size = 128, int seed = 7)
    {
        var low = new Color(0.3f, 0.22f, 0.14f);
        var high = new Color(0.5f, 0.4f, 0.28f);
        return Make("dirt", size, (x, y) =>
        {
            // Broad patches, small clumps and single-pixel grain; the weights add up to 1, so n is
            // a valid blend factor.
            float n = 0.6f * ValueNoise(x, y, size, 24f, seed) + 0.25f * ValueNoise(x, y, size, 6f, seed + 1) + 0.15f * Hash01(x, y, seed + 2);
            return Color.Lerp(low, high, n);
        });
    }

    /// <summary>White centre fading to transparent at the rim, for glows and light halos; not repeated.</summary>
    public static Texture RadialGradient(int size = 128, Color? inner = null, Color? outer = null)
    {
        var ci = inner ?? Color.white;
        var co = outer ?? Color.white.WithAlpha(0f);
        float half = size * 0.5f;
        var tex = Make("radial gradient", size, (x, y) =>
        {
            // Adding 0.5 measures from the pixel's centre. The distance reaches 1 at the middle of
            // each side and exceeds it in the corners, where the clamp gives the plain outer
            // colour.
            float d = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / half;
            float t = Math.Clamp(d, 0f, 1f);
            // Smoothstep keeps the falloff soft with no visible ring at the rim.
            return Color.Lerp(ci, co, t * t * (3f - 2f * t));
        });
        tex.Repeat = false;
        return tex;
    }

    /// <summary>
    /// Calls pixel once per pixel, row by row from y = 0, and stores four bytes each in R, G, B, A
    /// order. The clamp bounds the buffer to 4 MiB at size 1024.
    /// </summary>
    static Texture Make(string name, int size, Func<int, int, Color> pixel)
    {
        size = Math.Clamp(size, 8, 1024);
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                int o = (y * size + x) * 4;
                bytes[o] = r; bytes[o + 1] = g; bytes[o + 2] = b; bytes[o + 3] = a;
            }
        }
        return new Texture(name, size, size, bytes);
    }

    /// <summary>
    /// Leaves alpha alone, so shading does not change opacity. Channels are not clamped here and
    /// may pass 1 when k does.
    /// </summary>
    static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Integer hash to [0, 1); the same inputs give the same value on every machine.</summary>
    static float Hash01(int x, int y, int seed)
    {
        // The multiplications are meant to overflow and wrap; in a checked context they would
        // throw instead.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24-bit integers exactly, so the largest result, 16777215 / 16777216,
            // stays below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smoothly interpolated lattice noise in [0, 1) with cells of about <paramref name="cell"/> pixels; the lattice wraps at <paramref name="size"/> so the texture tiles.</summary>
    static float ValueNoise(int x, int y, int size, float cell, int seed)
    {
        // A whole number of cells must fit the width for the lattice to wrap. Size 256 with cell
        // 48 gives 5 cells, each 51.2 pixels wide.
        int period = Math.Max(1, (int)MathF.Round(size / cell));
        float step = (float)size / period;
        float fx = x / step, fy = y / step;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        ix = Wrap(ix, period); iy = Wrap(iy, period);
        // The last cell's neighbour is cell 0 (with period 5, index 4 pairs with 0), which joins
        // opposite edges without a seam.
        int ix1 = Wrap(ix + 1, period), iy1 = Wrap(iy + 1, period);
        // Smoothstep flattens the slope at lattice points, hiding creases between cells.
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float a = Hash01(ix, iy, seed), b = Hash01(ix1, iy, seed);
        float c = Hash01(ix, iy1, seed), d = Hash01(ix1, iy1, seed);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, b, tx), MathUtil.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>
    /// The % operator keeps the sign of v, so the period is added before a second %: -1 with period
    /// 5 gives 4.
    /// </summary>
    static int Wrap(int v, int period) => ((v % period) + period) % period;
}
