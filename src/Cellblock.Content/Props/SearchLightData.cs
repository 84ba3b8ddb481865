using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Props;

/// <summary>A search light whose pool sweeps round <see cref="At"/>; the player caught in it alerts every melee NPC of the level.</summary>
public sealed class SearchLightData
{
    public required PlaceRef At { get; init; }
    /// <summary>How far the pool swings from its centre, metres.</summary>
    public float Radius { get; init; } = 6f;
    /// <summary>Degrees a second along its sweep.</summary>
    public float Speed { get; init; } = 14f;
}
