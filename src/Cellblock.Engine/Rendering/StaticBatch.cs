using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>Static renderers of one material, layer and grid cell merged into one world-space mesh (optionally only the triangles facing one axis).</summary>
public sealed class StaticBatch
{
    public StaticBatch(Material material, int layer, Mesh mesh, Aabb bounds, int rendererCount, Vector3 facing = default, ulong areaMask = 0)
    {
        Material = material; Layer = layer; Mesh = mesh; Bounds = bounds; RendererCount = rendererCount; Facing = facing; AreaMask = areaMask;
    }

    public Material Material { get; }
    public int Layer { get; }
    /// <summary>World-space geometry; draw it with the identity transform.</summary>
    public Mesh Mesh { get; }
    public Aabb Bounds { get; }
    /// <summary>Renderers with triangles in this batch.</summary>
    public int RendererCount { get; }
    /// <summary>The axis every triangle faces, or zero for mixed directions.</summary>
    public Vector3 Facing { get; }
    /// <summary>The cull areas its renderers belong to (<see cref="MeshRenderer.areaMask"/>); 0 for always.</summary>
    public ulong AreaMask { get; }
}
