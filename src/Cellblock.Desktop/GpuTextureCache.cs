/*
 * Hands out a GPU texture for an engine texture, uploading it on first use and again when its
 * version number has changed. Get looks the entry up, frees a stale copy, and calls Upload, which
 * paints a label through PaintLabel if there is one and then sets filter and wrap. The cache owns
 * what it uploads, so callers should ask again for each use instead of holding a result across a
 * version change or Dispose.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Cellblock.Desktop;

/// <summary>Engine textures uploaded to the GPU, keyed by texture and <see cref="Cellblock.Engine.Rendering.Texture.Version"/>.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    readonly Dictionary<Cellblock.Engine.Rendering.Texture, (int version, Texture2D gpu)> _entries = new(ReferenceEqualityComparer.Instance);
    // The bold interface font for labelled textures (signs), loaded on the first one.
    Font? _labelFont;

    /// <summary>raylib's 1x1 white texture, bound for untextured materials.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Bytes of texture memory in use, mip chains included.</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// Four bytes per pixel, plus a third for a mip chain: 256 x 256 is 262144 bytes without mips
    /// and 349525 with them.
    /// </summary>
    static long BytesOf(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;

    public Texture2D Get(Cellblock.Engine.Rendering.Texture? texture)
    {
        if (texture == null) return White;
        if (_entries.TryGetValue(texture, out var e) && e.version == texture.Version) return e.gpu;
        // A texture not seen before leaves e at its default with Id 0, so only a stale upload is
        // freed and taken off the count.
        if (e.gpu.Id != 0) { Raylib.UnloadTexture(e.gpu); Bytes -= BytesOf(e.gpu); }
        var gpu = Upload(texture);
        Bytes += BytesOf(gpu);
        _entries[texture] = (texture.Version, gpu);
        return gpu;
    }

    unsafe Texture2D Upload(Cellblock.Engine.Rendering.Texture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (t.Label is { } label)
            {
                // The image points straight at the engine's pinned pixels, so the label is painted
                // on a native copy; drawing in place would change the engine's texture. Only that
                // copy is raylib's to unload.
                var copy = Raylib.ImageCopy(img);
                PaintLabel(ref copy, label);
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else gpu = Raylib.LoadTextureFromImage(img);
        }
        if (t.Filter)
        {
            // Mipmaps keep distant brick and tile patterns from shimmering, and make software sampling cheaper.
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    void PaintLabel(ref Image img, Cellblock.Engine.Rendering.TextureLabel label)
    {
        if (_labelFont == null)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
            var font = File.Exists(path) ? Raylib.LoadFontEx(path, 96, null, 0) : default;
            _labelFont = Raylib.IsFontValid(font) ? font : Raylib.GetFontDefault();
            if (_labelFont.Value.Texture.Id != 0) Raylib.SetTextureFilter(_labelFont.Value.Texture, TextureFilter.Bilinear);
        }
        var f = _labelFont.Value;
        float size = img.Height * label.Height;
        // Letter spacing is 8% of the size, so width scales with size and one shrink is enough:
        // text 300 wide on a 256 image is scaled by 235.52 / 300, about 0.79.
        var measured = Raylib.MeasureTextEx(f, label.Text, size, size * 0.08f);
        // Long words shrink to fit within the sign's margins.
        if (measured.X > img.Width * 0.92f) { size *= img.Width * 0.92f / measured.X; measured = Raylib.MeasureTextEx(f, label.Text, size, size * 0.08f); }
        var at = new System.Numerics.Vector2((img.Width - measured.X) / 2f, (img.Height - measured.Y) / 2f);
        Raylib.ImageDrawTextEx(ref img, f, label.Text, at, (int)size, size * 0.08f, RaylibConvert.ToRaylib(label.Ink));
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _entries.Values) Raylib.UnloadTexture(gpu);
        _entries.Clear();
        Bytes = 0;
        // The default font belongs to raylib and may be standing in for a missing file, so it is
        // recognised by its texture and left loaded.
        if (_labelFont is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _labelFont = null;
    }
}
