using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>Tints a widget's graphic takes in each state; they multiply the graphic's own colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Seconds (unscaled) to blend from one tint to the next; 0 switches at once.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.85f, 0.92f, 1f),
        pressedColor = new Color(0.62f, 0.66f, 0.72f),
        selectedColor = new Color(0.85f, 0.92f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        fadeDuration = 0.08f,
    };
}
