using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Cellblock.Desktop;

/// <summary>Engine textures uploaded to the GPU, keyed by texture and <see cref="Cellblock.Engine.Rendering.Texture.Version"/>.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    readonly Dictionary<Cellblock.Engine.Rendering.Texture, (int version, Texture2D gpu)> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1x1 white texture, bound for untextured materials.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Bytes of texture memory in use, mip chains included.</summary>
    public long Bytes { get; private set; }

    static long BytesOf(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;

    public Texture2D Get(Cellblock.Engine.Rendering.Texture? texture)
    {
        if (texture == null) return White;
        if (_entries.TryGetValue(texture, out var e) && e.version == texture.Version) return e.gpu;
        if (e.gpu.Id != 0) { Raylib.UnloadTexture(e.gpu); Bytes -= BytesOf(e.gpu); }
        var gpu = Upload(texture);
        Bytes += BytesOf(gpu);
        _entries[texture] = (texture.Version, gpu);
        return gpu;
    }

    static unsafe Texture2D Upload(Cellblock.Engine.Rendering.Texture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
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

    public void Dispose()
    {
        foreach (var (_, gpu) in _entries.Values) Raylib.UnloadTexture(gpu);
        _entries.Clear();
        Bytes = 0;
    }
}
