using System.Numerics;

namespace Cellblock.Engine.UI;

/// <summary>A corner of an interface triangle: position in the element's local frame and texture coordinate (V down).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
