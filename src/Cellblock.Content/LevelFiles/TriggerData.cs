namespace Cellblock.Content.LevelFiles;

/// <summary>A trigger volume at a place, with its size in metres.</summary>
public sealed class TriggerData
{
    public required TriggerKind Kind { get; init; }
    public required string At { get; init; }
    public float[] Size { get; init; } = [3f, 3f, 3f];
}
