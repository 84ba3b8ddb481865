namespace Cellblock.Content.Cutscenes;

/// <summary>A subtitle line: from <see cref="At"/> seconds into the cutscene, for <see cref="Seconds"/>.</summary>
public sealed class LineData
{
    public required float At { get; init; }
    public float Seconds { get; init; } = 3f;
    public string Speaker { get; init; } = "";
    public required string Text { get; init; }
}
