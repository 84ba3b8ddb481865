using System.Numerics;

namespace Cellblock.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Vector3 LocalCenter => center;

    internal override ShapeParams CurrentParams()
    {
        var s = AbsScale(transform);
        return new ShapeParams(ShapeKind.Sphere, new Vector3(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0, 0));
    }
}
