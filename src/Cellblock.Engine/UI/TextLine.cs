namespace Cellblock.Engine.UI;

/// <summary>One laid-out line: characters [start, start+length) of the plain text and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
