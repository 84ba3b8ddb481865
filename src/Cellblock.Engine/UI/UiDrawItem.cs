namespace Cellblock.Engine;

/// <summary>One graphic to draw, in draw order, with the fade of the panels above it and its clip box in screen pixels.</summary>
public readonly record struct UiDrawItem(Graphic graphic, Canvas canvas, float alpha, bool clipped, Rect clip, bool blocksRaycasts);
