namespace Cellblock.Content.LevelFiles;

/// <summary>An NPC: its name, scene tag, which brain drives it, where it stands (facing the place's way) and the patrol area it walks.</summary>
public sealed class NpcData
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public NpcBrainKind Brain { get; init; } = NpcBrainKind.Melee;
    public required PlaceRef At { get; init; }
    public string? Route { get; init; }
}
