/*
 * Tests whether a box seen from above overlaps a square grid cell by looking for a line that
 * separates them; height plays no part.
 */
using System.Numerics;

namespace Cellblock.Engine.Navigation;

/// <summary>Plan-view overlap of a box with a square cell.</summary>
internal static class NavBoxFootprint
{
    public static bool Overlaps(in NavBakeShape sh, float cx, float cz, float half)
    {
        var dlt = new Vector2(cx - sh.Center.X, cz - sh.Center.Z);
        // The three half edges projected onto the ground outline the footprint, so their normals
        // and the two cell axes are enough to test.
        var a = new Vector2(sh.AxisX.X, sh.AxisX.Z) * sh.Half.X;
        var b = new Vector2(sh.AxisY.X, sh.AxisY.Z) * sh.Half.Y;
        var c = new Vector2(sh.AxisZ.X, sh.AxisZ.Z) * sh.Half.Z;
        if (!Separated(dlt, Vector2.UnitX, a, b, c, half) && !Separated(dlt, Vector2.UnitY, a, b, c, half)
            && !SeparatedBy(dlt, a, a, b, c, half) && !SeparatedBy(dlt, b, a, b, c, half) && !SeparatedBy(dlt, c, a, b, c, half))
            return true;
        return false;
    }

    static bool SeparatedBy(Vector2 dlt, Vector2 edge, Vector2 a, Vector2 b, Vector2 c, float half)
    {
        // A vertical edge projects to almost nothing and has no usable normal, so it cannot
        // separate.
        if (edge.LengthSquared() < 1e-10f) return false;
        return Separated(dlt, Vector2.Normalize(new Vector2(-edge.Y, edge.X)), a, b, c, half);
    }

    static bool Separated(Vector2 dlt, Vector2 ax, Vector2 a, Vector2 b, Vector2 c, float half)
    {
        float rShape = MathF.Abs(Vector2.Dot(a, ax)) + MathF.Abs(Vector2.Dot(b, ax)) + MathF.Abs(Vector2.Dot(c, ax));
        float rCell = half * (MathF.Abs(ax.X) + MathF.Abs(ax.Y));
        // Touching counts as overlap: reaches 1 and 0.175 separate only beyond 1.175.
        return MathF.Abs(Vector2.Dot(dlt, ax)) > rShape + rCell;
    }
}
