using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Props;

/// <summary>Melee enemies that come in waves: where each one appears, in order, how many a wave brings and the gaps.</summary>
public sealed class WaveData
{
    public required string Tag { get; init; }
    public required List<PlaceRef> Spots { get; init; }
    public int PerWave { get; init; } = 2;
    public float InitialGap { get; init; } = 3f;
    public float Gap { get; init; } = 10f;
}
