using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>A light; the first enabled directional light is the sun, point lights light their range.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point or spot light in metres.</summary>
    public float range = 10f;
    public float spotAngle = 30f;
    public bool shadows = true;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
