using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>A laid-out piece of one line: characters [start, start+length) of the plain text, drawn from
/// <paramref name="Position"/> (top-left of the glyph cell, X right and Y down from the rectangle's top-left, canvas units).</summary>
public readonly record struct TextSpan(int Start, int Length, Vector2 Position, Color? Color, bool Bold);
