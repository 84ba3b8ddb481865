using System.Numerics;

namespace Cellblock.Engine;

/// <summary>An oriented box collider in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
