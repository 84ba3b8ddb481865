/*
 * Uploads a picture's pixels to the GPU the first time it is asked for, then returns that same
 * texture until the picture's version changes, when the new pixels are sent into it. Get stamps
 * the entry with the current frame number; EndFrame advances that number and now and then frees
 * entries left idle. The cache owns the textures, so a handle kept without asking again can be
 * freed under its holder.
 */
using Raylib_cs;
using Texture = Cellblock.Engine.Rendering.Texture;

namespace Cellblock.Desktop;

/// <summary>GPU copies of interface pictures, uploaded once per picture version and dropped when unused for a while.</summary>
internal sealed class UiTextureCache : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its GPU copy is freed.</summary>
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> _evict = new();
    int _frame;

    public int Count => _entries.Count;

    public unsafe Texture2D Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                Raylib.UpdateTexture(e.Gpu, (ReadOnlySpan<byte>)texture.Pixels);
                ApplySampling(e.Gpu, texture);
                e.Version = texture.Version;
            }
            e.LastUsed = _frame;
            return e.Gpu;
        }
        Texture2D gpu;
        // Pinned only for the upload: the image borrows the managed array, so it must not be
        // unloaded as a raylib image.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        ApplySampling(gpu, texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    static void ApplySampling(Texture2D gpu, Texture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
        // Interface pictures are drawn once across their rectangle; clamping keeps the opposite edge from bleeding in.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeping only every 120th frame delays eviction: a picture last used at frame 119 goes
        // at 720 (601 idle), one used at 120 stays until 840.
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var t in _evict)
        {
            Raylib.UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        // Clearing afterwards keeps a second call from unloading the same textures twice.
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
