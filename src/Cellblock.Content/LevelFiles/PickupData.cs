namespace Cellblock.Content.LevelFiles;

/// <summary>A melee weapon lying at a place, for the player to pick up.</summary>
public sealed class PickupData
{
    public required PickupKind Weapon { get; init; }
    public required PlaceRef At { get; init; }
}
