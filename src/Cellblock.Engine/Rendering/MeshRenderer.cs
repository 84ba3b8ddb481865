using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
    /// <summary>The <see cref="CullAreas"/> this renderer belongs to (a bit per area); 0 draws it wherever the eye is, or by where it stands when it moves.</summary>
    public ulong areaMask;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
