using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>One mesh to draw on its own this frame, with its world matrix, squared distance from the eye and world bounds.</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World, float DistanceSquared, Aabb Bounds = default);
