namespace Cellblock.Content.LevelFiles;

/// <summary>A named patrol area through prison places, in walking order.</summary>
public sealed class PatrolAreaData
{
    public required string Name { get; init; }
    public required List<string> Points { get; init; }
}
