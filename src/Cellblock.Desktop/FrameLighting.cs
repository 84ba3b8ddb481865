using System.Numerics;

namespace Cellblock.Desktop;

/// <summary>The frame's light and fog, gathered once and sent to each shader.</summary>
internal sealed class FrameLighting
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public int PointCount;
    public readonly Vector4[] PointPosRange = new Vector4[LitShader.MaxPointLights];
    public readonly Vector3[] PointColor = new Vector3[LitShader.MaxPointLights];
    public Vector3 Eye;
    public bool Fog;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public bool Shadows;
    public Matrix4x4 LightViewProjection;
    public float ShadowTexel;
    /// <summary>The interface's see-through backdrop over the whole world (opacity 0: none), mixed in by the shaders.</summary>
    public Cellblock.Engine.Core.Color Dim;
}
