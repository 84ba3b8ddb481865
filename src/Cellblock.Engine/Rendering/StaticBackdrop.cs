using System.Numerics;
using System.Runtime.CompilerServices;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Decides when a renderer may keep the still part of a frame (sky and merged static geometry, colour and depth) and
/// only draw what moves over it: while everything that shapes that part holds still. Pure bookkeeping, no drawing.
/// </summary>
public sealed class StaticBackdrop
{
    /// <summary>What to do with the still part this frame.</summary>
    public enum Step
    {
        /// <summary>Draw everything; the picture's still part changed since the last frame.</summary>
        Draw,
        /// <summary>Draw everything and keep the still part: it held for two frames running.</summary>
        Build,
        /// <summary>Restore the kept still part and draw only what moves.</summary>
        Reuse,
    }

    /// <summary>Pixels of the target, counted from its bottom-left corner as OpenGL counts them.</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;

        public Rect Union(Rect o)
        {
            if (IsEmpty) return o;
            if (o.IsEmpty) return this;
            int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
            return new Rect(x0, y0, Math.Max(X + Width, o.X + o.Width) - x0, Math.Max(Y + Height, o.Y + o.Height) - y0);
        }
    }

    ulong _last, _kept;
    bool _hasLast, _valid;

    /// <summary>True while a kept still part matches the last key given to <see cref="Next"/>.</summary>
    public bool Valid => _valid;

    /// <summary>
    /// The step for a frame whose still part has <paramref name="key"/>. A key that changes every frame (a moving
    /// camera, a flickering lamp) never builds, so a moving scene pays nothing for the copy.
    /// </summary>
    public Step Next(ulong key)
    {
        bool held = _hasLast && key == _last;
        _last = key;
        _hasLast = true;
        if (_valid && key == _kept) return Step.Reuse;
        _valid = false;
        if (!held) return Step.Draw;
        _kept = key;
        _valid = true;
        return Step.Build;
    }

    /// <summary>Forgets the kept part (its buffers were lost or freed); the next frames draw in full again.</summary>
    public void Invalidate()
    {
        _valid = false;
        _hasLast = false;
    }

    /// <summary>
    /// Everything the still part's pixels depend on: the target's size, the camera, the merged batches in view and
    /// their materials, every light, the sky, ambient and fog, the quality level, whether the pass draws sun shadows
    /// (<paramref name="shadows"/>) and the interface's dim.
    /// </summary>
    public static ulong KeyOf(RenderRegistry registry, IReadOnlyList<StaticBatch> visible, in Matrix4x4 view, in Matrix4x4 projection,
        int width, int height, QualityLevel level, bool shadows, Color dim)
    {
        var h = new Hasher();
        h.Add(width); h.Add(height);
        h.Add(view); h.Add(projection);
        h.Add(level.Index); h.Add(shadows ? 1 : 0); h.Add(level.ShadowMapSize); h.Add(level.DrawDistance);
        h.Add(dim);
        var s = registry.Settings;
        h.Add(s.skyTop); h.Add(s.skyHorizon); h.Add(s.skyBottom); h.Add(s.ambientColor);
        h.Add(s.fog ? 1 : 0); h.Add(s.fogColor); h.Add(s.fogStart); h.Add(s.fogEnd);
        var lights = registry.Lights;
        h.Add(lights.Count);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            h.Add((int)l.type); h.Add(l.color); h.Add(l.intensity); h.Add(l.range); h.Add(l.shadows ? 1 : 0);
            h.Add(l.transform.position); h.Add(l.transform.forward);
        }
        h.Add(visible.Count);
        for (int i = 0; i < visible.Count; i++)
        {
            var b = visible[i];
            h.Add(RuntimeHelpers.GetHashCode(b));
            var m = b.Material;
            h.Add(m.color); h.Add(m.emission); h.Add(m.textureScale.X); h.Add(m.textureScale.Y); h.Add(m.unlit ? 1 : 0);
            if (m.texture != null) { h.Add(RuntimeHelpers.GetHashCode(m.texture)); h.Add(m.texture.Version); }
            else h.Add(-1);
        }
        return h.Value;
    }

    /// <summary>
    /// Where on the target the sun's shadows of things in <paramref name="casters"/> can fall: the box grown by
    /// <paramref name="margin"/> (the shadow filter's reach) and swept along the sun down to <paramref name="floorY"/>,
    /// the lowest surface that could receive them; the whole target when the sweep passes behind the eye or the sun is
    /// too low for a short sweep.
    /// </summary>
    public static Rect ShadowRect(Aabb casters, Vector3 sunDirection, float floorY, float margin, in Matrix4x4 viewProjection, int width, int height)
    {
        var all = new Rect(0, 0, width, height);
        // Below this the sun is so low that shadows run across most of the floor anyway.
        if (sunDirection.Y > -0.1f) return all;
        var min = casters.Min - new Vector3(margin);
        var max = casters.Max + new Vector3(margin);
        float length = MathF.Max(0f, max.Y - MathF.Min(floorY, min.Y)) / -sunDirection.Y;
        var sweep = sunDirection * length;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if ((i & 8) != 0) p += sweep;
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W < 1e-4f) return all;
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width, sy = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        // A pixel more each way for rounding where the rasteriser samples pixel centres.
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, width), iy0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, height);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, width), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, height);
        return new Rect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    /// <summary>
    /// The pixels of the target <paramref name="box"/> covers, a pixel more each way; the whole target when a corner
    /// lies behind the eye; empty when it is off the target.
    /// </summary>
    public static Rect ScreenRect(Aabb box, in Matrix4x4 viewProjection, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W < 1e-4f) return new Rect(0, 0, width, height);
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width, sy = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 1, 0, width), iy0 = Math.Clamp((int)MathF.Floor(y0) - 1, 0, height);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, width), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, height);
        return ix1 <= ix0 || iy1 <= iy0 ? default : new Rect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    struct Hasher
    {
        ulong _h;
        public ulong Value => _h;

        public void Add(ulong v)
        {
            // One round of a 64-bit multiply-rotate mix per word; collisions are far rarer than a frame's chance of anything else.
            _h = BitOperations.RotateLeft((_h ^ (v * 0x9E3779B97F4A7C15UL)) * 0xC2B2AE3D27D4EB4FUL, 29) + 0x165667B19E3779F9UL;
        }

        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }
}
