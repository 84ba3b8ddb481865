namespace Cellblock.Engine.UI;

/// <summary>Fixed-advance glyph measures: every character is the same width, close to an average sans-serif.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    /// <summary>Advance as a fraction of the font size.</summary>
    public const float AdvanceRatio = 0.55f;
    /// <summary>Bold glyphs run a little wider.</summary>
    public const float BoldAdvanceRatio = 0.6f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightRatio = 1.2f;

    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(char c, float fontSize, bool bold) => fontSize * (bold ? BoldAdvanceRatio : AdvanceRatio);
    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}
