using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>Base of drawable interface elements; <see cref="color"/>'s alpha is the element's opacity.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Off: the pointer passes through this graphic to whatever lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>Null when the object was made without a rectangle transform; such a graphic is not drawn.</summary>
    public RectTransform rectTransform => (transform as RectTransform)!;

    /// <summary>Multiplier applied on top of <see cref="color"/> by a widget's state (hover, pressed, disabled), so tweens of <see cref="color"/> are never overwritten.</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour this graphic is drawn with before any panel fade.</summary>
    public Color drawColor => color * tint;

    public Canvas? canvas => (transform as RectTransform)?.canvas;
}
