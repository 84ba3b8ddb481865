namespace Cellblock.Content.LevelFiles;

/// <summary>A named patrol area through places, in walking order.</summary>
public sealed class PatrolAreaData
{
    public required string Name { get; init; }
    public required List<PlaceRef> Points { get; init; }
}
