namespace Cellblock.Content.LevelFiles;

/// <summary>A checkpoint of the route, in order; on the guided walk its name picks its story stretch ("1", "3").</summary>
public sealed class CheckpointData
{
    public required string Name { get; init; }
    public required PlaceRef At { get; init; }
}
