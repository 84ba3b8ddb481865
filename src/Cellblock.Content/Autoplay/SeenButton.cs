using System.Numerics;

namespace Cellblock.Content.Autoplay;

/// <summary>A clickable button drawn on screen, with its label and centre in screen pixels.</summary>
public readonly record struct SeenButton(string Label, Vector2 Center, int Order);
