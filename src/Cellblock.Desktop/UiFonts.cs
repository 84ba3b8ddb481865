using Cellblock.Engine.Core;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>The interface's fonts: regular and bold DejaVu Sans rasterised at a few sizes, with a fallback chain.</summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Atlas sizes in pixels; text picks the smallest that is not much smaller than it is drawn, so glyphs are mostly scaled down.</summary>
    static readonly int[] Sizes = { 18, 36, 72 };
    const int FirstCodepoint = 32;
    const int LastCodepoint = 255;

    readonly List<Font> _regular = new();
    readonly List<Font> _bold = new();
    readonly List<Font> _owned = new();

    public bool UsingDefaultFont { get; private set; }

    public void Load(EngineLog log)
    {
        var baseDir = AppContext.BaseDirectory;
        string? regular = FirstExisting(Path.Combine(baseDir, "Assets", "Fonts", "DejaVuSans.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        string? bold = FirstExisting(Path.Combine(baseDir, "Assets", "Fonts", "DejaVuSans-Bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        LoadSizes(regular, _regular);
        if (_regular.Count == 0)
        {
            log.Error("Interface font DejaVuSans.ttf not found or unreadable; using raylib's built-in font");
            UsingDefaultFont = true;
            _regular.Add(Raylib.GetFontDefault());
        }
        else if (!regular!.StartsWith(baseDir, StringComparison.Ordinal))
            log.Info($"Interface font not shipped next to the game; using {regular}");
        LoadSizes(bold, _bold);
        if (_bold.Count == 0) _bold.AddRange(_regular);
        if (!UsingDefaultFont) ShareAtlas(log);
    }

    /// <summary>The one texture every loaded font draws from once <see cref="ShareAtlas"/> succeeded; 0 otherwise.</summary>
    public uint AtlasId => _atlas.Id;

    /// <summary>Texture coordinates of an opaque white patch in the shared atlas, so plain panels draw in the same batch as text.</summary>
    public System.Numerics.Vector2 WhiteUv { get; private set; }

    Texture2D _atlas;

    /// <summary>
    /// Stacks every font's glyph atlas into one texture with a white patch under them: each texture switch splits
    /// raylib's batch into another draw call, and the interface alternates between panels and text of several sizes.
    /// </summary>
    unsafe void ShareAtlas(EngineLog log)
    {
        const int Gap = 4, White = 4;
        var images = new List<Raylib_cs.Image>();
        try
        {
            int width = White, height = 0;
            foreach (var f in _owned)
            {
                var img = Raylib.LoadImageFromTexture(f.Texture);
                if (img.Data == null) { log.Error("Interface font atlas could not be read back; fonts keep their own textures"); return; }
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
                images.Add(img);
                width = Math.Max(width, img.Width);
                height += img.Height + Gap;
            }
            height += White;
            // Grey and alpha only: half the bytes of RGBA for the sampler to fetch.
            const int Bpp = 2;
            var pixels = new byte[width * height * Bpp];
            int y = 0;
            var offsets = new int[images.Count];
            for (int k = 0; k < images.Count; k++)
            {
                var img = images[k];
                var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * Bpp);
                for (int row = 0; row < img.Height; row++)
                    src.Slice(row * img.Width * Bpp, img.Width * Bpp).CopyTo(pixels.AsSpan((y + row) * width * Bpp));
                offsets[k] = y;
                y += img.Height + Gap;
            }
            for (int row = y; row < y + White; row++) pixels.AsSpan(row * width * Bpp, White * Bpp).Fill(255);
            fixed (byte* data = pixels)
            {
                var combined = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _atlas = Raylib.LoadTextureFromImage(combined);
            }
            if (_atlas.Id == 0) { log.Error("Shared interface font atlas could not be uploaded; fonts keep their own textures"); return; }
            Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            WhiteUv = new System.Numerics.Vector2(White * 0.5f / width, (y + White * 0.5f) / height);
            for (int k = 0; k < _owned.Count; k++)
            {
                var f = _owned[k];
                for (int g = 0; g < f.GlyphCount; g++) f.Recs[g].Y += offsets[k];
                Raylib.UnloadTexture(f.Texture);
                f.Texture = _atlas;
                _owned[k] = f;
                Retarget(_regular, f);
                Retarget(_bold, f);
            }
        }
        finally
        {
            foreach (var img in images) Raylib.UnloadImage(img);
        }
    }

    // Font is a struct: the per-weight lists hold copies that must see the new texture too.
    static unsafe void Retarget(List<Font> list, Font updated)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Recs == updated.Recs) list[i] = updated;
    }

    static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);

    void LoadSizes(string? path, List<Font> into)
    {
        if (path == null) return;
        var codepoints = new int[LastCodepoint - FirstCodepoint + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FirstCodepoint + i;
        foreach (int size in Sizes)
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font)) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            into.Add(font);
            _owned.Add(font);
        }
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        var list = bold ? _bold : _regular;
        for (int i = 0; i < list.Count; i++)
            if (list[i].BaseSize >= pixelSize * 0.85f) return list[i];
        return list[^1];
    }

    /// <summary>Size of a line drawn outside the widget tree (logo, notices): the game's font once the interface has loaded it, raylib's own before.</summary>
    public static System.Numerics.Vector2 Measure(UiFonts? fonts, string text, float size, bool bold) =>
        fonts == null ? new System.Numerics.Vector2(Raylib.MeasureText(text, (int)size), size) : Raylib.MeasureTextEx(fonts.Pick(bold, size), text, size, size / 20f);

    /// <summary>Draws a line outside the widget tree, in the font <see cref="Measure"/> measured it with.</summary>
    public static void Draw(UiFonts? fonts, string text, System.Numerics.Vector2 at, float size, bool bold, Raylib_cs.Color color)
    {
        if (fonts == null) Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, color);
        else Raylib.DrawTextEx(fonts.Pick(bold, size), text, at, size, size / 20f, color);
    }

    /// <summary>The largest atlas, whose glyph advances are the most precise.</summary>
    public Font Reference(bool bold) => (bold ? _bold : _regular)[^1];

    public unsafe void Dispose()
    {
        if (_atlas.Id != 0)
        {
            // The fonts share one texture: free their glyph data each and the texture once.
            foreach (var f in _owned) { Raylib.UnloadFontData(f.Glyphs, f.GlyphCount); Raylib.MemFree(f.Recs); }
            Raylib.UnloadTexture(_atlas);
            _atlas = default;
        }
        else foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
        _regular.Clear();
        _bold.Clear();
    }
}
