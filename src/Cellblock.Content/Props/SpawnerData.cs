using Cellblock.Content.LevelFiles;

namespace Cellblock.Content.Props;

/// <summary>
/// A volume that, when the player first walks in, brings two melee NPCs of a tag in at two spots through two doors
/// that swing open, each NPC then walking its own route (places in order, at least two).
/// </summary>
public sealed class SpawnerData
{
    public required PlaceRef At { get; init; }
    public float[] Size { get; init; } = [4f, 3f, 3f];
    public required string Tag { get; init; }
    public required PlaceRef First { get; init; }
    public required PlaceRef Second { get; init; }
    public float FirstYaw { get; init; }
    public float SecondYaw { get; init; }
    public required List<PlaceRef> FirstRoute { get; init; }
    public required List<PlaceRef> SecondRoute { get; init; }
}
