using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Cellblock.Desktop;

/// <summary>The one place engine values become raylib values.</summary>
internal static class RaylibConvert
{
    /// <summary>raylib keeps matrices as the transpose of System.Numerics (column vectors, translation in M14..M34).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>OpenGL-style projection (depth -1 to 1) for the camera; <see cref="Camera.ProjectionMatrix"/> is the 0-to-1 kind.</summary>
    public static Matrix4x4 GlProjection(Camera camera, float aspect)
    {
        float n = MathF.Max(0.001f, camera.nearClipPlane);
        float f = MathF.Max(n + 0.01f, camera.farClipPlane);
        if (camera.orthographic)
        {
            float h = camera.orthographicSize * 2f, w = h * aspect;
            var o = Matrix4x4.Identity;
            o.M11 = 2f / w; o.M22 = 2f / h; o.M33 = -2f / (f - n); o.M43 = -(f + n) / (f - n);
            return o;
        }
        float t = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }
}
