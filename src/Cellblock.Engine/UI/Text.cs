namespace Cellblock.Engine;

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 32;
}
