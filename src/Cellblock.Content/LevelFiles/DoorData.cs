namespace Cellblock.Content.LevelFiles;

/// <summary>A door standing at a place, facing its yaw, closed unless it starts open.</summary>
public sealed class DoorData
{
    public required string Name { get; init; }
    public required string At { get; init; }
    public float Yaw { get; init; }
    public bool Open { get; init; }
}
