/*
 * Turns boxes, spheres and capsules into one struct with world-space bounds. FromCollider reads a
 * collider's matrix and appends one or more shapes to the caller's list; its box case goes through
 * FromTransformedBox to FromBox, which picks a prism when one axis is nearly vertical and a
 * general box otherwise. Kind decides which other fields carry meaning: a general box leaves the
 * prism fields at zero, and spheres and capsules leave axes and half extents at zero.
 */
using System.Numerics;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Navigation;

/// <summary>A solid in world space as the bake rasterises it.</summary>
internal struct NavBakeShape
{
    public enum ShapeKind : byte { Prism, Box, Sphere, Capsule }

    public ShapeKind Kind;
    public Vector3 Center;
    // Box: unit axes and half extents along them.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    // Prism: the two horizontal axes (as X/Z pairs) and their half extents, plus the vertical half extent.
    public Vector2 U, V;
    public float HalfU, HalfV, HalfVertical;
    // Sphere and vertical capsule: radius and half length of the straight part.
    public float Radius, HalfSegment;
    public Vector3 Min, Max;

    public static NavBakeShape FromBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var s = new NavBakeShape { Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half };
        // Each world axis sums the reach of the three box axes along it, giving the tightest
        // axis-aligned bounds. A 2 x 2 footprint turned 45 degrees reaches 0.707 + 0.707 = 1.414
        // in X.
        var ext = new Vector3(
            half.X * MathF.Abs(axisX.X) + half.Y * MathF.Abs(axisY.X) + half.Z * MathF.Abs(axisZ.X),
            half.X * MathF.Abs(axisX.Y) + half.Y * MathF.Abs(axisY.Y) + half.Z * MathF.Abs(axisZ.Y),
            half.X * MathF.Abs(axisX.Z) + half.Y * MathF.Abs(axisY.Z) + half.Z * MathF.Abs(axisZ.Z));
        s.Min = center - ext;
        s.Max = center + ext;

        // Most level geometry only turns about the vertical: treat it as a prism, which rasterises exactly and fast.
        const float vertical = 0.9999f;
        // Whichever box axis stands upright supplies the vertical half extent, so a crate tipped
        // onto its side still becomes a prism. The absolute value also accepts an upside-down box.
        if (MathF.Abs(axisY.Y) > vertical) s.SetPrism(axisX, axisZ, half.X, half.Z, half.Y);
        else if (MathF.Abs(axisX.Y) > vertical) s.SetPrism(axisY, axisZ, half.Y, half.Z, half.X);
        else if (MathF.Abs(axisZ.Y) > vertical) s.SetPrism(axisX, axisY, half.X, half.Y, half.Z);
        else s.Kind = ShapeKind.Box;
        return s;
    }

    void SetPrism(Vector3 a, Vector3 b, float ha, float hb, float hv)
    {
        Kind = ShapeKind.Prism;
        // Dropping Y shortens a slightly tilted axis, so it is normalised again to keep distances
        // along U and V in metres.
        U = Vector2.Normalize(new Vector2(a.X, a.Z));
        V = Vector2.Normalize(new Vector2(b.X, b.Z));
        HalfU = ha;
        HalfV = hb;
        HalfVertical = hv;
    }

    public static NavBakeShape FromBox(in NavBox box)
    {
        // The NavBox constructor normalises its rotation, so the turned unit vectors can serve
        // directly as unit axes.
        var r = box.Rotation;
        return FromBox(box.Center, Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitZ, r), box.HalfExtents);
    }

    public static NavBakeShape FromSphere(Vector3 center, float radius) => FromVerticalCapsule(center, radius, 0f, ShapeKind.Sphere);

    public static NavBakeShape FromVerticalCapsule(Vector3 center, float radius, float halfSegment, ShapeKind kind = ShapeKind.Capsule) => new()
    {
        Kind = kind,
        Center = center,
        Radius = radius,
        HalfSegment = halfSegment,
        Min = center - new Vector3(radius, radius + halfSegment, radius),
        Max = center + new Vector3(radius, radius + halfSegment, radius),
    };

    /// <summary>World shape of a collider, read from its fields and transform. False for degenerate ones.</summary>
    public static bool FromCollider(Collider c, List<NavBakeShape> into)
    {
        var m = c.transform.localToWorldMatrix;
        // The matrix rows are the local axes in world space, so their lengths are the scale. The
        // negated comparison below rejects NaN as well as collapsed axes.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        if (!(sx > 1e-9f && sy > 1e-9f && sz > 1e-9f)) return false;
        switch (c)
        {
            case BoxCollider b:
                if (!FromTransformedBox(m, b.center, b.size, out var box)) return false;
                into.Add(box);
                return true;
            case SphereCollider s:
            {
                var center = Vector3.Transform(s.center, m);
                // A sphere stays round under uneven scale by taking the largest factor: radius 0.5
                // scaled (1, 2, 1) becomes 1.
                float r = MathF.Abs(s.radius) * MathF.Max(sx, MathF.Max(sy, sz));
                if (!IsFinite(center) || !float.IsFinite(r) || r <= 0f) return false;
                into.Add(FromSphere(center, r));
                return true;
            }
            case CapsuleCollider cap:
            {
                var center = Vector3.Transform(cap.center, m);
                float r = MathF.Abs(cap.radius) * MathF.Max(sx, sz);
                // The height includes both caps, so the radius comes off each half: height 2 and
                // radius 0.5 leave 0.5. A capsule shorter than its caps clamps to 0 and acts as a
                // sphere.
                float halfSeg = MathF.Max(0f, MathF.Abs(cap.height) * sy * 0.5f - r);
                if (!IsFinite(center) || !float.IsFinite(r) || r <= 0f || !float.IsFinite(halfSeg)) return false;
                var axis = ry / sy;
                if (MathF.Abs(axis.Y) > 0.9999f) { into.Add(FromVerticalCapsule(center, r, halfSeg)); return true; }
                // A lying capsule: a row of spheres close enough that their union is solid at agent scale.
                int count = (int)MathF.Ceiling(2f * halfSeg / (r * 0.5f)) + 1;
                for (int i = 0; i < count; i++)
                {
                    // A zero-length segment gives a single sphere, and the test avoids dividing by
                    // zero.
                    float t = count == 1 ? 0f : -halfSeg + 2f * halfSeg * i / (count - 1);
                    into.Add(FromSphere(center + axis * t, r));
                }
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>A box given in an object's local space, taken to world space.</summary>
    public static bool FromTransformedBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize, out NavBakeShape shape)
    {
        shape = default;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        if (!(sx > 1e-9f && sy > 1e-9f && sz > 1e-9f)) return false;
        var center = Vector3.Transform(localCenter, m);
        // Scale moves into the half extents because FromBox expects unit axes; a negative size
        // counts as positive.
        var half = Vector3.Abs(localSize) * 0.5f * new Vector3(sx, sy, sz);
        if (!IsFinite(center) || !IsFinite(half)) return false;
        shape = FromBox(center, rx / sx, ry / sy, rz / sz, half);
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
