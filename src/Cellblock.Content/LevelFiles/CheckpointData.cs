namespace Cellblock.Content.LevelFiles;

/// <summary>A checkpoint of the route, in order; the name picks its story stretch.</summary>
public sealed class CheckpointData
{
    public required string Name { get; init; }
    public required string At { get; init; }
}
