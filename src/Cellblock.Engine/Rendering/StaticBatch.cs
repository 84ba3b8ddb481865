namespace Cellblock.Engine;

/// <summary>Static renderers of one material, layer and grid cell merged into one world-space mesh.</summary>
public sealed class StaticBatch
{
    public StaticBatch(Material material, int layer, Mesh mesh, Aabb bounds, int rendererCount)
    {
        Material = material; Layer = layer; Mesh = mesh; Bounds = bounds; RendererCount = rendererCount;
    }

    public Material Material { get; }
    public int Layer { get; }
    /// <summary>World-space geometry; draw it with the identity transform.</summary>
    public Mesh Mesh { get; }
    public Aabb Bounds { get; }
    public int RendererCount { get; }
}
