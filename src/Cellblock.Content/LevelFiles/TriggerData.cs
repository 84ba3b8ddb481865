namespace Cellblock.Content.LevelFiles;

/// <summary>A trigger volume standing on a place, with its size in metres (x, y up, z).</summary>
public sealed class TriggerData
{
    public required TriggerKind Kind { get; init; }
    public required PlaceRef At { get; init; }
    public float[] Size { get; init; } = [3f, 3f, 3f];
}
