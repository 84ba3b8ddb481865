using System.Numerics;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>A depth-only framebuffer the sun's view of the world is drawn into, sampled by the lit shader.</summary>
internal sealed class ShadowMap : IDisposable
{
    // rlgl's RL_ATTACHMENT_DEPTH and RL_ATTACHMENT_TEXTURE2D.
    const int AttachDepth = 100;
    const int AttachTexture2D = 100;

    public uint Framebuffer { get; }
    public uint DepthTexture { get; }
    public int Size { get; }
    public bool Valid { get; }

    ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, (FramebufferAttachType)AttachDepth, (FramebufferAttachTextureType)AttachTexture2D, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
    }

    public static ShadowMap Create(int size) => new(Math.Clamp(size, 256, 4096));

    /// <summary>
    /// The sun's view and projection (OpenGL depth) over a square of <paramref name="extent"/> metres ahead of the eye.
    /// </summary>
    public static Matrix4x4 LightViewProjection(Vector3 sunDirection, Vector3 eye, Vector3 eyeForward, float extent)
    {
        var flat = new Vector3(eyeForward.X, 0, eyeForward.Z);
        var center = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (extent * 0.4f);
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        const float depth = 200f;
        var view = Matrix4x4.CreateLookAt(center - sunDirection * (depth * 0.5f), center, up);
        var proj = Matrix4x4.Identity;
        proj.M11 = 2f / extent; proj.M22 = 2f / extent; proj.M33 = -2f / depth; proj.M43 = -1f;
        return view * proj;
    }

    public void Dispose()
    {
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
    }
}
