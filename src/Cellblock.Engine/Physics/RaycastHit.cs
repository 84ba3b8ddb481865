using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Physics;

/// <summary>One hit of a ray, line or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 normal;
    /// <summary>Distance travelled along the cast's direction to the hit.</summary>
    public float distance;
    public Collider collider;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigidbody's transform when the collider moves with one, else the collider's own.</summary>
    public Transform transform => rigidbody?.transform ?? collider?.transform!;

    public override readonly string ToString() => $"{collider?.name} at {point} ({distance:0.###} m)";
}
