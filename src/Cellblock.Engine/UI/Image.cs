namespace Cellblock.Engine;

/// <summary>A coloured rectangle or picture.</summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    /// <summary>0 to 1; bars fill from the left.</summary>
    public float fillAmount = 1f;
}
