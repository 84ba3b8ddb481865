namespace Cellblock.Engine.UI;

/// <summary>One graphic to draw, in draw order, with the fade of the panels above it and its clip box in screen pixels.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool Clipped, Rect Clip, bool BlocksRaycasts);
