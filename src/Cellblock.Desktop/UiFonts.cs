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

    /// <summary>The largest atlas, whose glyph advances are the most precise.</summary>
    public Font Reference(bool bold) => (bold ? _bold : _regular)[^1];

    public void Dispose()
    {
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
        _regular.Clear();
        _bold.Clear();
    }
}
