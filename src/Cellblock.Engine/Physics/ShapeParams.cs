using System.Numerics;

namespace Cellblock.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>What a collider's shape was built from: kind and world-scaled size (box full size; sphere radius; capsule radius and height).</summary>
internal readonly record struct ShapeParams(ShapeKind Kind, Vector3 A);
