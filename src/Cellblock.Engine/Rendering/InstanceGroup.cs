using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>Visible renderers this frame that share a mesh and a material, drawn together in one instanced call.</summary>
public sealed class InstanceGroup
{
    public InstanceGroup(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh Mesh { get; }
    public Material Material { get; }
    /// <summary>World matrices (row-vector form) of this frame's visible members.</summary>
    public List<Matrix4x4> Transforms { get; } = new();
    /// <summary>World bounds of each member, in the order of <see cref="Transforms"/>.</summary>
    public List<Aabb> MemberBounds { get; } = new();
    /// <summary>The box around every member this frame.</summary>
    public Aabb Bounds { get; internal set; }
}
