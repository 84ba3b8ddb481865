using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>A stretch of plain text with one style; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, bool Bold);
