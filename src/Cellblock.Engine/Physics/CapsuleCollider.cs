using System.Numerics;

namespace Cellblock.Engine;

/// <summary>A capsule along the local Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
}
