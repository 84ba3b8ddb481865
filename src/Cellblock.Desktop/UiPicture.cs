using Raylib_cs;
using Rect = Cellblock.Engine.UI.Rect;

namespace Cellblock.Desktop;

/// <summary>
/// The interface kept as a premultiplied picture the size of the screen: painted again only where something changed,
/// and copied over the world each frame box by box, only where something is. The copy's shader is a bare texture
/// fetch with nearest sampling and premultiplied blending, which software GL runs on its fast linear path: on
/// llvmpipe that copy costs about a third of painting the panels and glyphs again.
/// </summary>
internal sealed class UiPicture : IDisposable
{
    // GL blend factors for painting into the picture: colour as usual, alpha accumulated, so the result is premultiplied.
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    readonly FetchShader _fetch = new();
    RenderTexture2D _target;
    bool _painting, _blitting, _opaque;
    int _width;

    /// <summary>False when the shader or the render target could not be made; the interface is then drawn straight to the screen.</summary>
    public bool Valid { get; private set; }

    public int Height => _target.Texture.Height;

    /// <summary>Makes the shader and a target of the screen's size; false (draw live) when either failed. A new size drops the old picture.</summary>
    public bool Ensure(int width, int height)
    {
        if (!_fetch.Ensure() || width <= 0 || height <= 0) return Valid = false;
        if (_target.Id != 0 && _width == width && Height == height) return Valid = true;
        _width = width;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = LoadColourTarget(width + StridePad, height);
        if (_target.Id == 0) return Valid = false;
        // One texel per pixel: nearest gives the exact texel and keeps the copy on the fast path.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        return Valid = true;
    }

    // A few texels more per row than the window, so the copy's reads and writes do not walk rows of the same length
    // (in a scratch probe the copy of some pictures ran 3-4x slower with the window's row length, 3 runs of 3, and never
    // with 8 more texels; on the level HUD the two measured alike within noise). The extra columns are never painted or copied.
    const int StridePad = 8;

    /// <summary>Bytes the picture holds (one RGBA texel per pixel, no depth).</summary>
    public long Bytes => _target.Id != 0 ? 4L * _target.Texture.Width * Height : 0;

    /// <summary>A colour target only (default on failure): raylib's render textures carry a depth buffer a picture never uses (another 4 bytes a pixel).</summary>
    internal static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0) { Rlgl.UnloadFramebuffer(fbo); return default; }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Starts painting into the picture; what is drawn until <see cref="End"/> lands in it premultiplied.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        _painting = true;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Makes a box of the picture fully transparent; scissor must already be set to it.</summary>
    public static void ClearBox() => Raylib.ClearBackground(new Color(0, 0, 0, 0));

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        _painting = false;
    }

    /// <summary>After a failure half-way: leaves the picture and the copy's modes, so the screen is drawn to as usual.</summary>
    public void Abort()
    {
        if (_painting) End();
        if (_blitting) EndBlit();
    }

    void EndBlit()
    {
        Raylib.EndShaderMode();
        if (_opaque)
        {
            Rlgl.EnableColorBlend();
            _opaque = false;
        }
        Raylib.EndBlendMode();
        _blitting = false;
    }

    /// <summary>Lays the boxes of the picture over what the screen holds; <paramref name="opaque"/>: the picture has no see-through pixel (a loading screen), so it replaces them.</summary>
    public void Blit(IReadOnlyList<Rect> boxes, bool opaque)
    {
        if (boxes.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        _opaque = opaque;
        Raylib.BeginShaderMode(_fetch.Shader);
        _blitting = true;
        int h = Height;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            // The target is stored bottom-up: a screen box's texels start at h - bottom, read with a negative height.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(b.x, h - b.yMax, b.width, -b.height),
                new Rectangle(b.x, b.y, b.width, b.height), default, 0f, Color.White);
        }
        EndBlit();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _fetch.Dispose();
        Valid = false;
    }
}
