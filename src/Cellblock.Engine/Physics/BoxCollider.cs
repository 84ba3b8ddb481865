/*
 * Gives the base collider a local center and world-scaled box extents, which CreateShape turns
 * into a BoxShape.
 */
using System.Numerics;

namespace Cellblock.Engine.Physics;

/// <summary>An oriented box collider in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Vector3 LocalCenter => center;

    internal override ShapeParams CurrentParams()
    {
        var s = AbsScale(transform) * size;
        // AbsScale leaves the sign of size, so -2 at scale 3 becomes 6 here.
        return new ShapeParams(ShapeKind.Box, new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
