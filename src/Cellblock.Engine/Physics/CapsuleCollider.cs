using System.Numerics;

namespace Cellblock.Engine.Physics;

/// <summary>A capsule along the local Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override Vector3 LocalCenter => center;

    internal override ShapeParams CurrentParams()
    {
        var s = AbsScale(transform);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        return new ShapeParams(ShapeKind.Capsule, new Vector3(r, MathF.Max(MathF.Abs(height) * s.Y, 2f * r), 0));
    }
}
