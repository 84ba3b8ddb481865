using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Physics;

/// <summary>What a collision-begin callback is told about the contact.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; init; }
    /// <summary>Contact normal pointing away from the other collider, toward the one receiving the call.</summary>
    public Vector3 normal { get; init; }
    /// <summary>The other body's velocity minus the receiver's, at the moment of impact.</summary>
    public Vector3 relativeVelocity { get; init; }
}
