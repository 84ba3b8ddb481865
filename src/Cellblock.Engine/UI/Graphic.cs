namespace Cellblock.Engine;

/// <summary>Base of drawable interface elements; <see cref="color"/>'s alpha is the element's opacity.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public RectTransform rectTransform => (RectTransform)transform;
}
