using Cellblock.Engine.UI;
using Raylib_cs;

namespace Cellblock.Desktop;

/// <summary>Glyph advances read from the loaded interface fonts, so engine-side wrapping matches what is drawn.</summary>
public sealed class DesktopFontMetrics : IFontMetrics
{
    /// <summary>DejaVu Sans's ascent plus descent is about 1.16 em; a little more reads better.</summary>
    public const float LineHeightRatio = 1.2f;

    readonly float[] _regular = new float[256];
    readonly float[] _bold = new float[256];

    internal DesktopFontMetrics(UiFonts fonts)
    {
        // The built-in fallback font has no side bearings; a tenth of an em keeps letters apart, as raylib's own text does.
        float extra = fonts.UsingDefaultFont ? 0.1f : 0f;
        Fill(fonts.Reference(false), _regular, extra);
        Fill(fonts.Reference(true), _bold, extra);
    }

    static void Fill(Font font, float[] table, float extra)
    {
        float perPixel = 1f / Math.Max(1, font.BaseSize);
        for (int c = 0; c < table.Length; c++)
        {
            int cp = c < 32 ? '?' : c;
            var info = Raylib.GetGlyphInfo(font, cp);
            // Raylib's own text drawing advances by the glyph's advance, or its atlas width when the advance is zero.
            float advance = info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width;
            table[c] = advance * perPixel + extra;
        }
    }

    public float Advance(char c, float fontSize, bool bold)
    {
        var table = bold ? _bold : _regular;
        return (c < 256 ? table[c] : table['?']) * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}
