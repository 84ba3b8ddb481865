using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>A view into the world; the enabled camera with the highest depth draws the screen.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 400f;
    public float depth;
    /// <summary>Normalised viewport (x, y, width, height) on the screen; minimaps use a corner.</summary>
    public Vector4 viewportRect = new(0, 0, 1, 1);
    public bool orthographic;
    public float orthographicSize = 10f;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>Eye offset in the camera's own axes, in metres, on top of its transform; <see cref="CameraShake"/> writes it.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>The drawing camera: tagged "MainCamera" first, else the highest depth.</summary>
    public static Camera? main => GameWorld.CurrentOrNull?.FindSystem<RenderRegistry>()?.MainCamera;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = transform.position + Vector3.Transform(ShakeOffset, transform.rotation);
            // The world is left-handed (X right, Y up, Z forward); the look-at is right-handed, so mirror X back.
            return Matrix4x4.CreateLookAt(p, p + transform.forward, transform.up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => orthographic
        ? Matrix4x4.CreateOrthographic(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen position in pixels (origin top-left) and depth in metres; depth &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var vp = ViewMatrix * ProjectionMatrix(screenSize.X / MathF.Max(1f, screenSize.Y));
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        float depthAlong = Vector3.Dot(world - transform.position, transform.forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, depthAlong);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screenSize.X, (1f - (ndc.Y * 0.5f + 0.5f)) * screenSize.Y, depthAlong);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        float nx = screen.X / screenSize.X * 2f - 1f;
        float ny = 1f - screen.Y / screenSize.Y * 2f;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = transform.forward + transform.right * (nx * tan * aspect) + transform.up * (ny * tan);
        return (transform.position, Vector3.Normalize(dir));
    }
}
