namespace Cellblock.Engine.UI;

/// <summary>Glyph measures for laying out text; the desktop sets one from its loaded font, headless runs use <see cref="ApproximateFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
