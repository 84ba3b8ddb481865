using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>Surface look: colour, optional texture, emission; shared between renderers.</summary>
public sealed class Material
{
    public string name = "material";
    public Color color = Color.white;
    public Texture? texture;
    /// <summary>How many times the texture repeats across a unit of the mesh's UVs.</summary>
    public Vector2 textureScale = Vector2.One;
    public Color emission = Color.black;
    /// <summary>Unlit materials ignore the sun and ambient light (signs, screens, sky props).</summary>
    public bool unlit;
    /// <summary>Alpha-blended; drawn after the opaque world.</summary>
    public bool transparent;

    public Material() { }
    public Material(string name, Color color, Texture? texture = null)
    {
        this.name = name; this.color = color; this.texture = texture;
    }

    public Material Clone() => (Material)MemberwiseClone();
}
