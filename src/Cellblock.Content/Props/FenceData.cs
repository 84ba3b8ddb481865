using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Props;

/// <summary>A laser fence across a way, <see cref="Width"/> metres wide.</summary>
public sealed class FenceData
{
    public required PlaceRef At { get; init; }
    public float Yaw { get; init; }
    public float Width { get; init; } = 4f;
}
